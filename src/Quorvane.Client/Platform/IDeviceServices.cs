namespace Quorvane.Client.Platform;

/// <summary>Device services: identity, vibration, keeping the screen awake and the platform code.</summary>
public interface IDeviceServices
{
    /// <summary>The device's unique identifier; the same across runs.</summary>
    string DeviceUniqueIdentifier { get; }

    /// <summary>The platform's code as the service knows it (11 Android, 8 iOS).</summary>
    int PlatformCode { get; }

    /// <summary>True while the screen is asked to stay on.</summary>
    bool KeepAwake { get; set; }

    /// <summary>One short vibration.</summary>
    void Vibrate();
}
