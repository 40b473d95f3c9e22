using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Sportsbook.GamePanel;

/// <summary>The looks of an odds button.</summary>
public enum OddLook
{
    Active,
    Selected,
    Disabled,
}

/// <summary>One odds button: the selection's name and price, the price-movement arrows and three looks.</summary>
public sealed class ButtonOddScript : Component
{
    public Label txtType { get; init; } = null!;
    public Label txtPrice { get; init; } = null!;
    public IconGlyph imgUp { get; init; } = null!;
    public IconGlyph imgDown { get; init; } = null!;
    public Panel background { get; init; } = null!;
    public Button buttonThis { get; init; } = null!;

    /// <summary>The last price shown; 0 before the first fill.</summary>
    public float price { get; private set; }

    public Color32 selectedColor { get; init; } = MatchPalette.Accent;
    public Color32 textSelectedColor { get; init; } = MatchPalette.OnAccent;
    public Color32 textInactiveColor { get; init; } = Color32.White;
    public Color32 activeColor { get; init; } = MatchPalette.Raised;
    public Color32 disabledColor { get; init; } = MatchPalette.Disabled;

    /// <summary>The selection of the last fill.</summary>
    public Selection? selection { get; private set; }

    public OddLook Look { get; private set; } = OddLook.Active;

    /// <summary>The player's pick as this button knows it (the selected look while pressable).</summary>
    public bool isSelected { get; set; }

    /// <summary>Tells a new button whether its selection already stands in the slip.</summary>
    public Shell.ISlipService? slip { get; set; }

    private Action? _action;

    /// <summary>Fills the button from a selection; <paramref name="onClick"/> replaces the action of any earlier fill.</summary>
    public void Set(Selection s, bool isMarketSuspended, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(s);
        imgUp.Element.SetActive(false);
        imgDown.Element.SetActive(false);
        if (price != 0f)
        {
            if (s.price > price) imgUp.Element.SetActive(true);
            else if (s.price < price) imgDown.Element.SetActive(true);
        }
        if (price == 0f && slip is { } inSlip) isSelected = inSlip.Contains(s.id);
        price = s.price;
        selection = s;
        txtType.Text = s.name ?? "";
        txtPrice.Text = NumberFormat.General(s.price);
        if (_action is null) buttonThis.OnClick.Set(Pressed);
        _action = onClick;
        if (s.price > 1f && !isMarketSuspended && !s.isSuspended)
        {
            buttonThis.Interactable = true;
            // A refill keeps the look the player gave it.
            if (isSelected) SetSelectedColor();
            else SetActiveColor();
        }
        else
        {
            buttonThis.Interactable = false;
            SetDisabledColor();
        }
    }

    private void Pressed()
    {
        Shell.SoundService.Play(Shell.UiSound.Tap);
        Click();
        _action?.Invoke();
    }

    /// <summary>Toggles between the active and the selected look.</summary>
    public void Click()
    {
        if (isSelected) SetActiveColor();
        else SetSelectedColor();
    }

    public void SetActiveColor()
    {
        isSelected = false;
        Apply(OddLook.Active, textInactiveColor, selectedColor, activeColor);
    }

    public void SetSelectedColor()
    {
        isSelected = true;
        Apply(OddLook.Selected, textSelectedColor, textSelectedColor, selectedColor);
    }

    public void SetDisabledColor() => Apply(OddLook.Disabled, textSelectedColor, textInactiveColor, disabledColor);

    private void Apply(OddLook look, Color32 name, Color32 priceColor, Color32 back)
    {
        Look = look;
        txtType.Color = name;
        txtPrice.Color = priceColor;
        background.Color = back;
        // A locked price recedes instead of standing out against the open ones.
        Element.Alpha = look == OddLook.Disabled ? 0.5f : 1f;
    }
}
