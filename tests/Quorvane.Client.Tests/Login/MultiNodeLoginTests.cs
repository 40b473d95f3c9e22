/*
 * Runs a second service node beside the one the base class starts and stops the first while a
 * guest is logged in. The client knows both addresses and must move to the other node and sign in
 * there by itself. Both nodes use one data folder, so the token issued by the first is known to
 * the second and leads to the same player.
 */
using Quorvane.Client.Net;
using Quorvane.Client.Login;
using Quorvane.Server;
using Quorvane.Server.Features.Accounts;

namespace Quorvane.Client.Tests.Login;

/// <summary>Two nodes of one service (one data folder): when the client's node stops, it signs in again on the other.</summary>
public sealed class MultiNodeLoginTests : LoginTestBase
{
    [Fact]
    public async Task WhenItsNodeStopsTheClientSignsInAgainOnTheNextNode()
    {
        await using var second = new GameServiceHost(new GameServiceOptions
        {
            DataFolder = ServiceData.Path, ListenUrl = "http://127.0.0.1:0", ConfigureLogging = _ => { },
            // Accounts only: one simulation of the shared world is enough.
            Modules = [new AccountsModule()],
        });
        await second.StartAsync();
        StartClient(alternateUrls: [second.Url]);
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        var firstLogin = Json(Auths()[0].Answer!);
        Assert.Equal(ServiceUrl + "/socket.io/", SocketConnectionManager.manager!.CurrentUrl);

        // Also the index of the first auth recorded after the stop, which is the sign-in on the
        // second node.
        var authsBefore = Auths().Count;
        await StopServiceAsync();
        // Waits for the notice to go as well, since an answer alone does not show that the client
        // has handled it.
        Until(() => Auths().Count > authsBefore && Auths()[authsBefore].Answered && !Host.IsVisible("connectionErrorScript"),
            "the login again on the second node");

        Assert.Equal(second.Url + "/socket.io/", SocketConnectionManager.manager!.CurrentUrl);
        var again = Json(Auths()[authsBefore].Answer!);
        Assert.Equal(0, (int)again["code"]!);
        Assert.Equal((int)firstLogin["data"]!["playerId"]!, (int)again["data"]!["playerId"]!);
        Assert.Equal((string?)again["data"]!["token"], PlayerModel.GuestToken);
        Assert.Equal((string?)firstLogin["data"]!["token"], (string?)Json(Auths()[authsBefore].Text)["guestToken"]);
    }
}
