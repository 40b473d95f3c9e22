using System.Globalization;
using System.Numerics;
using System.Text;
using Quorvane.Desktop.Rendering;
using Quorvane.Ui.Input;
using Quorvane.Ui.Rendering;

namespace Quorvane.Desktop.Demo;

/// <summary>
/// Stand-in start screen until the real login scene is wired: a sportsbook-like page with a
/// scrolling list of 200 match cards, chips, an input field, a toggle pair, a slider, a turning
/// wheel and tweens, drawn in the game's style.
/// </summary>
public sealed class DemoScene : IDesktopApp
{
    private const float W = 1080;
    private const float ListTop = 1020, ListBottom = 1730, CardH = 170, CardGap = 20;
    private const float DragThreshold = 14;

    private readonly HostContext _host;
    private readonly DemoMatch[] _matches = DemoMatch.Make(200);
    private readonly HashSet<(int Match, int Pick)> _picks = [(0, 0), (2, 2)];
    private readonly StringBuilder _search = new();
    private readonly Tween _toggle = new(0), _tab = new(0), _punch = new(0), _balance = new(12500), _intro = new(0);
    private int[] _visible;
    private string _lastSearch = "";
    private int _sport = -1, _tabIndex;
    private bool _multiple, _focused;
    private float _stake = 0.25f;
    private float _scroll, _velocity;
    private int _balanceValue = 12500;
    private readonly Picture _disc = MakeDisc(128);

    // Pointer gesture state: where it went down, whether it became a drag, and of what.
    private Vector2 _downAt, _lastPointer;
    private bool _down, _dragging, _sliderDrag;

    private DemoScene(HostContext host)
    {
        _host = host;
        _visible = Enumerable.Range(0, _matches.Length).ToArray();
        _intro.To(1, 0, 0.6f);
    }

    public static IDesktopApp Create(HostContext host) => new DemoScene(host);

    /// <summary>A white anti-aliased disc, tinted and radially filled for the timer ring.</summary>
    private static Picture MakeDisc(int size)
    {
        var px = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            var a = Math.Clamp(r - d, 0f, 1f);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255);
        }
        return new Picture(size, size, px);
    }

    private double Now => _host.Clock.Time;

    public void Frame(InputSnapshot input, DrawList output)
    {
        _host.Queue.Drain(ex => DesktopLog.Error($"queued work failed: {ex.Message}"));
        HandleInput(input);
        StepScroll(_host.Clock.DeltaTime);
        var p = new Painter(output, _host.Measurer);
        DrawTopBar(p);
        DrawSportChips(p);
        DrawSlipCard(p);
        DrawList(p);
        DrawBottomBar(p);
    }

    // ---- input ----

    private void HandleInput(InputSnapshot input)
    {
        if (input.Pointer is { } at)
        {
            if (input.PointerPressed)
            {
                _down = true; _dragging = false; _downAt = _lastPointer = at; _velocity = 0;
                _sliderDrag = SliderRect().Contains(at);
            }
            else if (_down && input.PointerDown)
            {
                var delta = at - _lastPointer;
                if (!_dragging && Vector2.Distance(at, _downAt) > DragThreshold && InList(_downAt)) _dragging = true;
                if (_dragging)
                {
                    _scroll -= delta.Y;
                    var dt = Math.Max(_host.Clock.DeltaTime, 1e-3f);
                    _velocity = -delta.Y / dt * 0.6f + _velocity * 0.4f;
                }
                _lastPointer = at;
            }
            if (_sliderDrag && (input.PointerDown || input.PointerPressed)) SetStakeFrom(at.X);
            if (input.PointerReleased && _down)
            {
                if (!_dragging && !_sliderDrag) Click(at);
                if (!_dragging) _velocity = 0;
                _down = _dragging = _sliderDrag = false;
            }
        }
        else if (input.PointerReleased) _down = _dragging = _sliderDrag = false;

        if (input.Wheel.Y != 0) { _scroll -= input.Wheel.Y * 120; _velocity = 0; }

        foreach (var key in input.Keys)
        {
            if (key == UiKey.Escape) { if (_focused) _focused = false; else _search.Clear(); }
            if (!_focused) continue;
            if (key == UiKey.Backspace && _search.Length > 0) _search.Length--;
            if (key == UiKey.Enter) _focused = false;
            if (key == UiKey.Paste && input.PasteText != null) _search.Append(input.PasteText.ReplaceLineEndings(" "));
        }
        if (_focused) foreach (var c in input.Text) if (_search.Length < 40) _search.Append(c);
        var s = _search.ToString();
        if (s != _lastSearch)
        {
            _lastSearch = s;
            _visible = Enumerable.Range(0, _matches.Length)
                .Where(i => s.Length == 0 || _matches[i].Home.Contains(s, StringComparison.OrdinalIgnoreCase) || _matches[i].Away.Contains(s, StringComparison.OrdinalIgnoreCase))
                .ToArray();
            _scroll = 0;
        }
    }

    private static bool InList(Vector2 p) => p.Y >= ListTop && p.Y <= ListBottom;

    private void Click(Vector2 at)
    {
        _focused = InputRect().Contains(at);
        if (_focused) return;
        if (ToggleRect().Contains(at))
        {
            _multiple = at.X > ToggleRect().Center.X;
            _toggle.To(_multiple ? 1 : 0, Now, 0.35f, Ease.OutBack);
            return;
        }
        if (ButtonRect().Contains(at))
        {
            _punch.Snap(0);
            _punch.To(1, Now, 0.45f, t => t);
            var stake = StakeValue;
            if (_picks.Count > 0 && stake <= _balanceValue)
            {
                _balanceValue -= stake;
                _balance.To(_balanceValue, Now, 1f);
                _picks.Clear();
            }
            return;
        }
        for (var i = 0; i < 5; i++)
            if (new Box(i * W / 5, 1750, W / 5, 170).Contains(at)) { _tabIndex = i; _tab.To(i, Now, 0.35f, Ease.OutBack); return; }
        var chipX = 40f;
        for (var i = -1; i < DemoMatch.Sports.Length && chipX < W; i++)
        {
            var w = ChipWidth(i);
            if (new Box(chipX, 240, w, 84).Contains(at)) { _sport = i; return; }
            chipX += w + 16;
        }
        if (!InList(at)) return;
        var row = (int)((at.Y - ListTop + _scroll) / (CardH + CardGap));
        if (row < 0 || row >= _visible.Length) return;
        var y = ListTop - _scroll + row * (CardH + CardGap);
        for (var k = 0; k < 3; k++)
        {
            if (!OddsRect(y, k).Contains(at)) continue;
            var key = (_visible[row], k);
            if (!_picks.Remove(key))
            {
                _picks.RemoveWhere(pk => pk.Match == key.Item1);
                _picks.Add(key);
            }
        }
    }

    private void StepScroll(float dt)
    {
        if (!_dragging && _velocity != 0)
        {
            _scroll += _velocity * dt;
            _velocity *= MathF.Exp(-4f * dt);
            if (MathF.Abs(_velocity) < 5) _velocity = 0;
        }
        var max = MathF.Max(0, _visible.Length * (CardH + CardGap) - CardGap - (ListBottom - ListTop));
        if (_scroll < 0 || _scroll > max) { _scroll = Math.Clamp(_scroll, 0, max); _velocity = 0; }
    }

    private int StakeValue => (int)MathF.Round(10 + _stake * 990) / 10 * 10;

    private void SetStakeFrom(float x)
    {
        var r = SliderTrack();
        _stake = Math.Clamp((x - r.X) / r.W, 0, 1);
    }

    // ---- layout boxes ----

    private readonly record struct Box(float X, float Y, float W, float H)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
        public Vector2 Center => new(X + W / 2, Y + H / 2);
    }

    private static Box InputRect() => new(70, 470, 940, 110);
    private static Box ToggleRect() => new(70, 610, 940, 96);
    private static Box SliderTrack() => new(110, 790, 860, 16);
    private static Box SliderRect() => new(70, 740, 940, 110);
    private static Box ButtonRect() => new(230, 870, 780, 110);
    private static Box OddsRect(float cardY, int k) => new(640 + k * 128, cardY + 28, 114, 114);

    private float ChipWidth(int sport)
    {
        var name = sport < 0 ? "All" : DemoMatch.Sports[sport].Name;
        return _host.Measurer.MeasureWidth(name, 32) + (sport < 0 ? 64 : 120);
    }

    // ---- drawing ----

    private void DrawTopBar(Painter p)
    {
        p.Rect(0, 0, W, 210, Palette.Surface);
        p.Rect(0, 208, W, 2, Palette.Line);
        p.Rect(40, 45, 120, 120, Palette.Raised, 60, 6, Palette.Accent);
        p.Icon(Icons.User, 100, 105, 76, Palette.Secondary);
        p.Rect(118, 132, 54, 40, Palette.Accent, 20);
        p.TextIn("12", 118, 132, 54, 40, 26, Palette.OnAccent);
        p.Text("Lena Großmann", 190, 52, 40, Palette.Text);
        p.Icon(Icons.VipCrown, 208, 128, 36, Palette.Accent);
        p.Text("VIP 2", 232, 110, 28, Palette.Accent);
        p.Rect(330, 122, 190, 14, Palette.Raised, 7);
        p.Fill(330, 122, 190 * 0.68f, 14, Palette.Positive, FillMethod.None, 1);

        var shown = (int)MathF.Round(_balance.Value(Now));
        p.Rect(580, 48, 460, 88, Palette.Raised, 44);
        p.Icon(Icons.Coin, 628, 92, 60, Palette.Accent);
        p.TextIn(shown.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' '), 670, 48, 260, 88, 40, Palette.Text, 0);
        p.Rect(956, 56, 72, 72, Palette.Accent, 36);
        p.Icon(Icons.Plus, 992, 92, 48, Palette.OnAccent);
        p.Icon(Icons.Gem, 620, 172, 38, Color32.FromHex(0x4FC3F7));
        p.Text("340", 648, 152, 30, Palette.Secondary);
        p.Icon(Icons.Gift, 800, 172, 38, Palette.Live);
        p.Text("Daily prize", 828, 152, 30, Palette.Secondary);
    }

    private void DrawSportChips(Painter p)
    {
        var x = 40f;
        p.PushClip(0, 230, W, 110);
        for (var i = -1; i < DemoMatch.Sports.Length && x < W; i++)
        {
            var w = ChipWidth(i);
            var selected = i == _sport;
            p.Rect(x, 240, w, 84, selected ? Palette.Accent : Palette.Surface, 42, selected ? 0 : 2, Palette.Line);
            var fg = selected ? Palette.OnAccent : Palette.Text;
            if (i < 0) p.TextIn("All", x, 240, w, 84, 32, fg);
            else
            {
                p.Icon(DemoMatch.Sports[i].Icon, x + 48, 282, 44, selected ? Palette.OnAccent : Palette.Accent);
                p.TextIn(DemoMatch.Sports[i].Name, x + 82, 240, w - 106, 84, 32, fg, 0);
            }
            x += w + 16;
        }
        p.PopClip();
    }

    private void DrawSlipCard(Painter p)
    {
        var now = Now;
        p.Rect(40, 360, 1000, 640, Palette.Surface, 24);
        p.Icon(Icons.Ticket, 96, 416, 48, Palette.Accent);
        p.Text("Bet slip", 136, 390, 40, Palette.Text);
        var picks = _picks.Count.ToString(CultureInfo.InvariantCulture) + (_picks.Count == 1 ? " selection" : " selections");
        p.TextIn(picks, 700, 384, 300, 60, 30, Palette.Secondary, 1);

        var box = InputRect();
        p.Rect(box.X, box.Y, box.W, box.H, Palette.Raised, 16, _focused ? 4 : 0, Palette.Accent);
        p.Icon(Icons.Search, box.X + 56, box.Center.Y, 52, _focused ? Palette.Accent : Palette.Secondary);
        var text = _search.ToString();
        var textX = box.X + 100;
        if (text.Length == 0 && !_focused) p.TextIn("Search team, e.g. København", textX, box.Y, 800, box.H, 36, Palette.Secondary, 0);
        else
        {
            var tw = p.TextIn(text, textX, box.Y, 800, box.H, 36, Palette.Text, 0);
            if (_focused && (now % 1.0) < 0.55) p.Rect(textX + tw + 4, box.Y + 28, 4, box.H - 56, Palette.Accent, 2);
        }

        var t = ToggleRect();
        p.Rect(t.X, t.Y, t.W, t.H, Palette.Background, 48);
        var half = t.W / 2 - 8;
        var hx = t.X + 8 + _toggle.Value(now) * half;
        p.Rect(hx, t.Y + 8, half, t.H - 16, Palette.Accent, 40);
        p.TextIn("Single", t.X + 8, t.Y, half, t.H, 34, _multiple ? Palette.Secondary : Palette.OnAccent);
        p.TextIn("Multiple", t.X + 8 + half, t.Y, half, t.H, 34, _multiple ? Palette.OnAccent : Palette.Secondary);

        var track = SliderTrack();
        p.Text("Stake", 70, 730, 32, Palette.Secondary);
        p.TextIn(StakeValue.ToString(CultureInfo.InvariantCulture), 700, 722, 310, 56, 36, Palette.Accent, 1);
        p.Rect(track.X, track.Y, track.W, track.H, Palette.Raised, 8);
        p.Rect(track.X, track.Y, MathF.Max(track.H, track.W * _stake), track.H, Palette.Accent, 8);
        var kx = track.X + track.W * _stake;
        p.Rect(kx - 26, track.Y - 18, 52, 52, Palette.Text, 26, 6, Palette.Accent);

        // Turning wheel: a radial timer ring around a spinning ball.
        var ring = 0.25f + 0.75f * (float)((now * 0.25) % 1.0);
        p.Fill(70, 866, 118, 118, Palette.Raised, FillMethod.None, 1, _disc);
        p.Fill(70, 866, 118, 118, Palette.Positive, FillMethod.Radial, ring, _disc);
        p.Rect(80, 876, 98, 98, Palette.Surface, 49);
        p.Icon(Icons.Football, 129, 925, 70, Palette.Text, (float)(now * 120 % 360));

        var b = ButtonRect();
        var punch = 1 + 0.08f * Ease.Punch(_punch.Value(now));
        var bw = b.W * punch; var bh = b.H * punch;
        var bx = b.Center.X - bw / 2; var by = b.Center.Y - bh / 2;
        var enabled = _picks.Count > 0;
        p.Rect(bx, by + 8, bw, bh, enabled ? Color32.FromHex(0xB39E05) : Palette.Raised, 16);
        p.Rect(bx, by, bw, bh, enabled ? Palette.Accent : Palette.Raised, 16);
        var total = 1f;
        foreach (var (m, k) in _picks) total *= _matches[m].Odds[k];
        var label = enabled ? "Place bet · " + total.ToString("0.##", CultureInfo.InvariantCulture) : "Pick odds to bet";
        p.TextIn(label, bx, by, bw, bh, 40 * punch, enabled ? Palette.OnAccent : Palette.Secondary);
    }

    private void DrawList(Painter p)
    {
        var now = Now;
        p.PushClip(0, ListTop, W, ListBottom - ListTop);
        var intro = _intro.Value(now);
        var step = CardH + CardGap;
        var first = Math.Max(0, (int)(_scroll / step));
        for (var row = first; row < _visible.Length; row++)
        {
            var y = ListTop - _scroll + row * step + (1 - intro) * (200 + row * 40);
            if (y > ListBottom) break;
            DrawCard(p, _visible[row], y, now);
        }
        if (_visible.Length == 0) p.TextIn("No match for \"" + _lastSearch + "\"", 40, ListTop + 40, 1000, 100, 34, Palette.Secondary);
        p.PopClip();
        // Fade the list edges into the background.
        p.Rect(0, ListBottom - 2, W, 2, Palette.Line);

        // Scroll indicator.
        var content = _visible.Length * step;
        var view = ListBottom - ListTop;
        if (content > view)
        {
            var h = MathF.Max(60, view * view / content);
            var at = ListTop + (view - h) * (_scroll / (content - view));
            p.Rect(1052, at, 8, h, Palette.Secondary.WithAlpha(0.5f), 4);
        }
    }

    private void DrawCard(Painter p, int index, float y, double now)
    {
        var m = _matches[index];
        p.Rect(40, y, 1000, CardH, Palette.Surface, 24);
        p.Rect(64, y + 45, 80, 80, Palette.Raised, 40);
        p.Icon(DemoMatch.Sports[m.Sport].Icon, 104, y + 85, 52, Palette.Accent);
        p.Text(m.Home, 170, y + 22, 34, Palette.Text);
        p.Text(m.Away, 170, y + 68, 34, Palette.Text);
        if (m.Live)
        {
            var pulse = 0.55f + 0.45f * MathF.Sin((float)now * 6 + index);
            p.Rect(170, y + 120, 104, 36, Palette.Live, 18);
            p.Icon(Icons.LiveDot, 194, y + 138, 34, Color32.White.WithAlpha(pulse));
            p.Text("LIVE", 210, y + 122, 24, Palette.Text);
            p.Text(m.When + "  " + m.HomeScore + " : " + m.AwayScore, 290, y + 120, 28, Palette.Live);
        }
        else p.Text(m.When + " · " + m.Competition, 170, y + 120, 28, Palette.Secondary);

        string[] labels = ["1", "X", "2"];
        for (var k = 0; k < 3; k++)
        {
            var r = OddsRect(y, k);
            var picked = _picks.Contains((index, k));
            p.Rect(r.X, r.Y, r.W, r.H, picked ? Palette.Accent : Palette.Raised, 16);
            p.TextIn(labels[k], r.X, r.Y + 8, r.W, 36, 26, picked ? Palette.OnAccent : Palette.Secondary);
            p.TextIn(m.Odds[k].ToString("0.00", CultureInfo.InvariantCulture), r.X, r.Y + 46, r.W, 50, 34, picked ? Palette.OnAccent : Palette.Text);
            if (k == 0 && m.Trend != 0 && !picked)
                p.Icon(m.Trend > 0 ? Icons.OddsUp : Icons.OddsDown, r.X + r.W - 20, r.Y + 22, 40, m.Trend > 0 ? Palette.Positive : Palette.Live);
        }
    }

    private void DrawBottomBar(Painter p)
    {
        var now = Now;
        p.Rect(0, 1750, W, 170, Palette.Surface);
        p.Rect(0, 1750, W, 2, Palette.Line);
        var slot = W / 5;
        var ix = _tab.Value(now) * slot;
        p.Rect(ix + slot / 2 - 50, 1752, 100, 8, Palette.Accent, 4);
        (int Icon, string Label)[] tabs =
        [
            (Icons.TabSportsbook, "Sportsbook"), (Icons.TabStatistics, "Statistics"), (Icons.TabNews, "News"),
            (Icons.TabTournaments, "Tournaments"), (Icons.TabProfile, "Profile"),
        ];
        for (var i = 0; i < tabs.Length; i++)
        {
            var selected = i == _tabIndex;
            var c = selected ? Palette.Accent : Palette.Secondary;
            p.Icon(tabs[i].Icon, i * slot + slot / 2, 1822, 68, c);
            p.TextIn(tabs[i].Label, i * slot, 1862, slot, 40, 26, c);
        }
    }
}
