using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>
/// The turning sport wheel: its holders, the ring of items, the chosen sport's name and picture,
/// and the rotation towards a target angle, one step per frame.
/// </summary>
public sealed class SportWheelScript : Behaviour
{
    public Label? sportTypeText { get; init; }
    public IconGlyph? sportTypeImage { get; init; }
    public List<SportBookHolder> sportBookHolders { get; init; } = [];
    public List<SportBookHolder> sportBookHoldersTopToBottom { get; init; } = [];
    public Element? centerToAchive { get; init; }
    public Element transformToRotate { get; init; } = null!;
    public State.LinkedList<SportBookItem>? _linkedList { get; private set; }

    public bool _isStarted { get; private set; }
    public float _finalAngle { get; private set; }
    public float _currentLerpRotationTime { get; private set; }
    public float _startAngle { get; set; } = 90;
    public float speed { get; private set; } = 20;

    /// <summary>The ring of wheel items, made empty on first use.</summary>
    public State.LinkedList<SportBookItem> LinkedListSportBook => _linkedList ??= new State.LinkedList<SportBookItem>();

    /// <summary>Whether the ring has been made (the first sports answer with sports fills it).</summary>
    public bool HasRing => _linkedList?.head != null;

    // A new main screen starts with no chosen item and no turn running.
    protected override void Awake() => SportBookItem.ResetWheelState();

    public void TurnCircle(float angle)
    {
        _currentLerpRotationTime = 0;
        _finalAngle = angle;
        _isStarted = true;
    }

    /// <summary>The wheel's z angle in (-180, 180].</summary>
    public float WheelAngle => SignedAngle(transformToRotate.LocalRotation);

    /// <summary>The wheel's z angle in [0, 360).</summary>
    public float WheelAngle360 => ((transformToRotate.LocalRotation % 360f) + 360f) % 360f;

    public static float SignedAngle(float degrees)
    {
        var a = ((degrees % 360f) + 360f) % 360f;
        return a > 180f ? a - 360f : a;
    }

    protected override void Update() => RotationStep(DeltaTime);

    /// <summary>One frame of the turn: a linear blend that arrives after 1 / (0.25 × speed) seconds.</summary>
    public void RotationStep(float frameTime)
    {
        if (!_isStarted) return;
        App?.RequestFrame();
        _currentLerpRotationTime += frameTime;
        var z = WheelAngle;
        if (MathF.Abs(z - _finalAngle) <= 0.1f)
        {
            _currentLerpRotationTime = 0;
            _isStarted = false;
            _startAngle = _finalAngle;
            return;
        }
        var t = Math.Clamp(_currentLerpRotationTime * 0.25f * speed, 0f, 1f);
        transformToRotate.LocalRotation = _startAngle + (_finalAngle - _startAngle) * t;
    }

    /// <summary>Degrees between neighbours of the ring on the wheel.</summary>
    public const float Spacing = 26f;

    /// <summary>
    /// After a turn the wheel is laid out again around the chosen item: it sits at angle 0 with the wheel at rest
    /// at 0, the items after it in the ring below and those before it above, a <see cref="Spacing"/> apart. Every
    /// item keeps where it shows except the one that wraps round from the far end, so the ring has no end: from
    /// the top item the next step up is the bottom item, one step away instead of a swing across the wheel.
    /// </summary>
    public void Reseat(SportBookItem chosen)
    {
        ArgumentNullException.ThrowIfNull(chosen);
        if (!HasRing) return;
        var ring = LinkedListSportBook;
        var start = ring.head!;
        var node = start;
        do
        {
            if (ReferenceEquals(node.data, chosen)) break;
            node = node.next;
        } while (node != start);
        if (!ReferenceEquals(node.data, chosen)) return;

        var items = new List<SportBookItem>();
        var walk = node;
        do
        {
            if (walk.data is { IsDestroyed: false } item) items.Add(item);
            walk = walk.next;
        } while (walk != node);
        var n = items.Count;
        for (var i = 0; i < n; i++)
        {
            // i steps after the chosen one: the first half below, the rest above (they come before it).
            var steps = i <= n / 2 ? i : i - n;
            var angle = -steps * Spacing;
            var item = items[i];
            item.positionZTogo = -angle;
            foreach (var holder in sportBookHolders)
            {
                if (!ReferenceEquals(holder.sportBookItem, item)) continue;
                holder.positionZTogo = -angle;
                holder.Element.AnchoredPosition = SportBookItemViews.Polar(SportBookView.WheelRadius, angle);
            }
        }
        _isStarted = false;
        _currentLerpRotationTime = 0;
        transformToRotate.LocalRotation = 0;
        _startAngle = 0;
        _finalAngle = 0;
        CounterTurnItems();
    }

    /// <summary>Turns every wheel item back so its content stays upright.</summary>
    public void CounterTurnItems()
    {
        var upright = MathF.Abs(360f - WheelAngle360);
        foreach (var holder in sportBookHolders)
            if (holder.sportBookItem is { IsDestroyed: false } item) item.Element.LocalRotation = upright;
    }
}
