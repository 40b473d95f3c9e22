/*
 * Checks the interface sounds at three levels: the samples UiSoundSynth makes, RaylibSoundPlayer
 * when no audio device opens, and the log of the real client on a machine without a sound card.
 * The synth tests work on 16-bit sample arrays and need no audio hardware. The player tests pass
 * in the step that opens the device, so a missing one can be imitated anywhere. Only the start-up
 * test launches a process.
 */
using Quorvane.Client.Shell;
using Quorvane.Desktop.Platform;

namespace Quorvane.Desktop.Tests;

public class UiSoundSynthTests
{
    /// <summary>
    /// Built from the enum, so a new sound joins these theories by itself; its length limits need a
    /// row of their own in EachSoundIsShort.
    /// </summary>
    public static TheoryData<UiSound> AllSounds => new(Enum.GetValues<UiSound>());

    [Theory]
    [InlineData(UiSound.Tap, 40, 100)]
    [InlineData(UiSound.Open, 100, 200)]
    [InlineData(UiSound.Close, 100, 200)]
    [InlineData(UiSound.Coins, 150, 250)]
    public void EachSoundIsShort(UiSound sound, int minMs, int maxMs)
    {
        var ms = UiSoundSynth.Samples(sound).Length * 1000.0 / UiSoundSynth.SampleRate;
        Assert.InRange(ms, minMs, maxMs);
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void EachSoundIsSoftButAudible(UiSound sound)
    {
        // The cast to int comes first because Math.Abs throws on the short value -32768. The range
        // allows peaks from 6554 to 22936.
        var peak = UiSoundSynth.Samples(sound).Max(s => Math.Abs((int)s)) / (double)short.MaxValue;
        Assert.InRange(peak, 0.2, 0.7);
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void EachSoundStartsAndEndsInSilence(UiSound sound)
    {
        var samples = UiSoundSynth.Samples(sound);
        // Half a millisecond at either end stays within 1 % of full scale: no click when the sound starts or stops.
        var edge = UiSoundSynth.SampleRate / 2000;
        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[^1]);
        // 328 is 1 % of 32767, rounded up.
        Assert.All(samples[..edge], s => Assert.InRange(Math.Abs((int)s), 0, 328));
        Assert.All(samples[^edge..], s => Assert.InRange(Math.Abs((int)s), 0, 328));
    }

    [Fact]
    public void TheSoundsDifferFromEachOther()
    {
        var all = Enum.GetValues<UiSound>().Select(UiSoundSynth.Samples).ToList();
        for (var a = 0; a < all.Count; a++)
            for (var b = a + 1; b < all.Count; b++)
                Assert.False(all[a].AsSpan().SequenceEqual(all[b]), $"sounds {a} and {b} are the same");
    }

    [Theory]
    [InlineData(UiSound.Open, true)]
    [InlineData(UiSound.Close, false)]
    public void OpenRisesAndCloseFalls(UiSound sound, bool rises)
    {
        var samples = UiSoundSynth.Samples(sound);
        // The halves are equally long, give or take a sample, so their crossing counts compare
        // like pitches. The 1.2 asks for a clear change: 50 early crossings need more than 60 late
        // ones to count as rising.
        var half = samples.Length / 2;
        var early = Crossings(samples.AsSpan(0, half));
        var late = Crossings(samples.AsSpan(half));
        Assert.True(rises ? late > early * 1.2 : early > late * 1.2, $"crossings {early} then {late}");
    }

    [Fact]
    public void CoinsAreTheBrightestSound()
    {
        // Divided by the length, because a longer sound would collect more crossings at the same
        // pitch.
        var coins = Crossings(UiSoundSynth.Samples(UiSound.Coins)) / (double)UiSoundSynth.Samples(UiSound.Coins).Length;
        foreach (var other in new[] { UiSound.Tap, UiSound.Open, UiSound.Close })
        {
            var s = UiSoundSynth.Samples(other);
            Assert.True(coins > Crossings(s) / (double)s.Length, $"{other} is brighter than the coins");
        }
    }

    // Sign changes: a rough measure of pitch.
    private static int Crossings(ReadOnlySpan<short> samples)
    {
        // Zero counts as positive, so 3, 0, -2, 4 gives two crossings: 0 to -2 and -2 to 4. Empty
        // or one-sample input gives 0.
        var n = 0;
        for (var i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0)) n++;
        return n;
    }
}

public class RaylibSoundPlayerTests
{
    /// <summary>
    /// The last three rows each break one condition alone: muted, no volume, no device.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f, true)]
    [InlineData(true, false, 0.3f, true)]
    [InlineData(true, true, 1f, false)]
    [InlineData(true, false, 0f, false)]
    [InlineData(false, false, 1f, false)]
    public void SoundIsHeardOnlyWithADeviceUnmutedAndSomeVolume(bool ready, bool muted, float volume, bool heard) =>
        Assert.Equal(heard, RaylibSoundPlayer.Audible(ready, muted, volume));

    /// <summary>
    /// Opening can fail in two ways: the delegate returns false, or it throws as it would when a
    /// native library is missing.
    /// </summary>
    public static TheoryData<string> MissingDevices => new("not ready", "throws");

    [Theory]
    [MemberData(nameof(MissingDevices))]
    public void WithoutADeviceThePlayerIsSilentLogsOnceAndNeverThrows(string how)
    {
        RaylibSoundPlayer? player = null;
        var lines = LogCapture.Run(() =>
            player = RaylibSoundPlayer.Open(how == "throws" ? () => throw new DllNotFoundException("no libasound") : () => false));

        var line = Assert.Single(lines);
        Assert.StartsWith("[info] no audio device", line, StringComparison.Ordinal);
        Assert.NotNull(player);
        Assert.False(player.IsReady);
        // Playing after Dispose is part of the check, and none of these calls may add to the one
        // line logged on opening.
        var playing = LogCapture.Run(() =>
        {
            foreach (var sound in Enum.GetValues<UiSound>()) player.Play(sound);
            player.Dispose();
            player.Play(UiSound.Tap);
        });
        Assert.Empty(playing);
    }

    /// <summary>
    /// Math.Clamp would let NaN through, so the last row pins a rule that plain clamping does not
    /// give.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeStaysBetween0And1(float set, float expected)
    {
        using var player = RaylibSoundPlayer.Open(() => false);
        player.Volume = set;
        Assert.Equal(expected, player.Volume);
    }
}

/// <summary>The real client starting on a machine without a sound card.</summary>
public class SoundStartupTests
{
    [SkippableFact]
    public void WithoutASoundCardStartUpSaysSoInOneLine()
    {
        // A missing or empty /dev/snd counts as having no sound card.
        Skip.If(Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any(), "this machine has a sound card");
        using var client = DesktopProcess.Start([]);
        Assert.True(client.WaitForLog("sounds are off"), client.Log);
        // The client is ended before its log is examined, so a repeat of the message later in the
        // run is counted too.
        client.Terminate();
        client.WaitForExit();

        var lines = client.Log.Split('\n');
        Assert.Single(lines, l => l.Contains("sounds are off", StringComparison.Ordinal));
        // Messages from ALSA and raylib themselves must stay out of the log, or the notice would
        // not be the only line about sound.
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("AUDIO:", StringComparison.Ordinal));
    }
}
