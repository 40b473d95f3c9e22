using System.Collections;
using System.Numerics;
using Quorvane.Ui;

namespace Quorvane.Client.State;

/// <summary>Panel motions of the main screen: routines that the caller starts on one of its own elements.</summary>
public static partial class BettingManagerScript
{
    /// <summary>The dimming cover's alpha when it shows.</summary>
    public const float CoverAlpha = 0.88f;

    private static float FrameTime => UiApp.Current?.Clock.DeltaTime ?? Clock.DeltaTime;

    private static float ScreenHeight => Metrics.ScreenHeight();

    /// <summary>Mirror slide: the panel ends at its mirror image across x = 0 (sliding again brings it back).</summary>
    public static IEnumerator SlidePanel(Element panelMove)
    {
        ArgumentNullException.ThrowIfNull(panelMove);
        yield return WaitForEndOfFrame.Instance;
        isStartedEnumerator = true;
        var t = 0f;
        var p = panelMove.Position;
        var target = new Vector2(-p.X, p.Y);
        while (t < 1f)
        {
            panelMove.Position = Vector2.Lerp(panelMove.Position, target, t);
            t += 0.05f;
            yield return new WaitForSeconds(0.005f);
        }
        isStartedEnumerator = false;
    }

    /// <summary>A panel that shows (local position 0) leaves downward by 2 × per screen heights; one that is away comes back.</summary>
    public static IEnumerator SlideUp(Element panel, int per)
    {
        ArgumentNullException.ThrowIfNull(panel);
        yield return WaitForEndOfFrame.Instance;
        var t = 0f;
        var target = panel.LocalPosition == Vector2.Zero ? new Vector2(0, -2f * per * ScreenHeight) : Vector2.Zero;
        while (t < 0.5f)
        {
            panel.LocalPosition = Vector2.Lerp(panel.LocalPosition, target, t);
            yield return new WaitForSeconds(FrameTime);
            t += FrameTime * 8f;
        }
        panel.LocalPosition = target;
    }

    /// <summary>Fades a cover's image in (to <see cref="CoverAlpha"/>) or out (then hides it); only the alpha changes.</summary>
    public static IEnumerator ColorPanel(Element panel, bool isClosed)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var image = (Graphic?)panel.Get<Image>() ?? panel.Get<Panel>();
        if (image == null) yield break;
        if (!isClosed)
        {
            panel.SetActive(true);
            while (image.Color.A / 255f < CoverAlpha)
            {
                SetAlpha(image, image.Color.A / 255f + FrameTime * 8f, up: true);
                yield return new WaitForSeconds(FrameTime * 0.5f);
            }
            SetAlpha(image, CoverAlpha, up: true);
        }
        else
        {
            while (image.Color.A > 0)
            {
                SetAlpha(image, image.Color.A / 255f - FrameTime * 8f, up: false);
                yield return new WaitForSeconds(FrameTime * 0.5f);
            }
            SetAlpha(image, 0, up: false);
            panel.SetActive(false);
        }
    }

    /// <summary>Moves a panel to y = |y| (open) or −|y| (closed); a second start while one runs does nothing.</summary>
    public static IEnumerator SlideSmallPanels(Element panel, bool isOpen)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (isStartedSmallPanel) yield break;
        isStartedSmallPanel = true;
        var p = panel.Position;
        var target = new Vector2(p.X, isOpen ? MathF.Abs(p.Y) : -MathF.Abs(p.Y));
        while (Vector2.Distance(panel.Position, target) > 10f)
        {
            panel.Position = Vector2.Lerp(panel.Position, target, Math.Min(1f, FrameTime * 10f));
            yield return new WaitForSeconds(FrameTime * 0.5f);
        }
        panel.Position = target;
        isStartedSmallPanel = false;
    }

    private static void SetAlpha(Graphic g, float alpha, bool up)
    {
        var a = (byte)Math.Clamp((int)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f), 0, 255);
        // A step too small to change the byte (a zero frame time) still moves it, so a fade always ends.
        if (a == g.Color.A && alpha > 0f && alpha < CoverAlpha) a = (byte)(up ? Math.Min(255, a + 1) : Math.Max(0, a - 1));
        g.Color = g.Color with { A = a };
    }
}
