/*
 * Checks the answer text the catalogue keeps for each open match. Askers over the wire must get
 * one shared text that changes once the match does, a lookup must return while another thread
 * holds Catalogue.Gate, and the shared text must stay equal to one serialized afresh as the
 * simulation runs. The service, clock and match picking come from SportsbookService, and the world
 * moves on through RunAsync.
 */
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Sportsbook;

public sealed class MatchAnswerTests : SportsbookService
{
    private static Task<string> AskAsync(TestClient client, int matchId) =>
        client.EmitRawAsync(WireEvents.GetData, Envelope(WireRequests.GetMatch, WireJson.Serialize(new DataParams { matchId = matchId })));

    /// <summary>Every open match's shared answer next to one built afresh from the match as it is now.</summary>
    private List<(string Shared, string Fresh)> SharedAndFresh()
    {
        var pairs = new List<(string, string)>();
        // Both texts of a pair are read under one hold of the gate, so the simulation cannot move
        // a match between them and make equal answers look different.
        lock (Catalogue.Gate)
        {
            foreach (var c in Catalogue.Competitions)
                foreach (var m in c.Matches)
                    if (m.IsOpen)
                        pairs.Add((Catalogue.GetMatchText(m.Id)!.Value.Text, WireJson.Serialize(new List<Match> { Catalogue.ToWire(m, withMarkets: true) })));
        }
        return pairs;
    }

    [Fact]
    public async Task AskersShareOneTextUntilTheMatchChangesAndThenGetTheChange()
    {
        var match = LiveFootball(1)[0];
        var (a, _) = await GuestAsync();
        var (b, _) = await GuestAsync();
        await using var da = a;
        await using var db = b;
        string first = await AskAsync(a, match.id);
        Assert.Equal(first, await AskAsync(b, match.id));
        // Assert.Same compares references: two lookups with no tick between them must return the
        // same string object, not just equal text.
        Assert.Same(Catalogue.GetMatchText(match.id)!.Value.Text, Catalogue.GetMatchText(match.id)!.Value.Text);

        // Live prices move within seconds: the pushed prices are in the next answer, which both share again.
        await RunAsync(TimeSpan.FromSeconds(3), 4);
        var push = WireJson.Deserialize<MatchUpdateData>((await a.NextPushAsync(WireEvents.MarketsChanged))!)!;
        string second = await AskAsync(b, match.id);
        Assert.NotEqual(first, second);
        Assert.Equal(second, await AskAsync(a, match.id));
        var shown = Assert.Single(WireJson.Deserialize<List<Match>>(second)!);
        Assert.Equal(match.id, push.matchId);
        // Only visible markets are looked for in the answer, as a push may also carry markets that
        // have just been closed.
        var pushed = push.markets!.Where(m => m.isVisible).ToList();
        Assert.NotEmpty(pushed);
        Assert.All(pushed, m => Assert.True(shown.markets!.ContainsKey(m.id.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public async Task AnAskerIsAnsweredWhileTheSimulationHoldsTheCatalogue()
    {
        var match = LiveFootball(1)[0];
        string published = Catalogue.GetMatchText(match.id)!.Value.Text;
        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var holder = Task.Factory.StartNew(() =>
        {
            lock (Catalogue.Gate)
            {
                held.Set();
                release.Wait(TimeSpan.FromSeconds(30));
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Waits until the other thread really owns the gate; otherwise the lookup could run first
        // and prove nothing.
        held.Wait(TimeSpan.FromSeconds(30));
        var asked = Task.Run(() => Catalogue.GetMatchText(match.id));
        bool answered;
        try
        {
            // The 10 seconds here are shorter than the holder's 30, so a lookup that needs the
            // gate ends in a timeout before the gate is let go.
            await asked.WaitAsync(TimeSpan.FromSeconds(10));
            answered = true;
        }
        catch (TimeoutException)
        {
            answered = false;
        }
        // Released before the assertion, so the holder thread ends even when the lookup timed out.
        release.Set();
        await holder;
        Assert.True(answered, "the answer waited for the catalogue's lock");
        Assert.Same(published, (await asked)!.Value.Text);
    }

    [Fact]
    public async Task SharedTextsStayEqualToFreshOnesWhileTheWorldRuns()
    {
        Assert.All(SharedAndFresh(), p => Assert.Equal(p.Fresh, p.Shared));
        for (int step = 0; step < 12; step++)
        {
            await RunAsync(TimeSpan.FromSeconds(20), 3);
            var pairs = SharedAndFresh();
            Assert.NotEmpty(pairs);
            Assert.All(pairs, p => Assert.Equal(p.Fresh, p.Shared));
        }
    }
}
