using System.Collections;
using System.Numerics;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>
/// The bottom bar: the five tab buttons, the tab panels' mirror slides, and the small panels (settings)
/// that rise from the bottom edge over a dimming cover.
/// </summary>
public sealed class BottomMenuScript : Behaviour
{
    public Element? panelSportsbook { get; private set; }
    public Element? panelStatistics { get; private set; }
    public Element? panelNews { get; private set; }
    public Element? panelTornaments { get; private set; }

    /// <summary>The settings small panel.</summary>
    public Element? panelSettings { get; private set; }

    public SettingsScript? settingsScript { get; private set; }

    /// <summary>The main screen's layers: the risen settings panel closes on the back key before the page changes.</summary>
    public BackLayers? layers { get; private set; }

    /// <summary>The dimming cover behind the small panels.</summary>
    public Element? imgCover { get; private set; }

    /// <summary>The sportsbook, asked for its sports when its panel slides in.</summary>
    public SportBookScript? sportBookScript { get; set; }

    /// <summary>Fills the tournaments panel when it slides in.</summary>
    public Action? tournamentsSet { get; set; }

    public BottomBarButtonAnimationScript? sportsBookButton { get; private set; }
    public BottomBarButtonAnimationScript? statisticsButton { get; private set; }
    public BottomBarButtonAnimationScript? newsButton { get; private set; }
    public BottomBarButtonAnimationScript? tournamentButton { get; private set; }
    public BottomBarButtonAnimationScript? profileButton { get; private set; }

    private float ScreenHeight => Metrics.ScreenHeight(Element);

    /// <summary>Takes the five tab buttons, once, as the bar builds them.</summary>
    public void Bind(BottomBarButtonAnimationScript sportsBookButton, BottomBarButtonAnimationScript statisticsButton,
        BottomBarButtonAnimationScript newsButton, BottomBarButtonAnimationScript tournamentButton,
        BottomBarButtonAnimationScript profileButton)
    {
        this.sportsBookButton = sportsBookButton;
        this.statisticsButton = statisticsButton;
        this.newsButton = newsButton;
        this.tournamentButton = tournamentButton;
        this.profileButton = profileButton;
    }

    /// <summary>The main screen's layers, on which the risen settings panel is pushed.</summary>
    public void UseLayers(BackLayers layers) => this.layers = layers;

    /// <summary>Takes the settings panel and the dimming cover it rises over.</summary>
    public void BindSettings(SettingsScript settingsScript, Element imgCover)
    {
        this.settingsScript = settingsScript;
        panelSettings = settingsScript.Element;
        this.imgCover = imgCover;
    }

    /// <summary>The button of a tab, in strip order.</summary>
    public BottomBarButtonAnimationScript? ButtonOf(EnumsHolder.BottomMenus tab) => tab switch
    {
        EnumsHolder.BottomMenus.Sportsbook => sportsBookButton,
        EnumsHolder.BottomMenus.Statistics => statisticsButton,
        EnumsHolder.BottomMenus.News => newsButton,
        EnumsHolder.BottomMenus.Tournaments => tournamentButton,
        EnumsHolder.BottomMenus.Profile => profileButton,
        _ => null,
    };

    public void SwipeSportsBook()
    {
        (sportBookScript ?? MainMenuManager.Instance?.sportBookScript)?.SetData();
        Slide(panelSportsbook);
    }

    public void SwipeStatistics() => Slide(panelStatistics);

    public void SwipeNews() => Slide(panelNews);

    public void SwipeTournaments()
    {
        Slide(panelTornaments);
        BettingManagerScript.isTournamentsOpen = !BettingManagerScript.isTournamentsOpen;
        if (BettingManagerScript.isTournamentsOpen) tournamentsSet?.Invoke();
    }

    private void Slide(Element? panel)
    {
        if (panel != null) StartRoutine(BettingManagerScript.SlidePanel(panel));
    }

    /// <summary>The settings control.</summary>
    public void Settings()
    {
        if (panelSettings != null) ActivatePanel(panelSettings);
    }

    public void ActivatePanel(Element p)
    {
        ArgumentNullException.ThrowIfNull(p);
        if (BettingManagerScript.isBottomStarted) return;
        if (ReferenceEquals(p, panelSettings))
        {
            if (IsSettingsUp) return;
            settingsScript?.Set(false);
            SoundService.Play(UiSound.Open);
            layers?.Push(p, BackLayerKind.Panel, ClosePanel, () => IsSettingsUp);
        }
        // The cover dims the screen behind a panel that rises.
        if (imgCover != null && p.Position.Y < 0) StartRoutine(BettingManagerScript.ColorPanel(imgCover, false));
        StartRoutine(Rise(p));
    }

    /// <summary>A hidden panel rises to the middle of the screen; a shown one drops out of it.</summary>
    private IEnumerator Rise(Element panel)
    {
        if (BettingManagerScript.isBottomStarted) yield break;
        BettingManagerScript.isBottomStarted = true;
        var half = (int)ScreenHeight / 2;
        var p = panel.Position;
        if (p.Y < 0)
        {
            BettingManagerScript.activePanelsCount += 1;
            panel.Position = new Vector2(p.X, -half);
        }
        else
        {
            BettingManagerScript.activePanelsCount -= 1;
            panel.Position = new Vector2(p.X, half);
        }
        var placed = panel.Position;
        var target = new Vector2(placed.X, -placed.Y);
        while (Vector2.Distance(panel.Position, target) > 10f)
        {
            panel.Position = Vector2.Lerp(panel.Position, target, Math.Min(1f, DeltaTime * 10f));
            yield return new WaitForSeconds(DeltaTime * 0.0625f);
        }
        panel.Position = target;
        BettingManagerScript.isBottomStarted = false;
    }

    /// <summary>True while the settings panel stands over the screen (rising, open or sliding out).</summary>
    public bool IsSettingsUp => panelSettings != null && panelSettings.Position.Y >= 0;

    /// <summary>
    /// The close control of the small panels: a risen settings panel slides out and parks below the edge
    /// whatever tab shows (the panel opens from the top bar on every tab); otherwise the cover fades.
    /// </summary>
    public void ClosePanel()
    {
        if (panelSettings != null) layers?.Remove(panelSettings);
        if (IsSettingsUp)
        {
            if (BettingManagerScript.isBottomStarted) return;
            BettingManagerScript.activePanelsCount -= 1;
            settingsScript?.Set(true);
            SoundService.Play(UiSound.Close);
            StartRoutine(ParkSettings(panelSettings!));
            return;
        }
        if (!BettingManagerScript.isBottomStarted)
        {
            BettingManagerScript.activePanelsCount -= 1;
            if (imgCover != null) StartRoutine(BettingManagerScript.ColorPanel(imgCover, true));
        }
    }

    // Once its rows are out, the settings panel goes back below the edge so the next press raises it again.
    private IEnumerator ParkSettings(Element panel)
    {
        yield return null;
        while (settingsScript is { isStarted: true }) yield return null;
        if (BettingManagerScript.isBottomStarted) yield break;
        var p = panel.Position;
        if (p.Y >= 0) panel.Position = new Vector2(p.X, -((int)ScreenHeight / 2));
    }
}
