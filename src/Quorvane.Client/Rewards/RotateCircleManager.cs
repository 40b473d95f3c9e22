using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The prize wheel: turns to one of seven fixed angles, arriving within 0.2 s at speed 20.</summary>
public sealed class RotateCircleManager : Behaviour
{
    /// <summary>The target angle of each of the seven buttons, in degrees.</summary>
    public static readonly float[] Angles = [-77.107f, -51.27f, -25.787f, 0f, 28.054f, 51.242f, 76.508f];

    public const float Tolerance = 1f;

    public required Element fortunaTransform { get; init; }
    public bool _isStarted { get; private set; }
    public float _finalAngle { get; private set; }
    public float _currentLerpRotationTime { get; private set; }
    public float _startAngle { get; set; }
    public Button?[] buttonPlay { get; init; } = new Button?[7];
    public float speed { get; private set; } = 20;

    protected override void Start()
    {
        for (int i = 0; i < buttonPlay.Length && i < Angles.Length; i++)
        {
            float angle = Angles[i];
            buttonPlay[i]?.OnClick.Set(() => TurnWheel(angle));
        }
    }

    public void TurnWheel(float angle)
    {
        _finalAngle = angle;
        _currentLerpRotationTime = 0;
        _isStarted = true;
    }

    protected override void Update() => Step(Clock.DeltaTime);

    /// <summary>One frame of a turn.</summary>
    public void Step(float deltaTime)
    {
        if (!_isStarted) return;
        _currentLerpRotationTime += deltaTime;
        float current = Normalised(fortunaTransform.LocalRotation);
        if (current >= _finalAngle - Tolerance && current <= _finalAngle + Tolerance)
        {
            _startAngle = _finalAngle;
            _currentLerpRotationTime = 0;
            _isStarted = false;
            return;
        }
        float t = Math.Clamp(_currentLerpRotationTime * 0.25f * speed, 0f, 1f);
        fortunaTransform.LocalRotation = _startAngle + (_finalAngle - _startAngle) * t;
    }

    /// <summary>An angle in (−180, 180]: above 180 is taken minus 360.</summary>
    public static float Normalised(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        return a > 180f ? a - 360f : a;
    }
}
