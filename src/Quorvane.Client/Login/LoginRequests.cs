using System.Globalization;
using Quorvane.Client.Platform;
using Quorvane.Protocol;

namespace Quorvane.Client.Login;

/// <summary>The "auth" records, built from the persisted login state, and the reading of their answers.</summary>
public static class LoginRequests
{
    /// <summary>Bounds of the form fields; the service refuses longer values anyway.</summary>
    public const int MaxLoginLength = 64;
    public const int MaxPasswordLength = 128;
    public const int MaxNicknameLength = 32;

    public static readonly string[] ReadPermissions = ["public_profile", "email"];

    /// <summary>The login form's request: stored login, password, type and provider; the guest token for a guest.</summary>
    public static LogInData LoginForm(string? nickName)
    {
        var provider = PlayerModel.Provider;
        return new LogInData
        {
            login = PlayerModel.Login,
            password = PlayerModel.Password,
            logInType = (LoginType)PlayerModel.LoginType,
            nickName = nickName,
            guestToken = provider == (int)Providers.GUEST ? PlayerModel.GuestToken : null,
            provider = (Providers)provider,
            udid = PlayerModel.UDID,
        };
    }

    /// <summary>The re-authentication after a reconnect: the Facebook token or the guest token, or neither.</summary>
    public static LoginSerializer ReLogin()
    {
        var provider = PlayerModel.Provider;
        var record = new LoginSerializer
        {
            login = PlayerModel.Login,
            password = PlayerModel.Password,
            logInType = Protocol.LoginType.LOGIN,
            provider = (Providers)provider,
            udid = PlayerModel.UDID,
        };
        if (provider == (int)Providers.FACEBOOK) record.fbToken = PlayerModel.StoredFbToken();
        else if (provider == (int)Providers.GUEST) record.guestToken = PlayerModel.GuestToken;
        return record;
    }

    /// <summary>The Facebook login request for a token just stored.</summary>
    public static LoginSerializer Facebook(FbToken token) => new()
    {
        logInType = (LoginType)PlayerModel.LoginType,
        provider = (Providers)PlayerModel.Provider,
        fbToken = token,
    };

    /// <summary>The wire form of an SDK access token; dates in the culture's general form, "" without a refresh time.</summary>
    public static FbToken TokenFrom(FacebookAccessToken token) => new()
    {
        permissions = "public_profile",
        expiration_timestamp = token.ExpirationTime.ToString("G", CultureInfo.CurrentCulture),
        access_token = token.TokenString,
        user_id = token.UserId,
        last_refresh = token.LastRefresh is { } refreshed ? refreshed.ToString("G", CultureInfo.CurrentCulture) : "",
    };

    /// <summary>
    /// The accepted answer's player, or null for a refusal: a non-zero <c>code</c>, text that is not a
    /// login record, or an answer without its player (nothing could be applied from it).
    /// </summary>
    public static User? AcceptedPlayer(string? answerText)
    {
        if (!WireJson.TryDeserialize<LogInData>(answerText, out var answer) || answer == null) return null;
        return answer.code == 0 ? answer.data : null;
    }
}
