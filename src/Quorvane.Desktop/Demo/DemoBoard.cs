/*
 * Keeps the demo page's state and repaints the elements that show it. Control events such as a
 * pick, a stake, a search or a tab change call a public method of the board, which updates a
 * private field and repaints what depends on it: slip changes end in RefreshSlip, filter changes
 * in ApplyFilter. A match card holds its own buttons and labels and paints its picked look through
 * SetPicked, while the list of picks stays with the board. The controls must be bound and the
 * card, chip and tab lists filled before Awake runs, since Awake paints from them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Desktop.Demo;

/// <summary>One match card: its odds buttons and their picked look.</summary>
internal sealed class DemoCard : Component
{
    public int Index;
    /// <summary>
    /// Slots 0, 1 and 2 stand for the outcomes labelled 1, X and 2, in the order of the match's
    /// Odds, so one k finds the button, its labels and its odds.
    /// </summary>
    public readonly Button[] OddsButton = new Button[3];
    public readonly Panel[] OddsBack = new Panel[3];
    public readonly Label[] OddsName = new Label[3];
    public readonly Label[] OddsValue = new Label[3];
    /// <summary>
    /// Null when the match's trend is 0; otherwise an arrow on the first odds button.
    /// </summary>
    public Element? Trend;
    /// <summary>
    /// Null for a match that is not live.
    /// </summary>
    public StateAnimator? LiveDot;

    /// <summary>
    /// Changes the look alone; the caller keeps the board's pick list in step with it.
    /// </summary>
    public void SetPicked(int k, bool picked, bool animate)
    {
        var back = picked ? Palette.Accent : Palette.Raised;
        if (animate)
        {
            // A killed punch can leave the button partly scaled, so the scale returns to 1 before
            // the next punch starts from it.
            var e = OddsButton[k].Element;
            e.KillTweens();
            e.LocalScale = Vector2.One;
            OddsBack[k].DoColor(back, 0.18f);
            e.DoPunchScale(0.12f, 0.35f, 6);
        }
        else OddsBack[k].Color = back;
        OddsName[k].Color = picked ? Palette.OnAccent : Palette.Secondary;
        OddsValue[k].Color = picked ? Palette.OnAccent : Palette.Text;
        // The trend arrow sits on the first button, so picking outcome 0 hides it and unpicking
        // brings it back.
        if (k == 0) Trend?.SetActive(!picked);
    }
}

/// <summary>
/// The page's state: picks, stake, bet mode, balance, filters and tabs. The builder binds the parts
/// it needs right after adding it.
/// </summary>
internal sealed class DemoBoard : Behaviour
{
    public const int StartBalance = 12_500;
    public const int CoinsPerTopUp = 1_000;
    /// <summary>
    /// Width of one of the five tabs, 1080 / 5 = 216; it must equal the slot width the tab bar is
    /// built with.
    /// </summary>
    private const float Slot = DemoScene.CanvasWidth / 5;

    /// <summary>
    /// Icon is null for the "All" chip, which has text alone.
    /// </summary>
    public sealed record Chip(Element Element, Panel Back, IconGlyph? Icon, Label Label);

    public DemoMatch[] Matches = [];
    /// <summary>
    /// Cards[i] shows Matches[i]; a pick's match number indexes both.
    /// </summary>
    public readonly List<DemoCard> Cards = new();
    /// <summary>
    /// Shifted by one against the sports: chip 0 is "All" and chip s + 1 is sport s.
    /// </summary>
    public readonly List<Chip> Chips = new();
    public readonly List<(IconGlyph Icon, Label Label)> Tabs = new();

    public Label Balance = null!, Selections = null!, StakeLabel = null!, BetLabel = null!, ToastLabel = null!, Empty = null!;
    public Label SingleLabel = null!, MultipleLabel = null!;
    public Element CoinIcon = null!, ModeThumb = null!, Ball = null!, BetHolder = null!, ListRoot = null!, ScrollThumb = null!;
    public Element TabIndicator = null!, Toast = null!;
    public InputField Search = null!;
    public Panel SearchBack = null!, BetBack = null!, BetShadow = null!;
    public IconGlyph SearchIcon = null!;
    public ToggleGroup Mode = null!;
    public Slider Stake = null!;
    public Image TimerArc = null!;
    public Button Bet = null!;
    public ScrollView Scroll = null!;
    public StateAnimator CoinBurst = null!;

    /// <summary>
    /// Holds at most one pick per match, a rule TogglePick keeps. The two starting picks need cards
    /// 0 and 2 to exist.
    /// </summary>
    private readonly List<(int Match, int Pick)> _picks = [(0, 0), (2, 2)];
    private int _balance = StartBalance;
    /// <summary>
    /// The amount on the label at this moment, which trails _balance while the count runs.
    /// </summary>
    private float _shownBalance = StartBalance;
    /// <summary>
    /// A _sport of -1 means no sport filter.
    /// </summary>
    private int _sport = -1, _tab;
    private bool _multiple, _searchFocused;
    private string _query = "";

    public int BalanceValue => _balance;
    public int PickCount => _picks.Count;
    /// <summary>
    /// Slider steps 1 to 100 give stakes of 10 to 1000 coins; the starting step of 25 gives 250.
    /// </summary>
    public int StakeValue => (int)Stake.Value * 10;
    public bool Multiple => _multiple;

    /// <summary>What the bet button would take from the balance now.</summary>
    public int Cost => _picks.Count == 0 ? 0 : _multiple ? StakeValue : StakeValue * _picks.Count;

    /// <summary>
    /// Paints the starting picks without animation. RefreshSlip then fills labels the builder left
    /// empty and reads the slider, so Stake must be bound by now.
    /// </summary>
    protected override void Awake()
    {
        foreach (var (m, k) in _picks) Cards[m].SetPicked(k, true, false);
        PaintChips();
        PaintTabs();
        PaintMode();
        RefreshSlip();
    }

    protected override void Start()
    {
        StartRoutine(TurnTimer());
        PulseVisibleLiveDots();
        ListRoot.Alpha = 0;
        ListRoot.DoFade(1, 0.35f);
    }

    protected override void Update()
    {
        // Focus is polled, and the outline and icon are repainted just on the frame where it
        // changes.
        var focused = Search.IsFocused;
        if (focused == _searchFocused) return;
        _searchFocused = focused;
        SearchBack.OutlineWidth = focused ? 4 : 0;
        SearchIcon.Color = focused ? Palette.Accent : Palette.Secondary;
    }

    /// <summary>The ball turns and the ring fills again every four seconds.</summary>
    private IEnumerator TurnTimer()
    {
        while (true)
        {
            // Both values come from the clock, not from summed steps, so a late frame causes no
            // drift. The ball turns once in 3 seconds. The ring grows from a quarter to nearly
            // full in 4: at t = 2 the fill is 0.25 + 0.75 * 0.5 = 0.625.
            var t = (float)Clock.Time;
            Ball.LocalRotation = -(t * 120f % 360f);
            TimerArc.FillAmount = 0.25f + 0.75f * (t * 0.25f % 1f);
            yield return null;
        }
    }

    // ---- picks and the bet ----

    public void TogglePick(int match, int pick)
    {
        var at = _picks.IndexOf((match, pick));
        if (at >= 0)
        {
            _picks.RemoveAt(at);
            Cards[match].SetPicked(pick, false, true);
        }
        else
        {
            // One pick per match: choosing another outcome replaces the old one.
            for (var i = _picks.Count - 1; i >= 0; i--)
            {
                // The backward walk lets RemoveAt shift later entries without one being skipped.
                if (_picks[i].Match != match) continue;
                Cards[match].SetPicked(_picks[i].Pick, false, true);
                _picks.RemoveAt(i);
            }
            _picks.Add((match, pick));
            Cards[match].SetPicked(pick, true, true);
        }
        RefreshSlip();
    }

    /// <summary>
    /// With no picks nothing is charged. A cost above the balance shakes the button and keeps the
    /// picks; otherwise the cost is taken and the picks are cleared. Two single bets at 250 take
    /// 500, so 12500 becomes 12000; as one multiple they take 250.
    /// </summary>
    public void PlaceBet()
    {
        BetHolder.KillTweens();
        BetHolder.LocalScale = Vector2.One;
        BetHolder.LocalRotation = 0;
        if (_picks.Count == 0) return;
        var cost = Cost;
        if (cost > _balance)
        {
            BetHolder.DoPunchPosition(new Vector2(18, 0), 0.4f, 8);
            ShowToast("Not enough coins", Palette.Live);
            return;
        }
        BetHolder.DoPunchScale(0.08f, 0.45f, 8);
        // Read before the picks are cleared, because the toast text needs the number of bets.
        var count = _picks.Count;
        SetBalance(_balance - cost);
        foreach (var (m, k) in _picks) Cards[m].SetPicked(k, false, true);
        _picks.Clear();
        RefreshSlip();
        ShowToast(count == 1 || _multiple ? "Bet placed · good luck!" : $"{count} bets placed · good luck!", Palette.Positive);
    }

    public void AddCoins()
    {
        SetBalance(_balance + CoinsPerTopUp);
        CoinIcon.KillTweens();
        CoinIcon.LocalScale = Vector2.One;
        CoinIcon.DoPunchScale(0.35f, 0.5f, 6);
        CoinBurst.Play("Coin");
    }

    /// <summary>
    /// The real balance changes at once, so costs are checked against the new amount while the
    /// label is still counting.
    /// </summary>
    private void SetBalance(int target)
    {
        _balance = target;
        var label = Balance.Element;
        label.KillTweens();
        // Starts from the amount on show, not from the old target: a top-up made while the label
        // reads 13 000 counts on from there without a jump.
        label.DoValue(_shownBalance, target, 0.8f, v =>
        {
            _shownBalance = v;
            Balance.Text = FormatCoins((int)MathF.Round(v));
        }).SetEase(Ease.OutCubic);
        RefreshSlip();
    }

    /// <summary>
    /// Groups thousands with a space whatever the system's culture: 12500 gives "12 500" and 0
    /// gives "0".
    /// </summary>
    public static string FormatCoins(int value) => value.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');

    private void ShowToast(string text, Color32 color)
    {
        ToastLabel.Text = text;
        Toast.Get<Panel>()!.Color = color;
        // Stops the tweens of an earlier toast, whose delayed fade-out would otherwise hide the
        // new one too soon.
        Toast.KillTweens();
        Toast.SetActive(true);
        Toast.Alpha = 0;
        Toast.LocalScale = new Vector2(0.9f);
        Toast.DoFade(1, 0.2f);
        Toast.DoScale(1, 0.3f).SetEase(Ease.OutBack);
        Toast.DoFade(0, 0.3f).SetDelay(1.4f).OnComplete(() => Toast.SetActive(false));
    }

    public void OnStake(float _) => RefreshSlip();

    public void SetMultiple(bool on)
    {
        _multiple = on;
        ModeThumb.KillTweens();
        // The thumb rests at x 8 or 470, the left edges of the two toggles. The y is negative
        // because anchored positions grow upwards, while the builder's At counts down from the
        // top.
        ModeThumb.DoAnchorPos(new Vector2(on ? 470 : 8, -8), 0.35f).SetEase(Ease.OutBack);
        PaintMode();
        RefreshSlip();
    }

    private void PaintMode()
    {
        SingleLabel.Color = _multiple ? Palette.Secondary : Palette.OnAccent;
        MultipleLabel.Color = _multiple ? Palette.OnAccent : Palette.Secondary;
    }

    private void RefreshSlip()
    {
        var n = _picks.Count;
        Selections.Text = n == 1 ? "1 selection" : n.ToString(CultureInfo.InvariantCulture) + " selections";
        StakeLabel.Text = FormatCoins(StakeValue);
        // Decides the label colour alone. The button stays clickable when the stake is too high,
        // so that PlaceBet can shake it and say why.
        var canBet = n > 0 && Cost <= _balance;
        Bet.Interactable = n > 0;
        BetBack.Color = n > 0 ? Palette.Accent : Palette.Raised;
        BetShadow.Color = n > 0 ? Palette.AccentShade : Palette.Line;
        BetLabel.Color = canBet ? Palette.OnAccent : n > 0 ? Palette.Live : Palette.Secondary;
        if (n == 0) BetLabel.Text = "Pick odds to bet";
        else if (_multiple)
        {
            // A multiple pays the product of its odds: 2.00 and 3.50 show as x7.00.
            var total = 1f;
            foreach (var (m, k) in _picks) total *= Matches[m].Odds[k];
            BetLabel.Text = "Place bet · x" + total.ToString("0.00", CultureInfo.InvariantCulture);
        }
        else BetLabel.Text = (n == 1 ? "Place bet · " : $"Place {n} bets · ") + FormatCoins(Cost);
    }

    // ---- filters ----

    public void OnSearch(string text)
    {
        // Trimmed so that a query of spaces counts as empty and filters nothing out.
        _query = text.Trim();
        ApplyFilter();
    }

    /// <summary>
    /// Takes an index into the sports, or -1 for "All".
    /// </summary>
    public void SelectSport(int sport)
    {
        _sport = sport;
        PaintChips();
        var chip = Chips[sport + 1].Element;
        chip.KillTweens();
        chip.LocalScale = Vector2.One;
        chip.DoPunchScale(0.1f, 0.3f, 6);
        ApplyFilter();
    }

    private void PaintChips()
    {
        for (var i = 0; i < Chips.Count; i++)
        {
            var c = Chips[i];
            var on = i - 1 == _sport;
            c.Back.Color = on ? Palette.Accent : Palette.Card;
            c.Back.OutlineWidth = on ? 0 : 2;
            c.Label.Color = on ? Palette.OnAccent : Palette.Text;
            if (c.Icon != null) c.Icon.Color = on ? Palette.OnAccent : Palette.Accent;
        }
    }

    private void ApplyFilter()
    {
        var shown = 0;
        for (var i = 0; i < Cards.Count; i++)
        {
            var m = Matches[i];
            // A card must pass both filters; the query may match either team, in any letter case.
            var show = (_sport < 0 || m.Sport == _sport)
                       && (_query.Length == 0
                           || m.Home.Contains(_query, StringComparison.OrdinalIgnoreCase)
                           || m.Away.Contains(_query, StringComparison.OrdinalIgnoreCase));
            Cards[i].Element.SetActive(show);
            if (show) shown++;
        }
        Empty.Element.SetActive(shown == 0);
        Empty.Text = _query.Length > 0 ? $"No match for \"{_query}\"" : "No match here yet";
        // Back to the top, as the old scroll position may lie beyond the shortened list.
        Scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Counts the cards that pass the filter, including those scrolled out of view.
    /// </summary>
    public int VisibleCards
    {
        get
        {
            var n = 0;
            foreach (var c in Cards) if (c.Element.ActiveSelf) n++;
            return n;
        }
    }

    // ---- list scroll bar ----

    public void OnScrolled(Vector2 position)
    {
        PulseVisibleLiveDots();
        var view = Scroll.Viewport!.Height;
        var content = Scroll.Content!.Height;
        var show = content > view + 1;
        ScrollThumb.SetActive(show);
        if (!show) return;
        // The thumb takes the share of the view that the view takes of the content, but at least
        // 60 to stay visible: a view of 710 over content of 2840 gives 177.5, over 38000 it gives
        // 13 and is raised to 60.
        var h = MathF.Max(60, view * view / content);
        ScrollThumb.SizeDelta = new Vector2(8, h);
        // position.Y runs from 1 at the top to 0 at the end, which moves the thumb from 0 down to
        // -(view - h).
        ScrollThumb.AnchoredPosition = new Vector2(1052, -(view - h) * (1 - position.Y));
    }

    /// <summary>Only the live dots in view pulse: each pulse re-lays the page out.</summary>
    private void PulseVisibleLiveDots()
    {
        // Compares world rectangles, so the result holds for the current scroll position and has
        // to be worked out again after a scroll.
        var view = Scroll.Viewport!.WorldRect;
        foreach (var c in Cards)
            if (c.LiveDot != null)
                c.LiveDot.Enabled = c.Element.ActiveSelf && c.Element.WorldRect.Overlaps(view);
    }

    // ---- tabs ----

    public void SelectTab(int index)
    {
        _tab = index;
        TabIndicator.KillTweens();
        // Centres the 100 wide indicator in its slot: tab 2 gives 2 * 216 + 108 - 50 = 490.
        TabIndicator.DoAnchorPos(new Vector2(index * Slot + Slot / 2 - 50, -2), 0.35f).SetEase(Ease.OutBack);
        var icon = Tabs[index].Icon.Element;
        icon.KillTweens();
        icon.LocalScale = Vector2.One;
        icon.DoPunchScale(0.2f, 0.4f, 6);
        PaintTabs();
    }

    public int SelectedTab => _tab;

    private void PaintTabs()
    {
        for (var i = 0; i < Tabs.Count; i++)
        {
            var c = i == _tab ? Palette.Accent : Palette.Secondary;
            Tabs[i].Icon.Color = c;
            Tabs[i].Label.Color = c;
        }
    }
}
