using Quorvane.Client.Net;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Platform;

/// <summary>
/// The platform services the client uses, one per kind. Each is made on first use from
/// <see cref="PlatformPaths"/> unless the host (or a test) installs its own. Main thread.
/// </summary>
public static class PlatformServices
{
    private static ISettingsStorage? _settings;
    private static ICredentialStore? _credentials;
    private static IDeviceServices? _device;
    private static IFacebookSdk? _facebook;
    private static IPushMessaging? _push;

    public static ISettingsStorage Settings
    {
        get => _settings ??= JsonSettingsStorage.OpenDefault();
        set => _settings = value;
    }

    public static ICredentialStore Credentials
    {
        get => _credentials ??= EncryptedCredentialStore.OpenDefault();
        set => _credentials = value;
    }

    public static IDeviceServices Device
    {
        get => _device ??= DeviceServices.OpenDefault();
        set => _device = value;
    }

    public static IFacebookSdk Facebook
    {
        get => _facebook ??= new FacebookStandIn(() => SocketConnectionManager._url, StandInUserId, CurrentQueue, SavedFacebookSession);
        set => _facebook = value;
    }

    public static IPushMessaging Push
    {
        get => _push ??= new PushMessagingStandIn(CurrentQueue);
        set => _push = value;
    }

    /// <summary>Forgets every service so the next use makes it again (tests, or after <see cref="PlatformPaths.Home"/> changes).</summary>
    public static void Reset()
    {
        _settings = null;
        _credentials = null;
        _device = null;
        _facebook = null;
        _push = null;
    }

    // The token of the last Facebook login, as the SDK would keep its session between runs.
    private static FacebookAccessToken? SavedFacebookSession() =>
        Credentials.Get(CredentialKeys.Fbdata) is { Length: > 0 } text && Protocol.WireJson.TryDeserialize<Protocol.FbToken>(text, out var fb)
            ? FacebookStandIn.FromWire(fb)
            : null;

    private static MainThreadQueue CurrentQueue() => SocketConnectionManager.MainQueue ?? MainThreadQueue.Default;

    // One stand-in Facebook account per device, so the same player comes back on this machine.
    private static string StandInUserId() => "device-" + Device.DeviceUniqueIdentifier;
}
