using Quorvane.Ui;

namespace Quorvane.Client.Tournaments;

/// <summary>One prize field: an amount with its currency's coin.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class PayFieldScript : Behaviour
{
    public Label txtValue = null!;
    public IconGlyph imgCoin = null!;

    public void Set(int value, int coinGlyph, Quorvane.Ui.Rendering.Color32 coinColor)
    {
        txtValue.Text = State.NumberFormat.Plain(value);
        imgCoin.Glyph = coinGlyph;
        imgCoin.Color = coinColor;
    }
}
#pragma warning restore IDE1006
