/*
 * Builds the message popup alone on a headless screen and compares its card for a text and for the
 * same text doubled. World rectangles are read after the layout has been stepped, then checked for
 * growth, stacking order and fit on the screen.
 */
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.Shell;

/// <summary>The shell's message card sizes itself from its content: a longer text grows the card, and nothing overlaps.</summary>
public sealed class SelfSizingCardTests : IDisposable
{
    private readonly ClientSession _session = ClientState.ResetForTests();
    private readonly HeadlessHost _host = new();

    public void Dispose() => ClientState.End();

    /// <summary>
    /// Y grows upwards here, so the top edge is YMax and the bottom edge is Y.
    /// </summary>
    private static (float Top, float Bottom) Span(Element e) => (e.WorldRect.YMax, e.WorldRect.Y);

    [Fact]
    public void ADoubledTextGrowsTheCardAndItsPartsStillStackWithoutOverlapping()
    {
        PopupScript popup = null!;
        _host.LoadScene("Popup", root => popup = ShellOverlaysView.BuildPopup(root));
        const string text = "Your ticket was placed. Good luck with the match tonight, and see the history for it.";
        popup.Set(text, "OK");
        _host.Step(2);
        var card = popup.Element.FindDeep("popupCard")!;
        var shortHeight = card.Height;

        popup.Set(text + " " + text, "OK");
        _host.Step(2);

        Assert.True(card.Height > shortHeight + 30, $"the card stayed {card.Height} high (was {shortHeight})");
        var parts = card.Children.Where(c => c.ActiveSelf).Select(Span).ToList();
        // Parts are taken in child order, top to bottom, with half a unit of slack: under a part
        // whose bottom is at 500, a top at 500.4 passes and one at 501 fails. Inactive children
        // are left out, as they take no part in the stack.
        for (var i = 1; i < parts.Count; i++) Assert.True(parts[i].Top <= parts[i - 1].Bottom + 0.5f, $"part {i} overlaps part {i - 1}");
        Assert.All(parts, p => Assert.InRange(p.Bottom, card.WorldRect.Y - 0.5f, card.WorldRect.YMax + 0.5f));
        Assert.InRange(card.WorldRect.Y, 0, _host.App.Height);
        Assert.InRange(card.WorldRect.YMax, 0, _host.App.Height);
    }
}
