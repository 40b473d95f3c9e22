/*
 * Runs the JSON settings storage on a real file in a temporary folder, one folder per test case.
 * Values are written through one instance and read through a second one on the same path, which
 * shows that each Set reaches the disk without a separate save. Further tests cover defaults,
 * deletion, damaged files and the credential keys that the storage refuses to take.
 */
using System.Text.Json.Nodes;
using Quorvane.Client.Platform;

namespace Quorvane.Client.Tests.Platform;

public sealed class SettingsStorageTests : IDisposable
{
    private readonly TempFolder _dir = new();

    private string SettingsPath => _dir.File(JsonSettingsStorage.FileName);

    [Theory]
    [InlineData("s", "text")]
    [InlineData("unicode", "Žluťoučký 🐎")]
    [InlineData("empty", "")]
    public void StringsSurviveARestart(string key, string value)
    {
        new JsonSettingsStorage(SettingsPath).SetString(key, value);
        var again = new JsonSettingsStorage(SettingsPath);
        // A stored empty string still counts as present; GetString must return it and not the
        // default.
        Assert.True(again.HasKey(key));
        Assert.Equal(value, again.GetString(key, "default"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void IntsSurviveARestart(int value)
    {
        new JsonSettingsStorage(SettingsPath).SetInt("i", value);
        // The default of 42 is none of the tested values, so a lost value cannot pass for a stored
        // one. This matters most for 0.
        Assert.Equal(value, new JsonSettingsStorage(SettingsPath).GetInt("i", 42));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void FloatsReadBackInTheSameRunAndAfterARestart(float value)
    {
        var first = new JsonSettingsStorage(SettingsPath);
        first.SetFloat("f", value);
        // The first read is served by the instance that wrote the value, the second by one that
        // had to parse it from the file; both must give the same float.
        Assert.Equal(value, first.GetFloat("f", 9f));
        Assert.Equal(value, new JsonSettingsStorage(SettingsPath).GetFloat("f", 9f));
    }

    [Fact]
    public void AbsentOrMistypedKeysReturnTheDefault()
    {
        var s = new JsonSettingsStorage(SettingsPath);
        s.SetString("text", "abc");
        Assert.False(s.HasKey("missing"));
        Assert.Equal("d", s.GetString("missing", "d"));
        Assert.Equal(5, s.GetInt("missing", 5));
        // The key exists but holds text. A number read from it falls back to the default and does
        // not throw.
        Assert.Equal(5, s.GetInt("text", 5));
        Assert.Equal(2.5f, s.GetFloat("text", 2.5f));
    }

    [Fact]
    public void DeleteAllRemovesEveryKeyAlsoOnDisk()
    {
        var s = new JsonSettingsStorage(SettingsPath);
        s.SetString("a", "1");
        s.SetInt("b", 2);
        s.DeleteAll();
        Assert.False(s.HasKey("a"));
        var again = new JsonSettingsStorage(SettingsPath);
        Assert.False(again.HasKey("a"));
        Assert.False(again.HasKey("b"));
    }

    [Fact]
    public void TheFileIsOneJsonObjectAndNoTempFilesStay()
    {
        var s = new JsonSettingsStorage(SettingsPath);
        for (var i = 0; i < 20; i++) s.SetInt("k" + i, i);
        var obj = Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllText(SettingsPath)));
        Assert.Equal(19, (int)obj["k19"]!);
        // After twenty saves the settings file must be alone in the folder, so no save may leave a
        // helper file behind.
        Assert.Equal([JsonSettingsStorage.FileName], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Two of these are valid JSON whose root is not an object, one breaks off in the middle, and
    /// "random" is a marker that the test swaps for generated bytes. They must all be treated
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("random")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Login\":")]
    [InlineData("\"just a string\"")]
    public void ACorruptFileIsSetAsideAndDefaultsApply(string content)
    {
        var original = content == "random" ? RandomBytes() : System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(SettingsPath, original);

        var s = new JsonSettingsStorage(SettingsPath);

        Assert.False(s.HasKey("Login"));
        Assert.Equal(1, s.GetInt("Provider", 1));
        // The rejected file is kept byte for byte under a second name, and the storage then works
        // on as if it were new.
        Assert.Equal(original, File.ReadAllBytes(SettingsPath + ".corrupt"));
        s.SetString("Login", "after");
        Assert.Equal("after", new JsonSettingsStorage(SettingsPath).GetString("Login"));
    }

    [Theory]
    [InlineData("Password")]
    [InlineData("GuestToken")]
    [InlineData("fbdata")]
    public void CredentialsAreRefused(string key)
    {
        var s = new JsonSettingsStorage(SettingsPath);
        Assert.Throws<ArgumentException>(() => s.SetString(key, "secret"));
        // Holds both when the refused call created no file and when a file exists without the
        // value in it.
        Assert.False(File.Exists(SettingsPath) && File.ReadAllText(SettingsPath).Contains("secret", StringComparison.Ordinal));
    }

    private static byte[] RandomBytes()
    {
        var bytes = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    public void Dispose() => _dir.Dispose();
}
