namespace Quorvane.Client.Shell;

/// <summary>The short interface sounds of the main screen.</summary>
public enum UiSound
{
    Tap,
    Open,
    Close,
    Coins,
}

/// <summary>The audio source of the interface sounds. Implementations stay silent when there is no audio device.</summary>
public interface ISoundPlayer
{
    /// <summary>While true nothing is heard.</summary>
    bool Muted { get; set; }

    /// <summary>0 to 1.</summary>
    float Volume { get; set; }

    void Play(UiSound sound);
}

/// <summary>A player that makes no sound (headless runs, or no audio device).</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    public bool Muted { get; set; }

    public float Volume { get; set; } = 1;

    /// <summary>The sounds asked for while not muted, newest last (at most 32).</summary>
    public IReadOnlyList<UiSound> Played => _played;

    private readonly List<UiSound> _played = [];

    public void Play(UiSound sound)
    {
        if (Muted || Volume <= 0) return;
        if (_played.Count == 32) _played.RemoveAt(0);
        _played.Add(sound);
    }
}

/// <summary>The app's sound player; the host installs a real one where audio exists.</summary>
public static class SoundService
{
    /// <summary>The current session's player (silent until the host installs one).</summary>
    public static ISoundPlayer Player
    {
        get => State.ClientSession.Current.SoundPlayer ??= new SilentSoundPlayer();
        set => State.ClientSession.Current.SoundPlayer = value ?? new SilentSoundPlayer();
    }

    public static void Play(UiSound sound)
    {
        try
        {
            Player.Play(sound);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            // A sound that cannot play is not worth a broken frame.
            Diagnostics.ClientLog.Error("sound", e.Message);
        }
    }
}
