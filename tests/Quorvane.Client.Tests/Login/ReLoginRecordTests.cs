/*
 * Fills PlayerModel by hand and checks which credentials LoginRequests.ReLogin puts into its
 * record for each provider. No connection is opened; the test calls the builder directly and reads
 * the result.
 */
using Quorvane.Client.Login;
using Quorvane.Client.Tests.Net;
using Quorvane.Client.Tests.Platform;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.Login;

public sealed class ReLoginRecordTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the client state is reset before the platform is
    /// created.
    /// </summary>
    private readonly Client.State.ClientSession _session = ClientState.ResetForTests();
    private readonly TestPlatform _platform = new();

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(4, false, true)]
    public void TheReauthenticationCarriesTheTokenOfItsProvider(int provider, bool fbToken, bool guestToken)
    {
        PlayerModel.Login = provider == 1 ? "bob" : "";
        PlayerModel.Password = provider == 1 ? "pw" : "";
        PlayerModel.Provider = provider;
        PlayerModel.LoginType = 1;
        // Both tokens are stored in every case, so only the provider decides: 1 sends neither, 2
        // sends fbToken and 4 sends guestToken.
        PlayerModel.GuestToken = "gt";
        PlayerModel.fbdata = WireJson.Serialize(new FbToken { permissions = "public_profile", access_token = "fb1.a.b", user_id = "u" });

        var record = LoginRequests.ReLogin();

        Assert.Equal((Providers)provider, record.provider);
        Assert.Equal(LoginType.LOGIN, record.logInType);
        Assert.Equal(fbToken, record.fbToken != null);
        Assert.Equal(guestToken ? "gt" : null, record.guestToken);
        Assert.Equal(PlayerModel.UDID, record.udid);
        if (fbToken) Assert.Equal("fb1.a.b", record.fbToken!.access_token);
    }

    public void Dispose() => _platform.Dispose();
}
