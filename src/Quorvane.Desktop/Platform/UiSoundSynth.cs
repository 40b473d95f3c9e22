using Quorvane.Client.Shell;

namespace Quorvane.Desktop.Platform;

/// <summary>
/// Builds the interface sounds in code: short, soft tones at 44.1 kHz, 16-bit mono. Every note has its own
/// attack and decay and the whole sound fades to silence at both ends, so nothing clicks.
/// </summary>
public static class UiSoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The loudest sample of any sound, as a share of full scale (headroom for overlapping sounds).</summary>
    public const float Peak = 0.45f;

    private const float EdgeFadeSeconds = 0.004f;

    /// <summary>One note: start and length in seconds, pitch gliding from one frequency to another.</summary>
    private readonly record struct Note(float Start, float Length, float FromHz, float ToHz, float Gain, float Decay, float Shimmer = 0);

    /// <summary>The sound's samples, new on every call.</summary>
    public static short[] Samples(UiSound sound) => sound switch
    {
        // A brief, slightly falling blip.
        UiSound.Tap => Render(0.060f, 0.50f, [new Note(0, 0.060f, 1150, 900, 1, 55)]),
        // Two notes a fifth apart, up.
        UiSound.Open => Render(0.150f, 0.42f,
        [
            new Note(0, 0.070f, 659.3f, 659.3f, 0.9f, 30),
            new Note(0.055f, 0.095f, 987.8f, 987.8f, 1, 28),
        ]),
        // The same two notes, down.
        UiSound.Close => Render(0.150f, 0.40f,
        [
            new Note(0, 0.070f, 987.8f, 987.8f, 0.9f, 30),
            new Note(0.055f, 0.095f, 659.3f, 659.3f, 1, 28),
        ]),
        // A quick bright arpeggio; each note beats gently against a slightly detuned twin.
        UiSound.Coins => Render(0.230f, Peak,
        [
            new Note(0, 0.090f, 1318.5f, 1318.5f, 0.8f, 26, 5),
            new Note(0.045f, 0.090f, 1568.0f, 1568.0f, 0.85f, 26, 6),
            new Note(0.090f, 0.140f, 2093.0f, 2093.0f, 1, 22, 7),
        ]),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "no such sound"),
    };

    private static short[] Render(float seconds, float peak, Note[] notes)
    {
        var count = (int)(seconds * SampleRate);
        var mix = new float[count];
        foreach (var note in notes) AddNote(mix, note);

        var loudest = 0f;
        foreach (var v in mix) loudest = Math.Max(loudest, Math.Abs(v));
        var scale = loudest > 0 ? peak / loudest : 0;
        var fade = (int)(EdgeFadeSeconds * SampleRate);
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            // The whole sound rises from and falls back to exact silence.
            var edge = Math.Min(1f, Math.Min(i, count - 1 - i) / (float)fade);
            samples[i] = (short)Math.Round(mix[i] * scale * edge * short.MaxValue);
        }
        return samples;
    }

    private static void AddNote(float[] mix, Note note)
    {
        var first = (int)(note.Start * SampleRate);
        var length = Math.Min((int)(note.Length * SampleRate), mix.Length - first);
        var attack = (int)(0.004f * SampleRate);
        var release = (int)(0.012f * SampleRate);
        double phase = 0, twin = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)SampleRate;
            var progress = i / (float)length;
            var hz = note.FromHz + (note.ToHz - note.FromHz) * progress;
            phase += 2 * Math.PI * hz / SampleRate;
            twin += 2 * Math.PI * (hz + note.Shimmer) / SampleRate;

            // A soft rise, an exponential fall, and a short release so the note ends at zero.
            var envelope = Math.Min(1f, i / (float)attack) * MathF.Exp(-note.Decay * t) * Math.Min(1f, (length - 1 - i) / (float)release);
            var tone = Math.Sin(phase) + 0.18 * Math.Sin(2 * phase);
            if (note.Shimmer != 0) tone = 0.65 * tone + 0.35 * Math.Sin(twin);
            mix[first + i] += (float)(tone * envelope * note.Gain);
        }
    }
}
