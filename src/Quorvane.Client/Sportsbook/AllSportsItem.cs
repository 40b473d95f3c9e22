/*
 * Shows one sport as a row and runs the given action on a press; Set fills every part, so it can
 * be called again for another sport.
 */
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>One row of the all-sports list.</summary>
public sealed class AllSportsItem : Behaviour
{
    public IconGlyph imgIcon { get; init; } = null!;
    public Label txtName { get; init; } = null!;
    public Label txtCount { get; init; } = null!;
    public Button button { get; init; } = null!;

    /// <summary>The sport this row opens.</summary>
    public int sportId { get; private set; }

    public void Set(int id, string? name, int count, int picture, Action onClick)
    {
        sportId = id;
        // A null name leaves the label empty.
        txtName.Text = name ?? "";
        txtCount.Text = State.NumberFormat.Plain(count);
        imgIcon.Glyph = picture;
        button.OnClick.Set(onClick);
    }
}
