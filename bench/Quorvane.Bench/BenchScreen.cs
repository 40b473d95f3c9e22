using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Bench;

/// <summary>What the client benchmarks build features into: a bare main screen, and a warm logo cache.</summary>
internal static class BenchScreen
{
    /// <summary>The page manager, five tab roots and the sub-page layer between the bars, and the overlays, under <paramref name="root"/>.</summary>
    public static MainScreenContext Context(Element root)
    {
        var menu = new Element("menu", root).Add<MenuManager>();
        var tabs = Enumerable.Range(0, 5).Select(i => new Element("tab" + i, root).Stretch(0, 230, 0, 200)).ToArray();
        var sub = new Element("subPages", root).Stretch(0, 230, 0, 200);
        var overlays = new Element("overlays", root).Stretch();
        return new MainScreenContext { Root = root, TabRoots = tabs, SubPages = sub, Overlays = overlays, Menu = menu, Screen = new NoShell() };
    }

    /// <summary>
    /// A new temporary data folder, made the client's, whose logo cache holds a 128 x 128 crest for every team
    /// from 0 to 402, as after the first visit; remove it with <see cref="DeleteCache"/>.
    /// </summary>
    public static string TeamLogoCache()
    {
        var cache = Directory.CreateTempSubdirectory("qv-bench-logos").FullName;
        BettingManagerScript.baseDirectory = cache;
        Directory.CreateDirectory(Path.Combine(cache, BettingManagerScript.TeamFolder));
        var rgba = new byte[128 * 128 * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        var png = PictureCodec.EncodePng(new DecodedPicture(128, 128, rgba));
        for (var id = 0; id <= 402; id++) File.WriteAllBytes(BettingManagerScript.GetImageLocalUrl(InfoType.Team, id), png);
        return cache;
    }

    public static void DeleteCache(string cache)
    {
        try { Directory.Delete(cache, true); }
        catch (IOException) { }
    }

    /// <summary>A shell that shows nothing: no loading mark, popups or balance.</summary>
    private sealed class NoShell : IMainScreen
    {
        public bool IsLoadingShowing => false;
        public MenuManager? Menu => null;
        public MainScreenEvents Events { get; } = new();
        public void MarkLoading() { }
        public void CloseLoading() { }
        public void ShowPopup(string text, string buttonText, Action onButton) { }
        public void HidePopup() { }
        public void SetBalance(Player player) { }
        public void ShowTab(EnumsHolder.BottomMenus tab) { }
        public void ReturnToLogin() { }
    }
}
