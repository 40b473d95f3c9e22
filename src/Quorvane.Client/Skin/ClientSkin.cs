using Quorvane.Ui;

namespace Quorvane.Client.Skin;

/// <summary>The toolkit's control colours in the game's style, from <see cref="Theme"/>.</summary>
public static class ClientSkin
{
    public static readonly UiSkin Game = new()
    {
        Surface = Theme.Raised,
        Accent = Theme.Accent,
        Text = Theme.Text,
        MutedText = Theme.Secondary,
    };

    /// <summary>Gives <paramref name="app"/> the game's skin; call once when the app is made, before any scene is built.</summary>
    public static UiApp UseGameSkin(this UiApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Skin = Game;
        return app;
    }
}
