using Quorvane.Client.Diagnostics;
using Quorvane.Client.Platform;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Login;

/// <summary>The Facebook step of the login screen: SDK login, then the "auth" record built from its token.</summary>
public sealed class FacebookLoginScript : Behaviour
{
    /// <summary>Raised with the JSON text of the Facebook login record.</summary>
    public event Action<string>? OnFacebookLoggedinEvent;

    /// <summary>Raised when the SDK login was cancelled or failed (the screen stays as it is).</summary>
    public event Action? OnFacebookLoginFailed;

    private static IFacebookSdk Sdk => PlatformServices.Facebook;

    /// <summary>Starts the step: initialise if needed, activate, then token or login dialog.</summary>
    public void FacebookLogin()
    {
        if (!Sdk.IsInitialized)
        {
            Sdk.Init(AfterInit);
            return;
        }
        AfterInit();
    }

    private void AfterInit()
    {
        if (IsDestroyed) return;
        Sdk.ActivateApp();
        if (Sdk.IsLoggedIn)
        {
            GetAccessToken();
            return;
        }
        Sdk.LogInWithReadPermissions(LoginRequests.ReadPermissions, LoginCallback);
    }

    /// <summary>The SDK's answer to the login dialog.</summary>
    public void LoginCallback(FacebookLoginResult result)
    {
        if (IsDestroyed) return;
        if (Sdk.IsLoggedIn)
        {
            GetAccessToken();
            return;
        }
        ClientLog.Error("Failed to Facebook login");
        OnFacebookLoginFailed?.Invoke();
    }

    /// <summary>Stores the token and the Facebook login state, then raises <see cref="OnFacebookLoggedinEvent"/>.</summary>
    public void GetAccessToken()
    {
        if (Sdk.CurrentAccessToken is not { } access)
        {
            ClientLog.Error("Failed to Facebook login");
            OnFacebookLoginFailed?.Invoke();
            return;
        }
        var token = LoginRequests.TokenFrom(access);
        PlayerModel.fbdata = WireJson.Serialize(token);
        PlayerModel.LoginType = (int)LoginType.LOGIN;
        PlayerModel.Provider = (int)Providers.FACEBOOK;
        var text = WireJson.Serialize(LoginRequests.Facebook(token));
        PlayerModel.isFacebookLogedIn = 1;
        OnFacebookLoggedinEvent?.Invoke(text);
    }
}
