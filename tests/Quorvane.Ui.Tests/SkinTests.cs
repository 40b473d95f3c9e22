/*
 * Checks where UI builders take their colours from: a skin passed to the builder, the app's skin,
 * or UiSkin.Neutral when neither is set. Each test builds controls on a fresh host and compares
 * the colours of their panels and labels with the expected skin.
 */
using Quorvane.Ui.Rendering;
using Quorvane.Ui.Testing;

namespace Quorvane.Ui.Tests;

public class SkinTests
{
    private static readonly UiSkin Dark = new()
    {
        Surface = Color32.FromHex(0x101010), Accent = Color32.FromHex(0xFF8800), Text = Color32.FromHex(0xEEEEEE), MutedText = Color32.FromHex(0x777777),
    };

    /// <summary>
    /// In "app" the builders get a null skin and must fall back to App.Skin. In "given" App.Skin is
    /// left alone, so the dark colours can only come from the argument.
    /// </summary>
    [Theory]
    [InlineData("neutral")]
    [InlineData("app")]
    [InlineData("given")]
    public void BuildersColourTheirControlsFromTheSkin(string source)
    {
        var host = new HeadlessHost();
        // Has to be set before the controls are built, because the colours are checked without any
        // step in between.
        if (source == "app") host.App.Skin = Dark;
        var expected = source == "neutral" ? UiSkin.Neutral : Dark;
        var given = source == "given" ? Dark : null;

        var field = UI.InputField(host.Canvas, "in", "Name", skin: given);
        Assert.Equal(expected.Surface, field.Element.Get<Panel>()!.Color);
        Assert.Equal(expected.MutedText, field.Element.Find("Placeholder")!.Get<Label>()!.Color);
        Assert.Equal(expected.Text, field.TextComponent!.Color);
        Assert.Equal(expected.Text, field.Caret!.Get<Panel>()!.Color);

        var button = UI.Button(host.Canvas, "btn", "Go", skin: given);
        Assert.Equal(expected.Surface, button.Element.Get<Panel>()!.Color);
        Assert.Equal(expected.Text, button.Element.Find("Text")!.Get<Label>()!.Color);
        Assert.Equal(expected.Accent, UI.Toggle(host.Canvas, "t", skin: given).Checkmark!.Get<Panel>()!.Color);
        Assert.Equal(expected.Accent, UI.Slider(host.Canvas, "s", skin: given).FillRect!.Get<Panel>()!.Color);
    }

    [Fact]
    public void ColoursNamedByTheCallerWinOverTheSkin()
    {
        var host = new HeadlessHost();
        host.App.Skin = Dark;
        // Both colours differ from those in Dark, so a skin colour that overrode an argument would
        // show up in either assertion.
        var b = UI.Button(host.Canvas, "btn", "Go", Color32.FromHex(0x00FF00), textColor: Color32.FromHex(0x0000FF));
        Assert.Equal(Color32.FromHex(0x00FF00), b.Element.Get<Panel>()!.Color);
        Assert.Equal(Color32.FromHex(0x0000FF), b.Element.Find("Text")!.Get<Label>()!.Color);
    }
}
