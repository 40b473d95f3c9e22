using System.Collections;
using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>
/// The page strip: the five tab pages side by side. It follows a horizontal drag, settles on the next or
/// previous tab after a long enough swipe (or back on its own), and tells the page manager which tab it
/// came to rest on. Positions are canvas pixels of the strip's centre.
/// </summary>
public sealed class SwipeScript : Behaviour
{
    /// <summary>Where the strip's centre rests for each tab, in screen widths.</summary>
    public static readonly float[] TabFactors = [2.5f, 1.5f, 0.5f, -0.5f, -1.5f];

    public const float FollowFactor = 0.9f;
    public const float SetPositionSeconds = 0.3f;
    public const float SwipeSeconds = 0.25f;

    /// <summary>While any of these shows, the strip ignores touches.</summary>
    public List<Element> panelsPopup { get; private set; } = [];

    public MenuManager? menuManager { get; private set; }

    /// <summary>A layer (the sub-pages) that moves with the strip while a swipe runs, so an open sub-page is dragged along.</summary>
    public Element? followLayer { get; private set; }

    private Vector2 posFirst;
    private Vector2 posLast;
    public Vector2 mainPosition { get; private set; }
    private float percent = 0.4f;
    private float differenceX;
    private float differenceY;
    private bool isEnumeratoStarted;

    /// <summary>Connects the strip to the page manager and to the layer that moves with it.</summary>
    public void Connect(MenuManager menuManager, Element? followLayer)
    {
        this.menuManager = menuManager;
        this.followLayer = followLayer;
    }

    /// <summary>The tab chosen by the last swipe.</summary>
    public int state { get; private set; } = 2;

    private readonly List<Routine> _motions = [];
    private bool _innerScroll;
    private float? _followRest;

    private float Width => Metrics.ScreenWidth(Element);

    private float Height => Metrics.ScreenHeight(Element);

    protected override void Awake() => mainPosition = Element.Position;

    /// <summary>The x at which the strip rests for <paramref name="bottomMenus"/> (the current x for an unknown tab).</summary>
    public float TargetX(int bottomMenus) =>
        bottomMenus is >= 0 and <= 4 ? TabFactors[bottomMenus] * Width : Element.Position.X;

    /// <summary>Moves the strip to a tab over 0.3 s, stopping any motion that runs.</summary>
    public void SetPosition(EnumsHolder.BottomMenus bottomMenus) => SetPosition((int)bottomMenus);

    public void SetPosition(int bottomMenus)
    {
        BettingManagerScript.gameMainState = bottomMenus;
        var x = TargetX(bottomMenus);
        StopMotions();
        EndFollow();
        var from = Element.Position;
        StartMotion(from, new Vector2(x, from.Y), SetPositionSeconds, detect: false);
    }

    /// <summary>Puts the strip on a tab at once (used when the screen is built).</summary>
    public void PlaceAt(int bottomMenus)
    {
        StopMotions();
        var p = Element.Position;
        Element.Position = new Vector2(TargetX(bottomMenus), p.Y);
        mainPosition = Element.Position;
    }

    protected override void Update()
    {
        var app = App;
        if (app == null) return;
        for (var i = 0; i < panelsPopup.Count; i++)
            if (panelsPopup[i] is { IsDestroyed: false, ActiveInHierarchy: true }) return;

        var pointer = app.Pointer;
        if (state == (int)EnumsHolder.BottomMenus.Statistics && pointer is { } top && top.Y > 0.6f * Height) return;

        var input = app.Input;
        // A press on a sideways scroll list (the quick picks) scrolls that list; the strip sits it out.
        if (input.PointerPressed && pointer is { } pressed) _innerScroll = InSidewaysScroll(app, pressed);
        if (_innerScroll)
        {
            if (input.PointerReleased || !input.PointerDown) _innerScroll = false;
            return;
        }
        if (input.PointerPressed && pointer is { } down)
        {
            posFirst = down;
            // A tap must not reuse the end of an earlier drag.
            posLast = down;
            _followRest ??= mainPosition.X;
        }
        else if (input.PointerDown && pointer is { } held)
        {
            posLast = held;
            differenceX = posFirst.X - posLast.X;
            differenceY = posFirst.Y - posLast.Y;
            if (Follows()) Element.Position = new Vector2(mainPosition.X - FollowFactor * differenceX, mainPosition.Y);
        }

        if (input.PointerReleased) Release();
        Follow();
    }

    private static bool InSidewaysScroll(UiApp app, Vector2 at)
    {
        for (var e = app.Events.Raycast(at); e != null; e = e.Parent)
            if (e.Get<ScrollView>() is { Horizontal: true, Enabled: true }) return true;
        return false;
    }

    private void Follow()
    {
        if (followLayer == null || _followRest is not { } rest) return;
        var p = followLayer.AnchoredPosition;
        followLayer.AnchoredPosition = new Vector2(Element.Position.X - rest, p.Y);
    }

    private void EndFollow()
    {
        _followRest = null;
        if (followLayer != null) followLayer.AnchoredPosition = new Vector2(0, followLayer.AnchoredPosition.Y);
    }

    private bool Follows()
    {
        var w = Width;
        if (mainPosition.X > 1.5f * w && differenceX < 0) return false;
        if (mainPosition.X < -0.5f * w && differenceX > 0) return false;
        if (MathF.Abs(differenceX) < w / 10f) return false;
        return MathF.Abs(differenceY) <= MathF.Abs(differenceX);
    }

    private void Release()
    {
        var w = Width;
        differenceX = posFirst.X - posLast.X;
        if (MathF.Abs(differenceX) < w / 10f)
        {
            // A tap: the page layer follows only a swipe's own motion. A tap whose press opened a tab (the
            // trophy, a tab button) has started the strip's move to it, which the layer must not follow.
            if (!_swipeMotion) EndFollow();
            return;
        }
        var r = differenceX / w;
        var current = Element.Position;
        if (MathF.Abs(r) >= percent && MathF.Abs(differenceY) < MathF.Abs(differenceX))
        {
            var target = mainPosition + new Vector2(r > 0 ? -w : w, 0);
            if ((mainPosition.X > 1.5f * w && current.X - target.X < 0) || (mainPosition.X < -0.5f * w && current.X - target.X > 0))
            {
                if (!isEnumeratoStarted) EndFollow();
                return;
            }
            StartMotion(current, target, SwipeSeconds, detect: true);
            mainPosition = target;
        }
        else
        {
            StartMotion(current, mainPosition, SwipeSeconds, detect: true);
        }
    }

    private void StartMotion(Vector2 from, Vector2 to, float duration, bool detect)
    {
        _motions.RemoveAll(m => m.IsDone);
        _motions.Add(StartRoutine(Move(from, to, duration, detect)));
    }

    private void StopMotions()
    {
        foreach (var m in _motions) m.Stop();
        _motions.Clear();
        isEnumeratoStarted = false;
        _swipeMotion = false;
    }

    // A motion that ends a swipe is running (the page layer follows it to its end).
    private bool _swipeMotion;

    private IEnumerator Move(Vector2 from, Vector2 to, float duration, bool detect)
    {
        isEnumeratoStarted = true;
        _swipeMotion = detect;
        var t = 0f;
        while (true)
        {
            t += DeltaTime / duration;
            var s = Math.Clamp(t, 0f, 1f);
            Element.Position = Vector2.Lerp(from, to, s * s * (3f - 2f * s));
            if (t >= 1f) break;
            yield return null;
        }
        isEnumeratoStarted = false;
        _swipeMotion = false;
        mainPosition = Element.Position;
        if (!detect) yield break;
        Follow();
        DetectPage();
        EndFollow();
    }

    /// <summary>Chooses the tab from where the strip rests and opens it through the page manager.</summary>
    public void DetectPage()
    {
        var w = Width;
        var x = Element.Position.X;
        var menu = menuManager;
        if (x > 2f * w)
        {
            state = 0;
            if (menu != null && IsSportsbookInnerPage(menu)) return;
            menu?.goToSportType();
        }
        else if (x > w)
        {
            state = 1;
            menu?.goToCalendar();
        }
        else if (x > 0)
        {
            state = 2;
            menu?.goToNewsPage();
        }
        else if (x > -w)
        {
            state = 3;
            menu?.goToTournaments();
        }
        else if (x > -2f * w)
        {
            state = 4;
            menu?.goToMyProfile();
        }
        if (state != BettingManagerScript.gameMainState) BettingManagerScript.gameMainState = state;
    }

    // The sportsbook keeps a region, competition, match list or match when the strip snaps back to it.
    private static bool IsSportsbookInnerPage(MenuManager menu)
    {
        var current = menu.currentState;
        if (current == null) return false;
        return ReferenceEquals(current, menu.regionalPanelState) || ReferenceEquals(current, menu.gameCoefPanelState)
            || ReferenceEquals(current, menu.competitionPanelState) || ReferenceEquals(current, menu.gamesPanelState);
    }
}
