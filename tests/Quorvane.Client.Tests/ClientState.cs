using Quorvane.Client.State;

namespace Quorvane.Client.Tests;

/// <summary>The one call a client test starts with: a fresh session, as a new process has it, for this test alone.</summary>
public static class ClientState
{
    /// <summary>
    /// Starts a fresh <see cref="ClientSession"/> for the calling test (and what it starts), with the main scene's
    /// per-scene defaults; the test's previous session, if any, is shut down. Call it in the test class's constructor.
    /// </summary>
    public static ClientSession ResetForTests()
    {
        var session = ClientSession.StartFresh();
        BettingManagerScript.ResetDefaults();
        return session;
    }

    /// <summary>Shuts the test's session down (its connection closes) and goes back to the app's.</summary>
    public static void End() => ClientSession.EndFresh();
}
