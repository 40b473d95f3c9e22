namespace Quorvane.Client.Platform;

/// <summary>The platform services, home folder and picture files of one client session.</summary>
public sealed class PlatformState
{
    public ISettingsStorage? Settings { get; set; }
    public ICredentialStore? Credentials { get; set; }
    public IDeviceServices? Device { get; set; }
    public IFacebookSdk? Facebook { get; set; }
    public IPushMessaging? Push { get; set; }

    /// <summary>The base folder set by the host or a test; null means the environment's or the user's usual folders.</summary>
    public string? Home { get; set; }

    public string? PicturesFolder { get; set; }
    public bool HasCamera { get; set; }

    /// <summary>A file was dropped onto the window (main thread).</summary>
    public event Action<string>? FileDropped;

    internal void Drop(string path) => FileDropped?.Invoke(path);

    /// <summary>Forgets every service so the next use makes it again.</summary>
    public void ResetServices()
    {
        Settings = null;
        Credentials = null;
        Device = null;
        Facebook = null;
        Push = null;
    }
}
