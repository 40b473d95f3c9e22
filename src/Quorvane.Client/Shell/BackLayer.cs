using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>Puts a showing window of a feature (a popup, an overlay, a stage) on the main screen's back-key layers.</summary>
public static class BackLayer
{
    /// <summary>
    /// <paramref name="owner"/> now shows on top: the back key runs <paramref name="close"/> before anything under it.
    /// The layer drops out by itself once the owner hides by other means.
    /// </summary>
    public static void Shown(Component owner, Action close, BackLayerKind kind = BackLayerKind.Popup)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(close);
        MainMenuManager.Instance?.layers.Push(owner, kind, close, () => !owner.IsDestroyed && owner.Element.ActiveInHierarchy);
    }
}
