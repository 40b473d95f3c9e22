using Quorvane.Client.Platform;
using Quorvane.Protocol;

namespace Quorvane.Client.Login;

/// <summary>
/// The persisted login state: plain keys in the settings storage, credentials ("Password", "GuestToken",
/// "fbdata") in the protected credential store. Reads return the defaults below when a key is absent.
/// </summary>
public static class PlayerModel
{
    public const string LoginKey = "Login";
    public const string LoginTypeKey = "LoginType";
    public const string ProviderKey = "Provider";
    public const string IsFacebookLogedInKey = "isFacebookLogedIn";
    public const string PasswordKey = CredentialKeys.Password;
    public const string GuestTokenKey = CredentialKeys.GuestToken;
    public const string FbdataKey = CredentialKeys.Fbdata;

    private static ISettingsStorage Settings => PlatformServices.Settings;
    private static ICredentialStore Credentials => PlatformServices.Credentials;

    /// <summary>"Login": the login typed ("" for a guest).</summary>
    public static string Login
    {
        get => Settings.GetString(LoginKey, "");
        set => Settings.SetString(LoginKey, value ?? "");
    }

    public static bool HasLogin => Settings.HasKey(LoginKey);

    /// <summary>"Password" (credential store).</summary>
    public static string Password
    {
        get => Credentials.Get(PasswordKey) ?? "";
        set => Credentials.Set(PasswordKey, value ?? "");
    }

    /// <summary>"LoginType": 0 log in, 1 register.</summary>
    public static int LoginType
    {
        get => Settings.GetInt(LoginTypeKey, 0);
        set => Settings.SetInt(LoginTypeKey, value);
    }

    /// <summary>"Provider": 1 login and password, 2 Facebook, 4 guest.</summary>
    public static int Provider
    {
        get => Settings.GetInt(ProviderKey, (int)Providers.LOGIN_PASS);
        set => Settings.SetInt(ProviderKey, value);
    }

    /// <summary>"GuestToken" (credential store): the token of the last successful login.</summary>
    public static string GuestToken
    {
        get => Credentials.Get(GuestTokenKey) ?? "";
        set => Credentials.Set(GuestTokenKey, value ?? "");
    }

    /// <summary>"isFacebookLogedIn": 1 after a Facebook token was obtained, 0 after logout.</summary>
    public static int isFacebookLogedIn
    {
        get => Settings.GetInt(IsFacebookLogedInKey, 0);
        set => Settings.SetInt(IsFacebookLogedInKey, value);
    }

    /// <summary>"fbdata" (credential store): the JSON text of the last Facebook token.</summary>
    public static string fbdata
    {
        get => Credentials.Get(FbdataKey) ?? "";
        set => Credentials.Set(FbdataKey, value ?? "");
    }

    /// <summary>The device's unique identifier.</summary>
    public static string UDID => PlatformServices.Device.DeviceUniqueIdentifier;

    /// <summary>The stored Facebook token, or null when there is none or it does not parse.</summary>
    public static FbToken? StoredFbToken()
    {
        var text = fbdata;
        if (text.Length == 0) return null;
        return WireJson.TryDeserialize<FbToken>(text, out var token) ? token : null;
    }

    /// <summary>
    /// The logout wipe: every settings key (so "Volume" and "isNotch" go too) and every credential,
    /// then "isFacebookLogedIn" = 0 so the next start shows the form.
    /// </summary>
    public static void DeleteAll()
    {
        Settings.DeleteAll();
        Credentials.DeleteAll();
        isFacebookLogedIn = 0;
    }
}
