/*
 * Checks the layout of history ticket rows without a service: three settled tickets are stacked in
 * a list, the first one's date is lengthened, and the rectangles are measured after a host step.
 * The constructor builds and fills the rows, and the test changes them and compares heights, gaps
 * and overlaps. Layout results are only read after a step, since that is when changed texts take
 * effect.
 */
using Quorvane.Client.Betting.History;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.Betting;

/// <summary>The bet history's ticket rows size themselves: a longer text makes its row taller and moves the rows below.</summary>
public sealed class HistoryRowLayoutTests : IDisposable
{
    /// <summary>
    /// Spacing both builds the stack and is the gap the test expects, so the two cannot drift
    /// apart.
    /// </summary>
    private const float Width = 1032, Spacing = 16;

    private readonly ClientSession _session = ClientState.ResetForTests();
    private readonly HeadlessHost _host = new();
    private readonly List<TicketButtonHistoryScript> _rows = [];

    public HistoryRowLayoutTests()
    {
        Quorvane.Client.Net.SocketConnectionManager.Shutdown();
        _host.LoadScene("History", root =>
        {
            var list = new Element("list", root).Place(Anchor.TopLeft, 0, 0, Width, 0);
            UI.VerticalStack(list, spacing: Spacing);
            for (var i = 0; i < 3; i++) _rows.Add(HistoryView.TicketRow(list));
        });
        for (var i = 0; i < _rows.Count; i++) _rows[i].Set(Won(i + 1));
        // Lays the filled rows out once, so the test starts from settled heights.
        _host.Step();
    }

    public void Dispose() => ClientState.End();

    // Settled tickets: no cash-out strip, so the row is its summary alone.
    private static HistoryResponseData Won(int id) => new()
    {
        id = id,
        betType = 1,
        betDate = "Monday, 04 January 2027, 22:44:10 UTC",
        betAmount = 100,
        bets = [new HistoryResponseBets { status = BetStatus.Won, price = 2 }],
    };

    /// <summary>
    /// Edges that only touch do not count as overlap: with a ending at 10 and b starting at 10, 10
    /// &lt; 9.99 is false. A start at 9.5 would count, if the other axis overlaps too.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;

    [Fact]
    public void ATicketsDateDoubledInLengthGrowsTheRowAndOverlapsNothing()
    {
        var before = _rows.Select(r => r.Element.Height).ToList();
        Assert.All(before, h => Assert.Equal(TicketButtonHistoryScript.FoldedHeight, h));
        var date = _rows[0].txtDate;
        var lines = date.LineCount;

        date.Text += " " + date.Text;
        _host.Step();

        Assert.True(date.LineCount > lines, "the longer date did not take another line");
        Assert.True(_rows[0].Element.Height > before[0], $"the row stayed {_rows[0].Element.Height} high");
        // The row below may move but must not grow with its neighbour.
        Assert.Equal(before[1], _rows[1].Element.Height);
        for (var i = 1; i < _rows.Count; i++)
        {
            // Each row starts one spacing below the one above.
            var above = _rows[i - 1].Element.WorldRect;
            // Y grows upwards, so a row's Y is its bottom edge: a bottom at 500 above a top at 484
            // gives the gap of 16.
            Assert.InRange(above.Y - _rows[i].Element.WorldRect.YMax, Spacing - 0.01f, Spacing + 0.01f);
        }
        foreach (var row in _rows)
        {
            var outer = row.Element.WorldRect;
            var parts = new[] { row.imgStatus.Element, row.txtTicketID.Element, row.txtType.Element.Parent!, row.txtDate.Element, row.txtAmount.Element, row.txtWinSum.Element, row.chevron!.Element };
            for (var i = 0; i < parts.Length; i++)
            {
                var r = parts[i].WorldRect;
                Assert.True(r.X >= outer.X - 0.01f && r.XMax <= outer.XMax + 0.01f && r.Y >= outer.Y - 0.01f && r.YMax <= outer.YMax + 0.01f, $"{parts[i].Name} leaves its row");
                // Starting at i + 1 compares each pair once, which makes 21 pairs for the seven
                // parts of a row.
                for (var j = i + 1; j < parts.Length; j++)
                    Assert.False(Overlap(r, parts[j].WorldRect), $"{parts[i].Name} overlaps {parts[j].Name}");
            }
        }
    }
}
