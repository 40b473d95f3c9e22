namespace Quorvane.TestSupport;

/// <summary>
/// The one polling loop of the test projects: checks a condition until it holds or a time limit
/// passes, optionally doing a step of work (a frame, a queue drain) between checks.
/// </summary>
internal static class Polling
{
    /// <summary>Long enough for a loaded CI machine; a passing test never waits for it.</summary>
    public static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);

    /// <summary>Waits until <paramref name="condition"/> holds; fails the test, naming <paramref name="what"/>, when time runs out.</summary>
    public static void Until(Func<bool> condition, string what, TimeSpan? timeout = null, Action? step = null, int pollMilliseconds = 5)
    {
        if (!TryUntil(condition, timeout, step, pollMilliseconds))
            throw new Xunit.Sdk.XunitException("gave up waiting for: " + what);
    }

    /// <summary>Waits until <paramref name="condition"/> holds; false when time runs out first.</summary>
    public static bool TryUntil(Func<bool> condition, TimeSpan? timeout = null, Action? step = null, int pollMilliseconds = 5)
    {
        var limit = DateTime.UtcNow + (timeout ?? Generous);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) return false;
            step?.Invoke();
            Thread.Sleep(pollMilliseconds);
        }
        return true;
    }

    /// <summary>As <see cref="TryUntil"/>, without blocking the thread.</summary>
    public static async Task<bool> TryUntilAsync(Func<bool> condition, TimeSpan? timeout = null, int pollMilliseconds = 10)
    {
        var limit = DateTime.UtcNow + (timeout ?? Generous);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) return false;
            await Task.Delay(pollMilliseconds);
        }
        return true;
    }
}
