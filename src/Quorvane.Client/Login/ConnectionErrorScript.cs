using System.Collections;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Login;

/// <summary>
/// The full-screen notice of a lost connection, and the silent re-authentication once the connection is
/// back. The main screen places it (see <see cref="ConnectionErrorView"/>), subscribes <see cref="LostCon"/>
/// and <see cref="Recon"/> to the connection's events (<see cref="SubscribeToConnection"/>) and removes them
/// when it is destroyed (<see cref="UnsubscribeFromConnection"/>).
/// </summary>
public sealed class ConnectionErrorScript : Behaviour
{
    public const string TextLost = "No connection";
    public const string TextTrying = "No connection. \n App is trying to reconnect";
    public const string TextCheck = "No connection. \n Please check connection and try to reconnect the app";
    public const string TextToLogin = "Login";
    public const float StepSeconds = 5f;

    public required Label txtError { get; init; }
    public Button? btnReconnect { get; init; }

    /// <summary>Back to the login form, offered with <see cref="btnReconnect"/>.</summary>
    public Button? btnToLogin { get; init; }

    /// <summary>The spinner, hidden while the buttons are offered.</summary>
    public Element? spinner { get; init; }

    private Routine? _timing;
    private bool _subscribed;

    /// <summary>True while the notice shows.</summary>
    public bool IsShown => Element.ActiveSelf;

    protected override void Awake()
    {
        btnReconnect?.OnClick.Set(Reconnect);
        btnToLogin?.OnClick.Set(ToLogin);
    }

    protected override void OnEnable() => ActivateButton();

    protected override void OnDisable()
    {
        StopRoutine(_timing);
        _timing = null;
    }

    protected override void OnDestroy() => UnsubscribeFromConnection();

    /// <summary>Binds <see cref="LostCon"/> to the disconnect event and <see cref="Recon"/> to the connect event.</summary>
    public void SubscribeToConnection()
    {
        if (_subscribed) return;
        _subscribed = true;
        SocketConnectionManager.OnSocketDisconnect += LostCon;
        SocketConnectionManager.OnSocketReconnect += Recon;
    }

    public void UnsubscribeFromConnection()
    {
        if (!_subscribed) return;
        _subscribed = false;
        SocketConnectionManager.OnSocketDisconnect -= LostCon;
        SocketConnectionManager.OnSocketReconnect -= Recon;
    }

    /// <summary>Shows the notice (its texts start over).</summary>
    public void LostCon()
    {
        if (IsDestroyed) return;
        Show();
    }

    /// <summary>The connection is back: re-authenticate.</summary>
    public void Recon()
    {
        if (IsDestroyed) return;
        ReLogin();
    }

    /// <summary>Shows the notice above everything; a notice already up keeps its text and timing.</summary>
    public void Show()
    {
        Element.SetAsLastSibling();
        // Showing starts the timed texts (OnEnable); a further disconnect while shown changes nothing.
        Element.SetActive(true);
    }

    public void Hide() => Element.SetActive(false);

    /// <summary>Sends the re-authentication "auth" built from the stored login state.</summary>
    public void ReLogin()
    {
        // Whatever was asked before the drop has ended; its answers would belong to the old sign-in.
        ClientSession.Current.Requests.EndAll();
        var text = WireJson.Serialize(LoginRequests.ReLogin());
        if (SocketConnectionManager.gamesSocket?.Emit(WireEvents.Auth, OnLoginCallback, text) != true)
            ClientLog.Error("error to reconnect");
    }

    /// <summary>Applies the re-authentication answer: only the shared user and the stored token change.</summary>
    public void OnLoginCallback(string? answerText)
    {
        if (IsDestroyed) return;
        var user = LoginRequests.AcceptedPlayer(answerText);
        if (user == null)
        {
            // Refused: waiting would change nothing, so the player may try again or sign in anew.
            ClientLog.Error("error to reconnect");
            OfferWaysOut();
            return;
        }
        // The service's answer is the truth: balances, level and badges follow it too.
        ClientSession.Current.SignIn(user);
        if (user.token != null) PlayerModel.GuestToken = user.token;
        Hide();
        events?.RaiseReauthenticated();
    }

    /// <summary>The main screen's events; told on the main thread after a silent re-login succeeded.</summary>
    public Shell.MainScreenEvents? events { get; private set; }

    /// <summary>Hands in the main screen's events once its shell exists (it is built after this notice).</summary>
    public void Follow(Shell.MainScreenEvents screenEvents) => events = screenEvents;

    /// <summary>Starts the timed texts of the notice from the first one.</summary>
    public void ActivateButton()
    {
        StopRoutine(_timing);
        ShowWaysOut(false);
        txtError.Text = TextLost;
        _timing = StartRoutine(ChangeTexts());
    }

    /// <summary>Shows "Reconnect" and the way back to the login form in place of the spinner.</summary>
    public void OfferWaysOut()
    {
        StopRoutine(_timing);
        _timing = null;
        txtError.Text = TextCheck;
        Show();
        ShowWaysOut(true);
    }

    /// <summary>"Reconnect": signs in again at once when connected, else when the connection is back.</summary>
    public void Reconnect()
    {
        ActivateButton();
        if (SocketConnectionManager.IsConnected) ReLogin();
        else SocketConnectionManager.OpenCon(null);
    }

    /// <summary>Leaves the main screen for the login form.</summary>
    public void ToLogin()
    {
        Hide();
        (App ?? UiApp.Current)?.Scenes.LoadScene(LoginRegisterScript.SceneName);
    }

    private void ShowWaysOut(bool on)
    {
        btnReconnect?.Element.SetActive(on);
        btnToLogin?.Element.SetActive(on);
        spinner?.SetActive(!on);
    }

    private IEnumerator ChangeTexts()
    {
        yield return new WaitForSeconds(StepSeconds);
        txtError.Text = TextTrying;
        yield return new WaitForSeconds(StepSeconds);
        txtError.Text = TextCheck;
        // The text asks the player to try: give them the button.
        ShowWaysOut(true);
    }
}
