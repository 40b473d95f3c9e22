using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>A small sport button of the strip under the wheel.</summary>
public sealed class MiniSportButtonScript : Component
{
    public Label txtName { get; init; } = null!;
    public IconGlyph imgIcon { get; init; } = null!;
    public Button button { get; init; } = null!;

    public void Set(string? name, int picture, Action onClick)
    {
        txtName.Text = name ?? "";
        imgIcon.Glyph = picture;
        button.OnClick.Set(onClick);
    }
}
