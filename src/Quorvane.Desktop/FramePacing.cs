namespace Quorvane.Desktop;

/// <summary>
/// When the window runs its next frame. A frame that changed the picture is drawn and paced to the
/// display rate; a frame that changed nothing is not drawn, and when the app is idle the window sleeps
/// until input, posted work or the app's next timed step, polling input in short slices meanwhile.
/// </summary>
public static class FramePacing
{
    /// <summary>Frame length while something moves (60 frames a second).</summary>
    public const double ActiveFrameSeconds = 1.0 / 60.0;

    /// <summary>Longest sleep without a frame, so parts that poll in their update still see time pass.</summary>
    public const double MaxIdleSeconds = 0.25;

    /// <summary>A pause between frames longer than this (a sleep, a stall) is skipped rather than stepped over.</summary>
    public const double GapSeconds = 0.05;

    /// <summary>Input is polled this often while idle: the delay before a press starts a frame.</summary>
    public const double InputPollSeconds = 1.0 / 60.0;

    /// <summary>Seconds from the start of a frame until the next one is due.</summary>
    /// <param name="active">The app wants the next frame at once.</param>
    /// <param name="nextFrameIn">The app's next timed step when idle (infinity for none).</param>
    public static double NextFrameDue(bool active, double nextFrameIn)
    {
        if (active || double.IsNaN(nextFrameIn)) return ActiveFrameSeconds;
        return Math.Clamp(nextFrameIn, ActiveFrameSeconds, MaxIdleSeconds);
    }
}
