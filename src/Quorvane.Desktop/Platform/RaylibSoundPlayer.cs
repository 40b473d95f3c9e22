using Quorvane.Client.Shell;
using Raylib_cs;

namespace Quorvane.Desktop.Platform;

/// <summary>
/// Plays the interface sounds through raylib's audio device. Without a device (or before <see cref="Open()"/>)
/// it stays silent; it never throws from <see cref="Play"/>.
/// </summary>
public sealed class RaylibSoundPlayer : ISoundPlayer, IDisposable
{
    private readonly Dictionary<UiSound, Sound> _sounds = [];
    private bool _deviceOpen;
    private float _volume = 1;

    public bool Muted { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>True once the device is open and the sounds are loaded.</summary>
    public bool IsReady => _deviceOpen && _sounds.Count > 0;

    /// <summary>Opens the default audio device (once, after the window exists) and loads the sounds.</summary>
    public static RaylibSoundPlayer Open() => Open(OpenDevice);

    /// <summary>
    /// Opens through <paramref name="openDevice"/>, which answers whether a device is ready; a device that is
    /// missing or fails leaves a silent player and one information line.
    /// </summary>
    public static RaylibSoundPlayer Open(Func<bool> openDevice)
    {
        ArgumentNullException.ThrowIfNull(openDevice);
        var player = new RaylibSoundPlayer();
        bool ready;
        try
        {
            ready = openDevice();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            DesktopLog.Info($"no audio device ({ex.GetBaseException().Message}); sounds are off");
            return player;
        }
        if (!ready)
        {
            DesktopLog.Info("no audio device; sounds are off");
            return player;
        }
        player._deviceOpen = true;
        player.LoadAll();
        return player;
    }

    /// <summary>Whether a sound is heard now.</summary>
    public static bool Audible(bool ready, bool muted, float volume) => ready && !muted && volume > 0;

    public void Play(UiSound sound)
    {
        if (!Audible(IsReady, Muted, Volume) || !_sounds.TryGetValue(sound, out var s)) return;
        Raylib.SetSoundVolume(s, Volume);
        Raylib.PlaySound(s);
    }

    /// <summary>Unloads the sounds and closes the device it opened.</summary>
    public void Dispose()
    {
        if (!_deviceOpen) return;
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }

    private static bool OpenDevice()
    {
        // Without a sound card, ALSA and raylib each explain it at length; our one line says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return AlsaQuiet.While(() =>
            {
                // A failed start cleans up after itself, so there is nothing to close then.
                Raylib.InitAudioDevice();
                return Raylib.IsAudioDeviceReady();
            });
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private unsafe void LoadAll()
    {
        foreach (var sound in Enum.GetValues<UiSound>())
        {
            var samples = UiSoundSynth.Samples(sound);
            fixed (short* data = samples)
            {
                // raylib copies the samples into its own buffer.
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = UiSoundSynth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                var loaded = Raylib.LoadSoundFromWave(wave);
                if (Raylib.IsSoundValid(loaded)) _sounds[sound] = loaded;
            }
        }
        if (_sounds.Count == 0) DesktopLog.Info("the interface sounds could not be loaded; sounds are off");
    }
}
