using Quorvane.Client.Diagnostics;
using Quorvane.Protocol;

namespace Quorvane.Client.Shell;

/// <summary>Events of one main screen; features subscribe when built and the screen goes away with them.</summary>
public sealed class MainScreenEvents
{
    /// <summary>The connection came back and the player is signed in again: screens that follow live data ask for it again.</summary>
    public event Action? Reauthenticated;

    /// <summary>The top bar took a player's new balances.</summary>
    public event Action<Player>? BalanceUpdated;

    public void RaiseReauthenticated() => RaiseEach(Reauthenticated, l => l(), "after re-login");

    public void RaiseBalanceUpdated(Player player) => RaiseEach(BalanceUpdated, l => l(player), "after balance update");

    // One screen that fails must not keep the others from catching up.
    private static void RaiseEach<T>(T? handlers, Action<T> call, string what) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var listener in handlers.GetInvocationList().Cast<T>())
        {
            try { call(listener); }
            catch (Exception ex) { ClientLog.Error(what, ex.ToString()); }
        }
    }
}
