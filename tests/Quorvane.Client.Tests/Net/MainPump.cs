using Quorvane.TestSupport;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Tests.Net;

/// <summary>Plays the main loop in tests: drains the queue until a condition holds.</summary>
internal static class MainPump
{
    public static void Until(MainThreadQueue queue, Func<bool> condition, string what, TimeSpan? timeout = null) =>
        Polling.Until(() =>
        {
            queue.Drain(ex => throw new Xunit.Sdk.XunitException("main-thread action failed: " + ex));
            return condition();
        }, what, timeout);

    /// <summary>Drains for a few rounds without a condition (to let stray work show up).</summary>
    public static void Settle(MainThreadQueue queue, int rounds = 20)
    {
        for (var i = 0; i < rounds; i++)
        {
            queue.Drain();
            Thread.Sleep(10);
        }
    }
}
