namespace Quorvane.Ui.Core;

/// <summary>The one time source of the client: frame time and the wall clock.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started, advanced once a frame.</summary>
    double Time { get; }

    /// <summary>Seconds the last frame took.</summary>
    float DeltaTime { get; }

    /// <summary>Frames since the clock started.</summary>
    long FrameCount { get; }

    /// <summary>The current UTC date and time.</summary>
    DateTime UtcNow { get; }

    /// <summary>The local time zone used to show dates.</summary>
    TimeZoneInfo LocalZone { get; }
}

/// <summary>A clock that only moves when told to: the loop advances it by measured frame time, tests by hand.</summary>
public sealed class ManualClock : IClock
{
    private DateTime _utcNow;

    public ManualClock(DateTime? utcStart = null, TimeZoneInfo? zone = null)
    {
        _utcNow = utcStart ?? DateTime.UtcNow;
        LocalZone = zone ?? TimeZoneInfo.Local;
    }

    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public DateTime UtcNow => _utcNow;
    public TimeZoneInfo LocalZone { get; set; }

    /// <summary>Starts a new frame that lasted <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        if (seconds < 0) seconds = 0;
        DeltaTime = seconds;
        Time += seconds;
        FrameCount++;
        _utcNow = _utcNow.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>
    /// Moves time on by <paramref name="seconds"/> without a frame: timed waits see it, frame motions do not.
    /// A host that slept through an idle stretch skips it, so the next frame's motions start smoothly.
    /// </summary>
    public void Skip(double seconds)
    {
        if (seconds <= 0) return;
        Time += seconds;
        _utcNow = _utcNow.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>Moves the wall clock without a frame (for date logic in tests).</summary>
    public void SetUtcNow(DateTime utc) => _utcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}
