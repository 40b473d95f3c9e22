namespace Quorvane.Client.Platform;

/// <summary>Push messages: the registration token and received messages. Events run on the main thread.</summary>
public interface IPushMessaging
{
    /// <summary>Raised with the registration token; a handler added late still receives it (on the next frame).</summary>
    event Action<string>? TokenReceived;

    /// <summary>Raised with the text of a received message.</summary>
    event Action<string>? MessageReceived;
}
