using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Shell;

/// <summary>
/// One tab button of the bottom bar: selecting it slides the shared highlight under it, lifts its icon
/// and tints it; the button selected before drops back.
/// </summary>
public sealed class BottomBarButtonAnimationScript : Behaviour
{
    public const float Seconds = 0.5f;
    public const float LiftY = 60f;

    /// <summary>The button selected last (one for the whole app).</summary>
    public static BottomBarButtonAnimationScript? lastChoosed
    {
        get => State.ClientSession.Current.Screens.Get<BottomBarButtonAnimationScript>();
        set => State.ClientSession.Current.Screens.Set(value);
    }

    /// <summary>The highlight shared by the five buttons.</summary>
    public Element? coverImage { get; private set; }

    /// <summary>The button's background; its first child is the icon.</summary>
    public Element? bgImage { get; private set; }

    /// <summary>Where the highlight stands (local x) for this button.</summary>
    public float localPosX { get; private set; }

    public Button? button { get; private set; }
    private Color32 selectedColor = new(255, 225, 7, 255);

    /// <summary>Optional caption under the icon, tinted with the icon.</summary>
    public Label? txtLabel { get; private set; }

    private Color32 idleLabelColor = ShellPalette.Secondary;

    /// <summary>The select action, made when the button is created.</summary>
    public Action clickAnimationAction { get; private set; } = () => { };

    public IconGlyph? iconImage => bgImage is { Children.Count: > 0 } bg ? bg.GetChild(0).Get<IconGlyph>() : null;

    /// <summary>True between <see cref="Select"/> and <see cref="Deselect"/>.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>Takes the button's elements, once, as the bar builds them.</summary>
    public void Bind(Element coverImage, Element bgImage, Button button, Label? txtLabel, float localPosX)
    {
        this.coverImage = coverImage;
        this.bgImage = bgImage;
        this.button = button;
        this.txtLabel = txtLabel;
        this.localPosX = localPosX;
    }

    protected override void Awake() => clickAnimationAction = Select;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(lastChoosed, this)) lastChoosed = null;
    }

    public void Select()
    {
        if (IsDestroyed) return;
        var last = lastChoosed;
        if (last != null && !ReferenceEquals(last, this) && !last.IsDestroyed && ReferenceEquals(last.App, App)) last.Deselect();
        IsSelected = true;
        if (coverImage is { IsDestroyed: false } cover)
        {
            cover.KillTweens();
            cover.DoLocalMove(new Vector2(localPosX, cover.LocalPosition.Y), Seconds);
        }
        Tint(selectedColor, selectedColor);
        if (bgImage != null)
        {
            bgImage.KillTweens();
            bgImage.DoLocalMove(new Vector2(bgImage.LocalPosition.X, LiftY), Seconds);
        }
        lastChoosed = this;
    }

    public void Deselect()
    {
        if (IsDestroyed) return;
        IsSelected = false;
        if (bgImage != null)
        {
            bgImage.KillTweens();
            bgImage.DoLocalMove(new Vector2(bgImage.LocalPosition.X, 0), Seconds);
        }
        Tint(Color32.White, idleLabelColor);
    }

    private void Tint(Color32 icon, Color32 label)
    {
        if (iconImage is { } glyph)
        {
            glyph.Element.KillTweens();
            glyph.DoColor(icon, Seconds);
        }
        if (txtLabel != null)
        {
            txtLabel.Element.KillTweens();
            txtLabel.DoColor(label, Seconds);
        }
    }
}
