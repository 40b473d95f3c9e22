using Quorvane.Client.Net;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Platform;

/// <summary>
/// The platform services the client uses, one per kind. Each is made on first use from
/// <see cref="PlatformPaths"/> unless the host (or a test) installs its own. Main thread.
/// </summary>
public static class PlatformServices
{
    private static PlatformState S => State.ClientSession.Current.Platform;

    public static ISettingsStorage Settings
    {
        get => S.Settings ??= JsonSettingsStorage.OpenDefault();
        set => S.Settings = value;
    }

    public static ICredentialStore Credentials
    {
        get => S.Credentials ??= EncryptedCredentialStore.OpenDefault();
        set => S.Credentials = value;
    }

    public static IDeviceServices Device
    {
        get => S.Device ??= DeviceServices.OpenDefault();
        set => S.Device = value;
    }

    public static IFacebookSdk Facebook
    {
        get => S.Facebook ??= new FacebookStandIn(() => SocketConnectionManager._url, StandInUserId, CurrentQueue, SavedFacebookSession);
        set => S.Facebook = value;
    }

    public static IPushMessaging Push
    {
        get => S.Push ??= new PushMessagingStandIn(CurrentQueue);
        set => S.Push = value;
    }

    /// <summary>Forgets every service so the next use makes it again (tests, or after <see cref="PlatformPaths.Home"/> changes).</summary>
    public static void Reset()
    {
        S.ResetServices();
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
