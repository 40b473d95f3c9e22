/*
 * Exercises the encrypted credential store on real files in a temporary folder. A restart is
 * imitated by constructing a second store on the same folder, which has to find the key file and
 * the store file left by the first. The tests cover what reaches the disk, the Unix modes of both
 * files, recovery from damage, and what the store writes to the static client log.
 */
using System.Collections.Concurrent;
using System.Text;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Platform;

namespace Quorvane.Client.Tests.Platform;

public sealed class CredentialStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so no two cases share a folder.
    /// </summary>
    private readonly TempFolder _dir = new();

    [Theory]
    [InlineData("Password", "hunter2-secret")]
    [InlineData("GuestToken", "guest-token-abcdef")]
    [InlineData("fbdata", "{\"access_token\":\"fb1.x.y\"}")]
    public void ValuesSurviveARestartAndAreNotInTheFileInPlain(string key, string value)
    {
        new EncryptedCredentialStore(_dir.Path).Set(key, value);

        var again = new EncryptedCredentialStore(_dir.Path);
        Assert.Equal(value, again.Get(key));
        var raw = File.ReadAllBytes(again.FilePath);
        Assert.DoesNotContain(value, Encoding.UTF8.GetString(raw), StringComparison.Ordinal);
        // Also rules out a store that only encodes: the Base64 form of the value must be absent as
        // well.
        Assert.DoesNotContain(Convert.ToBase64String(Encoding.UTF8.GetBytes(value)), Encoding.UTF8.GetString(raw), StringComparison.Ordinal);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void KeyAndStoreAreReadableByTheUserOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var store = new EncryptedCredentialStore(_dir.Path);
        store.Set("Password", "x");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyFilePath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ALooseKeyFileIsTightened()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var store = new EncryptedCredentialStore(_dir.Path);
        // Adds read access for group and others, which the next constructor call has to take away
        // again.
        File.SetUnixFileMode(store.KeyFilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Opening alone must tighten the mode; nothing is set or read here.
        _ = new EncryptedCredentialStore(_dir.Path);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyFilePath));
    }

    [Fact]
    public void DeleteAllForgetsEverything()
    {
        var store = new EncryptedCredentialStore(_dir.Path);
        store.Set("Password", "a");
        store.Set("GuestToken", "b");
        store.DeleteAll();
        var again = new EncryptedCredentialStore(_dir.Path);
        Assert.Null(again.Get("Password"));
        Assert.False(again.Has("GuestToken"));
    }

    public enum Damage { FlipByte, RandomBytes, KeyMissing, KeyReplaced }

    [Theory]
    [InlineData(Damage.FlipByte)]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.KeyMissing)]
    [InlineData(Damage.KeyReplaced)]
    public void AStoreThatDoesNotOpenIsSetAsideAndStartsEmpty(Damage damage)
    {
        var store = new EncryptedCredentialStore(_dir.Path);
        store.Set("Password", "pw");
        switch (damage)
        {
            case Damage.FlipByte:
                var text = File.ReadAllText(store.FilePath);
                // The searched text is 12 characters long, so adding 20 lands on the ninth
                // character of the stored value, inside the value and not in the JSON around it.
                var at = text.IndexOf("\"Password\":\"", StringComparison.Ordinal) + 20;
                // Picks a letter that differs from the present one, so the file is sure to change
                // while staying well-formed JSON.
                var flipped = text[at] == 'A' ? 'B' : 'A';
                File.WriteAllText(store.FilePath, text[..at] + flipped + text[(at + 1)..]);
                break;
            case Damage.RandomBytes:
                File.WriteAllBytes(store.FilePath, [0xff, 0x00, 0x13, 0x37, 0x80]);
                break;
            case Damage.KeyMissing:
                File.Delete(store.KeyFilePath);
                break;
            case Damage.KeyReplaced:
                File.WriteAllBytes(store.KeyFilePath, new byte[32]);
                break;
        }

        var again = new EncryptedCredentialStore(_dir.Path);

        Assert.Null(again.Get("Password"));
        // The unreadable file is kept beside the new one under a .corrupt suffix, not thrown away.
        Assert.True(File.Exists(again.FilePath + ".corrupt"));
        // Setting a value and opening once more shows that the replacement store and its key work
        // together.
        again.Set("Password", "new");
        Assert.Equal("new", new EncryptedCredentialStore(_dir.Path).Get("Password"));
    }

    [Fact]
    public void ValuesNeverReachTheLog()
    {
        var secret = "s3cret-" + Guid.NewGuid().ToString("N");
        // Other tests log from their own threads at the same time.
        var lines = new ConcurrentQueue<string>();
        void Capture(LogLevel _, string line) => lines.Enqueue(line);
        // The event is static, so the handler has to come off in the finally block or it would go
        // on collecting lines from later tests.
        ClientLog.LineWritten += Capture;
        try
        {
            var store = new EncryptedCredentialStore(_dir.Path);
            store.Set("Password", secret);
            // Puts the secret itself where an encrypted entry belongs, so the next open meets a
            // bad entry whose text could slip into a log message.
            File.WriteAllText(store.FilePath, "{\"version\":1,\"entries\":{\"Password\":\"" + secret + "\"}}");
            _ = new EncryptedCredentialStore(_dir.Path);
        }
        finally
        {
            ClientLog.LineWritten -= Capture;
        }
        // Without any captured line the check below would pass without proving anything.
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    public void Dispose() => _dir.Dispose();
}
