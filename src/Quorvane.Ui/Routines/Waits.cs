namespace Quorvane.Ui;

/// <summary>Yield to resume after this many seconds of the app's clock. Instances can be reused.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume at the end of this frame, after the draw list is built.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield to resume on the first frame the condition holds (tested once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield to resume on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield to resume after this many frames (1 = the next frame, like yielding null).</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = frames;
}

/// <summary>
/// What a routine can yield: <c>null</c> (next frame), <see cref="Seconds"/>, <see cref="EndOfFrame"/>,
/// <see cref="Until"/>, <see cref="While"/>, a <see cref="Task"/> (resumes when it completes), another
/// <see cref="Routine"/> (when it ends) or a nested <see cref="System.Collections.IEnumerator"/> (run inline).
/// </summary>
public static class Wait
{
    public static object? Frame => null;
    public static WaitForSeconds Seconds(float seconds) => new(seconds);
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
    public static WaitForFrames Frames(int frames) => new(frames);
    public static Task Task(Task task) => task;
}
