using System.Security.Cryptography;
using Quorvane.Client.Diagnostics;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Platform;

/// <summary>
/// Stands in for the push-message service: a random registration token made once per run, and messages
/// that only <see cref="Deliver"/> produces (they are logged, nothing else happens).
/// </summary>
public sealed class PushMessagingStandIn : IPushMessaging
{
    private readonly Func<MainThreadQueue> _queue;
    private Action<string>? _tokenReceived;

    public PushMessagingStandIn(Func<MainThreadQueue>? queue = null)
    {
        _queue = queue ?? (() => MainThreadQueue.Default);
        Token = "standin-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    }

    public string Token { get; }

    public event Action<string>? TokenReceived
    {
        add
        {
            if (value == null) return;
            _tokenReceived += value;
            // The real service hands the token to each new subscriber shortly after it subscribes.
            _queue().Post(() =>
            {
                if (_tokenReceived?.GetInvocationList().Contains(value) == true) value(Token);
            });
        }
        remove => _tokenReceived -= value;
    }

    public event Action<string>? MessageReceived;

    /// <summary>Delivers a message as if it had been pushed. Main thread.</summary>
    public void Deliver(string text)
    {
        ClientLog.Info("push message", text);
        MessageReceived?.Invoke(text);
    }
}
