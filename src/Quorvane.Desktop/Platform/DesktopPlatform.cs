using Quorvane.Client.Diagnostics;
using Quorvane.Client.Platform;

namespace Quorvane.Desktop.Platform;

/// <summary>
/// Installs the desktop's platform services: the settings file and the encrypted credential store in the
/// user's config folder, the device id in the data folder, vibration as a canvas shake and the
/// keep-awake request. <see cref="PlatformPaths.HomeVariable"/> moves all of it under one folder.
/// </summary>
public static class DesktopPlatform
{
    /// <summary>The shake that vibrations start; the game reads it every frame.</summary>
    public static CanvasShake Shake { get; } = new();

    public static DeviceServices Install()
    {
        PlatformPaths.Apply();
        // A log opened before the home was chosen would keep writing where it started.
        ClientLog.FilePath = Path.Combine(PlatformPaths.DataFolder, ClientLog.FileName);
        PlatformServices.Reset();
        PlatformServices.Settings = JsonSettingsStorage.OpenDefault();
        PlatformServices.Credentials = EncryptedCredentialStore.OpenDefault();
        var device = new DeviceServices(PlatformPaths.DataFolder);
        device.Vibrated += Shake.Start;
        device.KeepAwakeChanged += KeepAwake.Apply;
        PlatformServices.Device = device;
        ClientLog.Info("settings in " + PlatformPaths.ConfigFolder + ", data in " + PlatformPaths.DataFolder);
        return device;
    }

    /// <summary>Where the embedded game service keeps its database and log.</summary>
    public static string ServiceFolder => Path.Combine(PlatformPaths.DataFolder, Game.EmbeddedService.FolderName);
}
