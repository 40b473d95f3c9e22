using System.Security.Cryptography;
using System.Text;
using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.Platform;

/// <summary>
/// Device services without a phone: the identifier is a random value kept in the data folder, and a
/// vibration is reported through <see cref="Vibrated"/> so the host can shake the canvas.
/// </summary>
public sealed class DeviceServices : IDeviceServices
{
    public const string DeviceIdFileName = "device-id";

    /// <summary>The client presents itself as the Android build, the platform it was made for.</summary>
    public const int AndroidPlatformCode = 11;

    private readonly string _idFile;
    private string? _id;
    private bool _keepAwake;

    public DeviceServices(string dataFolder, int platformCode = AndroidPlatformCode)
    {
        _idFile = Path.Combine(Path.GetFullPath(dataFolder), DeviceIdFileName);
        PlatformCode = platformCode;
    }

    public static DeviceServices OpenDefault() => new(PlatformPaths.DataFolder);

    /// <summary>Raised on the main thread by every <see cref="Vibrate"/>.</summary>
    public event Action? Vibrated;

    /// <summary>Raised when <see cref="KeepAwake"/> changes (the host applies it where it can).</summary>
    public event Action<bool>? KeepAwakeChanged;

    public int PlatformCode { get; }

    public string DeviceUniqueIdentifier => _id ??= LoadOrCreateId();

    public bool KeepAwake
    {
        get => _keepAwake;
        set
        {
            if (_keepAwake == value) return;
            _keepAwake = value;
            KeepAwakeChanged?.Invoke(value);
        }
    }

    public void Vibrate() => Vibrated?.Invoke();

    private string LoadOrCreateId()
    {
        try
        {
            if (File.Exists(_idFile))
            {
                var text = File.ReadAllText(_idFile).Trim();
                if (IsValidId(text)) return text;
                AtomicFile.SetAside(_idFile);
                ClientLog.Error("device id file unreadable, a new id is made");
            }
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            ClientLog.Error("device id file unreadable", ex.Message);
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            AtomicFile.Write(_idFile, Encoding.ASCII.GetBytes(id));
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            ClientLog.Error("device id not saved; it lasts for this run", ex.Message);
        }
        return id;
    }

    private static bool IsValidId(string text) => text.Length == 32 && text.All(Uri.IsHexDigit);
}
