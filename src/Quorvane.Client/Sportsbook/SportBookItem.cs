using System.Collections;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Sportsbook;

/// <summary>
/// One sport on the wheel. A tap on an item that is not chosen turns the wheel to it and blends
/// the looks of the old and new chosen items frame by frame; a tap on the chosen item opens its sport.
/// </summary>
public sealed class SportBookItem : Behaviour
{
    public const float ChosenScaleGain = 0.3548f;

    public Label txtSportName { get; init; } = null!;
    public IconGlyph _sportTypeImage { get; init; } = null!;
    public Panel _baseImage { get; init; } = null!;
    public Panel _outlineImage { get; init; } = null!;
    public Button currentButton { get; init; } = null!;
    public SportWheelScript wheel { get; set; } = null!;

    public Color32 _selectedColor { get; init; } = SportsbookPalette.Accent;
    public Color32 _blueColor { get; init; } = SportsbookPalette.OnAccent;
    public Color32 _disabledColor { get; init; } = SportsbookPalette.Raised;
    public Color32 _disabledGrayColor { get; init; } = SportsbookPalette.Secondary;

    public string sportName { get; private set; } = "";
    public float positionZTogo { get; set; }
    public Action? callback { get; private set; }
    public int sportPicture { get; private set; }

    /// <summary>The item chosen last (or being turned to); one for the whole wheel.</summary>
    public static SportBookItem? lastChosen
    {
        get => State.ClientSession.Current.Screens.Get<SportBookItem>();
        set => State.ClientSession.Current.Screens.Set(value);
    }

    /// <summary>The blend value of the running turn, 0 to 1.</summary>
    public static float animationValue { get => State.ClientSession.Current.WheelAngle; set => State.ClientSession.Current.WheelAngle = value; }

    /// <summary>A turn of the wheel is running; clicks on other items are ignored meanwhile.</summary>
    public static bool isTurning { get => State.ClientSession.Current.WheelTurning; set => State.ClientSession.Current.WheelTurning = value; }

    public bool isChosen { get; private set; }
    private Color32 _rememberedBase;
    private Color32 _rememberedOutline;

    protected override void Awake()
    {
        _rememberedBase = _baseImage.Color;
        _rememberedOutline = _outlineImage.Color with { A = 255 };
        currentButton.OnClick.AddListener(Click);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(lastChosen, this)) lastChosen = null;
    }

    /// <summary>Forgets the wheel-wide state (a new main screen starts with no chosen item).</summary>
    public static void ResetWheelState()
    {
        lastChosen = null;
        animationValue = 0;
        isTurning = false;
    }

    /// <summary>Shows a sport: its name and count, its picture and what a tap on the chosen item opens.</summary>
    public void Set(string? name, int count, int picture, Action? onOpen)
    {
        sportName = name ?? "";
        txtSportName.Text = sportName + " " + State.NumberFormat.Plain(count);
        sportPicture = picture;
        _sportTypeImage.Glyph = picture;
        callback = onOpen;
    }

    public void Click()
    {
        lastChosen ??= this;
        if (isChosen)
        {
            callback?.Invoke();
            return;
        }
        if (isTurning) return;
        wheel.LinkedListSportBook.GotoCurrentItem(this);
        _rememberedBase = _baseImage.Color;
        wheel.TurnCircle(positionZTogo);
        StartRoutine(Follow());
    }

    private IEnumerator Follow()
    {
        isTurning = true;
        var previous = ReferenceEquals(lastChosen, this) ? null : lastChosen;
        var from = previous == null ? 90f : previous.positionZTogo;
        var to = positionZTogo;
        var reachedEnd = false;
        while (true)
        {
            var progress = to == from ? 1f : (wheel.WheelAngle - from) / (to - from);
            if (progress >= 1f || reachedEnd) break;
            animationValue = progress;
            if (animationValue > 0.97f)
            {
                animationValue = 1f;
                reachedEnd = true;
            }
            Animate(previous);
            wheel.CounterTurnItems();
            yield return null;
        }
        animationValue = 1f;
        Animate(previous);
        wheel.CounterTurnItems();
        _rememberedBase = _baseImage.Color;
        _rememberedOutline = _outlineImage.Color with { A = 255 };
        if (wheel.sportTypeText != null) wheel.sportTypeText.Text = sportName;
        if (previous is { IsDestroyed: false })
        {
            previous.isChosen = false;
            previous.RememberColours();
        }
        lastChosen = this;
        isChosen = true;
        isTurning = false;
        wheel.Reseat(this);
    }

    private void Animate(SportBookItem? previous)
    {
        if (previous is { IsDestroyed: false }) previous.ShowUnchosen(animationValue);
        ShowChosen(animationValue);
    }

    private void RememberColours()
    {
        _rememberedBase = _baseImage.Color;
        _rememberedOutline = _outlineImage.Color with { A = 255 };
    }

    /// <summary>The chosen look at blend value <paramref name="v"/> (0 unchosen, 1 chosen).</summary>
    public void ShowChosen(float v)
    {
        _baseImage.Color = Blend(_rememberedBase, _selectedColor, v);
        var ink = Blend(_rememberedOutline, _blueColor, v);
        _sportTypeImage.Color = ink;
        txtSportName.Color = ink;
        _outlineImage.Color = _outlineImage.Color.WithAlphaValue(1f - v);
        Element.LocalScale = new System.Numerics.Vector2(1f + ChosenScaleGain * v);
        if (wheel.sportTypeImage != null) wheel.sportTypeImage.Glyph = sportPicture;
    }

    /// <summary>The unchosen look at blend value <paramref name="v"/> (0 chosen, 1 unchosen).</summary>
    public void ShowUnchosen(float v)
    {
        _baseImage.Color = Blend(_rememberedBase, _disabledColor, v);
        var ink = Blend(_rememberedOutline, _disabledGrayColor, v);
        _sportTypeImage.Color = ink;
        txtSportName.Color = ink;
        _outlineImage.Color = _outlineImage.Color.WithAlphaValue(v);
        Element.LocalScale = new System.Numerics.Vector2(1f + ChosenScaleGain - ChosenScaleGain * v);
    }

    /// <summary>from + (to − from) × v per channel, fully opaque.</summary>
    public static Color32 Blend(Color32 from, Color32 to, float v) => new(
        Channel(from.R, to.R, v), Channel(from.G, to.G, v), Channel(from.B, to.B, v), 255);

    private static byte Channel(byte a, byte b, float v) => (byte)Math.Clamp((int)MathF.Round(a + (b - a) * v), 0, 255);
}

internal static class ColourAlpha
{
    public static Color32 WithAlphaValue(this Color32 c, float alpha) => c with { A = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255) };
}
