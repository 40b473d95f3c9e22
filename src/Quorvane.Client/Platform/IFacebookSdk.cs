namespace Quorvane.Client.Platform;

/// <summary>The calls the Facebook login makes on the Facebook SDK. Callbacks run on the main thread.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK; <paramref name="onInitComplete"/> runs when it is ready.</summary>
    void Init(Action onInitComplete);

    void ActivateApp();

    /// <summary>True when a user is logged in with a token that has not expired.</summary>
    bool IsLoggedIn { get; }

    /// <summary>Opens the login dialog; <paramref name="callback"/> gets its result.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback);

    /// <summary>The current access token, or null.</summary>
    FacebookAccessToken? CurrentAccessToken { get; }
}

/// <summary>An access token as the SDK gives it.</summary>
public sealed record FacebookAccessToken(string TokenString, string UserId, DateTime ExpirationTime, DateTime? LastRefresh);

/// <summary>The outcome of a login dialog: cancelled, failed (with a reason) or a token.</summary>
public sealed record FacebookLoginResult(bool Cancelled, string? Error, FacebookAccessToken? AccessToken)
{
    public static FacebookLoginResult Cancel() => new(true, null, null);

    public static FacebookLoginResult Fail(string error) => new(false, error, null);

    public static FacebookLoginResult Success(FacebookAccessToken token) => new(false, null, token);
}

/// <summary>The player's answer to the stand-in's "Continue with Facebook" step.</summary>
public interface IFacebookConsentPrompt
{
    /// <summary>Shows the step; <paramref name="answer"/> runs once with true (continue) or false (cancel).</summary>
    void Ask(string displayName, Action<bool> answer);
}
