using System.Collections;
using System.Globalization;
using Quorvane.Client.Net;
using Quorvane.Client.Platform;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Login;

/// <summary>
/// The start-up overlay of the login screen: progress to one half of <see cref="loadTime"/>, then waits
/// for the connection and picks the automatic login (Facebook, guest, login and password, or the form).
/// </summary>
public sealed class MenuScript : Behaviour
{
    public required Image imgLoad { get; init; }
    public required Label txtPercent { get; init; }
    public required Element txtError { get; init; }
    public required Element skeletonConnect { get; init; }

    /// <summary>Seconds of the whole progress; the overlay runs to half of it before the connection.</summary>
    public float loadTime { get; private set; } = 3f;

    /// <summary>The highest percentage shown so far (never above 49 before the connection is open).</summary>
    public int ShownPercent { get; private set; }

    /// <summary>True once the overlay stepped aside for the form.</summary>
    public bool IsHidden => !Element.ActiveSelf;

    /// <summary>True while the progress has reached its half and the overlay waits for the connection.</summary>
    public bool IsWaitingForConnection { get; private set; }

    protected override void Start()
    {
        txtError.SetActive(false);
        skeletonConnect.SetActive(false);
        PlatformServices.Device.KeepAwake = true;
        SocketConnectionManager.OpenCon(null);
        if (LoginRegisterScript.Instance is { } screen)
        {
            screen.LoginRefused += Hide;
            screen._facebookLoginScript.OnFacebookLoginFailed += Hide;
        }
        StartRoutine(Loading());
    }

    protected override void OnDestroy()
    {
        if (LoginRegisterScript.Instance is { } screen)
        {
            screen.LoginRefused -= Hide;
            screen._facebookLoginScript.OnFacebookLoginFailed -= Hide;
        }
    }

    private IEnumerator Loading()
    {
        var t = 0f;
        while (t < loadTime * 0.5f)
        {
            ShowPercent((int)(t / loadTime * 100));
            t += DeltaTime;
            yield return null;
        }
        if (!IsOpen())
        {
            skeletonConnect.SetActive(true);
            IsWaitingForConnection = true;
            yield return new WaitUntil(IsOpen);
            IsWaitingForConnection = false;
            skeletonConnect.SetActive(false);
        }
        ChooseAutomaticLogin();
    }

    private static bool IsOpen() => SocketConnectionManager.gamesSocket?.IsOpen == true;

    private void ShowPercent(int p)
    {
        ShownPercent = Math.Max(ShownPercent, p);
        txtPercent.Text = p.ToString(CultureInfo.InvariantCulture) + "%";
        imgLoad.FillAmount = p / 100f;
    }

    private void ChooseAutomaticLogin()
    {
        var screen = LoginRegisterScript.Instance;
        if (screen == null) return;
        if (PlayerModel.isFacebookLogedIn == 1) screen.FacebookLogin();
        else if (PlayerModel.Provider == (int)Providers.GUEST) screen.Login((int)Providers.GUEST, (int)LoginType.LOGIN);
        else if (PlayerModel.Login.Length == 0 || PlayerModel.Password.Length == 0) Hide();
        else screen.Login((int)Providers.LOGIN_PASS, (int)LoginType.LOGIN);
    }

    // A refused or cancelled automatic login leaves the form (with its error mark) to the player.
    private void Hide()
    {
        if (IsDestroyed || !Element.ActiveSelf) return;
        Element.SetActive(false);
    }
}
