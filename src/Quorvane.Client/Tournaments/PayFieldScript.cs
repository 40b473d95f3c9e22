using Quorvane.Ui;

namespace Quorvane.Client.Tournaments;

/// <summary>One prize field: an amount with its currency's coin.</summary>
public sealed class PayFieldScript : Behaviour
{
    public Label txtValue { get; private set; } = null!;
    public IconGlyph imgCoin { get; private set; } = null!;

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Label txtValue, IconGlyph imgCoin)
    {
        this.txtValue = txtValue;
        this.imgCoin = imgCoin;
    }

    public void Set(int value, int coinGlyph, Quorvane.Ui.Rendering.Color32 coinColor)
    {
        txtValue.Text = State.NumberFormat.Plain(value);
        imgCoin.Glyph = coinGlyph;
        imgCoin.Color = coinColor;
    }
}
