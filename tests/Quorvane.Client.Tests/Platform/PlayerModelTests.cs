/*
 * Checks the player's stored login data through the static PlayerModel, backed by real files in a
 * temporary home folder. Each test writes through the model, restarts the platform services so
 * that values must come from disk, and reads them back. The session is reset and the platform
 * pointed at the new folder before each test, and disposal detaches the services before the folder
 * goes.
 */
using Quorvane.Client.State;
using Quorvane.Client.Login;
using Quorvane.Client.Platform;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.Platform;

public sealed class PlayerModelTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order, so the client state is reset before the platform services
    /// are pointed at the new home.
    /// </summary>
    private readonly ClientSession _session = ClientState.ResetForTests();

    private readonly TestPlatform _platform = new();

    [Fact]
    public void AbsentKeysReadAsTheirDefaults()
    {
        Assert.False(PlayerModel.HasLogin);
        Assert.Equal("", PlayerModel.Login);
        Assert.Equal("", PlayerModel.Password);
        Assert.Equal(0, PlayerModel.LoginType);
        // The provider starts at 1, unlike the other numbers here, which start at 0.
        Assert.Equal(1, PlayerModel.Provider);
        Assert.Equal("", PlayerModel.GuestToken);
        Assert.Equal(0, PlayerModel.isFacebookLogedIn);
        Assert.Equal("", PlayerModel.fbdata);
        Assert.Null(PlayerModel.StoredFbToken());
    }

    [Fact]
    public void ValuesSurviveARestartCredentialsOutsideTheSettingsFile()
    {
        PlayerModel.Login = "alice";
        PlayerModel.Password = "pw-" + Guid.NewGuid().ToString("N");
        PlayerModel.GuestToken = "gt-" + Guid.NewGuid().ToString("N");
        // The token is stored as serialized JSON, and StoredFbToken turns it back into an object.
        // The GUIDs make each secret unique, so the file search below cannot match by chance.
        PlayerModel.fbdata = WireJson.Serialize(new FbToken { access_token = "fb-" + Guid.NewGuid().ToString("N"), user_id = "u1" });
        PlayerModel.Provider = 4;
        PlayerModel.LoginType = 1;
        PlayerModel.isFacebookLogedIn = 1;
        var secrets = new[] { PlayerModel.Password, PlayerModel.GuestToken, PlayerModel.StoredFbToken()!.access_token! };

        _platform.Restart();

        Assert.Equal("alice", PlayerModel.Login);
        Assert.Equal(secrets[0], PlayerModel.Password);
        Assert.Equal(secrets[1], PlayerModel.GuestToken);
        Assert.Equal(secrets[2], PlayerModel.StoredFbToken()!.access_token);
        Assert.Equal((4, 1, 1), (PlayerModel.Provider, PlayerModel.LoginType, PlayerModel.isFacebookLogedIn));
        // Reads every file below the home folder, so a secret in any of them is found, not only
        // one in the settings file.
        var everyFile = string.Join("\n", Directory.GetFiles(_platform.Home.Path, "*", SearchOption.AllDirectories).Select(File.ReadAllText));
        foreach (var secret in secrets) Assert.DoesNotContain(secret, everyFile, StringComparison.Ordinal);
    }

    [Fact]
    public void DeleteAllWipesSettingsAndCredentialsAndLeavesFacebookAtZero()
    {
        PlayerModel.Login = "bob";
        PlayerModel.Password = "pw";
        PlayerModel.GuestToken = "gt";
        PlayerModel.isFacebookLogedIn = 1;
        PlatformServices.Settings.SetFloat("Volume", 0);

        PlayerModel.DeleteAll();
        _platform.Restart();

        Assert.False(PlayerModel.HasLogin);
        // The stored volume was 0, so the presence of the key is checked; the value alone could be
        // mistaken for a default.
        Assert.False(PlatformServices.Settings.HasKey("Volume"));
        Assert.Equal("", PlayerModel.Password);
        Assert.Equal("", PlayerModel.GuestToken);
        // The key must exist after the wipe: an absent key also reads as 0, so the next line could
        // not tell the two apart.
        Assert.True(PlatformServices.Settings.HasKey(PlayerModel.IsFacebookLogedInKey));
        Assert.Equal(0, PlayerModel.isFacebookLogedIn);
    }

    [Fact]
    public void TheHomeFolderHoldsSettingsCredentialsAndDeviceId()
    {
        PlayerModel.Login = "carol";
        PlayerModel.Password = "pw";
        var udid = PlayerModel.UDID;

        Assert.StartsWith(_platform.Home.Path, PlatformPaths.ConfigFolder, StringComparison.Ordinal);
        Assert.True(File.Exists(_platform.SettingsFile));
        Assert.True(File.Exists(Path.Combine(PlatformPaths.ConfigFolder, EncryptedCredentialStore.FileName)));
        Assert.True(File.Exists(Path.Combine(PlatformPaths.DataFolder, DeviceServices.DeviceIdFileName)));
        _platform.Restart();
        Assert.Equal(udid, PlayerModel.UDID);
    }

    public void Dispose() => _platform.Dispose();
}
