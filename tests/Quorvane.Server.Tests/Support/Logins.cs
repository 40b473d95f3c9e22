/*
 * Builds the login records that tests send, and offers GuestAsync as the short way to log a
 * connected client in as a guest and get its user back.
 */
using Quorvane.Protocol;

namespace Quorvane.Server.Tests.Support;

/// <summary>Login records as the client builds them.</summary>
public static class Logins
{
    /// <summary>A guest login; a new guest comes from a device of its own unless <paramref name="udid"/> names one.</summary>
    public static LogInData Guest(string? token, string? udid = null) => new()
    {
        login = "", password = "", provider = Providers.GUEST, guestToken = token, udid = udid ?? "test-device-" + Guid.NewGuid().ToString("N")[..12],
    };

    /// <summary>
    /// Register and Password use the same fixed udid, so all their logins name one device, unlike
    /// Guest.
    /// </summary>
    public static LogInData Register(string login, string password, string? nick) => new()
    {
        login = login, password = password, nickName = nick, provider = Providers.LOGIN_PASS, logInType = LoginType.REGISTR, udid = "test-device",
    };

    public static LogInData Password(string login, string password) => new()
    {
        login = login, password = password, provider = Providers.LOGIN_PASS, logInType = LoginType.LOGIN, udid = "test-device",
    };

    public static LoginSerializer Facebook(FbToken token) => new() { provider = Providers.FACEBOOK, fbToken = token };

    /// <summary>
    /// Twelve hex digits of a new Guid keep logins apart when tests share a database.
    /// </summary>
    public static string UniqueLogin(string prefix = "user") => prefix + "_" + Guid.NewGuid().ToString("N")[..12];

    public static async Task<User> GuestAsync(TestClient client)
    {
        // A code other than 0 fails the calling test here, before the answer's data is used.
        var answer = await client.EmitAsync<LogInData>(WireEvents.Auth, Guest(""));
        Assert.Equal(0, answer.code);
        return answer.data!;
    }
}
