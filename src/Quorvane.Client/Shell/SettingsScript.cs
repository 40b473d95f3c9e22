using System.Collections;
using System.Numerics;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Login;
using Quorvane.Client.Net;
using Quorvane.Client.Platform;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>
/// The settings panel: sound on or off, the notch adjustment and logout behind a confirmation strip.
/// Its rows slide in from the side once the bottom bar has raised the panel.
/// </summary>
public sealed class SettingsScript : Behaviour
{
    public const string VolumeKey = "Volume";
    public const string TextMute = "Mute";
    public const string TextUnmute = "Unmute";
    public const float OpenDelay = 0.3f;

    /// <summary>A guest has no login to come back with: said before the logout is confirmed.</summary>
    public const string TextGuestWarning =
        "You are playing as a guest. After logging out, this guest account, its chips and its bets cannot be recovered.";

    /// <summary>The rows that slide together; the first sets the distance and ends the motion.</summary>
    private List<Element> rectTransforms = [];

    public Element? rtLogOut { get; private set; }
    public Button? btnSound { get; private set; }
    public Label txtSound { get; private set; } = null!;

    /// <summary>The sound button's pictures: 0 sound on, 1 muted.</summary>
    private int[] sprSound = [ShellIcons.VolumeHigh, ShellIcons.VolumeOff];

    public IconGlyph? imgSound { get; private set; }
    public Element? imgCover { get; private set; }
    public bool isLogOutOpen { get; private set; }
    private float posX;
    public bool isStarted { get; private set; }
    private ISoundPlayer? mAudio;

    public Button? btnNotch { get; private set; }
    public Label? txtNotch { get; private set; }
    public Button? btnClose { get; private set; }

    /// <summary>"When prices change": each press moves to the next choice, stored at once.</summary>
    public Button? btnPriceChanges { get; private set; }
    public Label? txtPriceChanges { get; private set; }
    public Button? btnLogOut { get; private set; }
    public Button? btnLogOutConfirm { get; private set; }
    public Button? btnLogOutCancel { get; private set; }

    /// <summary>The guest's warning under the confirmation strip; shown with the strip when the player is a guest.</summary>
    public Element? guestWarning { get; private set; }
    public TopSettingsScript? topSettings { get; private set; }

    /// <summary>Takes the panel's elements, once, as the view builds them.</summary>
    public void Bind(Element card, Element rtLogOut, Button btnSound, Label txtSound, IconGlyph? imgSound, Button btnNotch,
        Label txtNotch, Button btnPriceChanges, Label txtPriceChanges, Button btnLogOut, Button btnLogOutConfirm,
        Button btnLogOutCancel, Button btnClose, Element guestWarning)
    {
        rectTransforms.Add(card);
        this.rtLogOut = rtLogOut;
        this.btnSound = btnSound;
        this.txtSound = txtSound;
        this.imgSound = imgSound;
        this.btnNotch = btnNotch;
        this.txtNotch = txtNotch;
        this.btnPriceChanges = btnPriceChanges;
        this.txtPriceChanges = txtPriceChanges;
        this.btnLogOut = btnLogOut;
        this.btnLogOutConfirm = btnLogOutConfirm;
        this.btnLogOutCancel = btnLogOutCancel;
        this.btnClose = btnClose;
        this.guestWarning = guestWarning;
    }

    /// <summary>The top bar whose body the notch setting moves.</summary>
    public void Connect(TopSettingsScript topSettings) => this.topSettings = topSettings;

    /// <summary>The dimming cover behind the panel.</summary>
    public void BindCover(Element cover) => imgCover = cover;

    protected override void Awake()
    {
        btnSound?.OnClick.Set(Sound);
        btnNotch?.OnClick.Set(() => topSettings?.Notch());
        btnPriceChanges?.OnClick.Set(NextPriceChangeMode);
        btnLogOut?.OnClick.Set(LogOutButton);
        btnLogOutConfirm?.OnClick.Set(LogOut);
        btnLogOutCancel?.OnClick.Set(LogOutButton);
    }

    protected override void Start()
    {
        mAudio = SoundService.Player;
        if (PlatformServices.Settings.HasKey(VolumeKey))
            BettingManagerScript.soundVolume = PlatformServices.Settings.GetFloat(VolumeKey, 1);
        ShowSound(BettingManagerScript.soundVolume != 0);
        ShowPriceChangeMode();
    }

    /// <summary>Moves "When prices change" to its next choice and keeps it.</summary>
    public void NextPriceChangeMode()
    {
        Betting.PriceChanges.Mode = Betting.PriceChanges.Next(Betting.PriceChanges.Mode);
        ShowPriceChangeMode();
        SoundService.Play(UiSound.Tap);
    }

    private void ShowPriceChangeMode()
    {
        if (txtPriceChanges != null) txtPriceChanges.Text = Betting.PriceChanges.Label(Betting.PriceChanges.Mode);
    }

    /// <summary>Toggles the sound; the label names what the next press does.</summary>
    public void Sound()
    {
        mAudio ??= SoundService.Player;
        BettingManagerScript.soundVolume = mAudio.Muted ? 1 : 0;
        ShowSound(BettingManagerScript.soundVolume != 0);
        mAudio.Volume = BettingManagerScript.soundVolume;
        PlatformServices.Settings.SetFloat(VolumeKey, BettingManagerScript.soundVolume);
        SoundService.Play(UiSound.Tap);
    }

    private void ShowSound(bool on)
    {
        if (mAudio != null) mAudio.Muted = !on;
        txtSound.Text = on ? TextMute : TextUnmute;
        if (imgSound != null) imgSound.Glyph = sprSound[on ? 0 : 1];
    }

    /// <summary>Slides the rows in (false, after a short wait) or out (true, then the cover fades).</summary>
    public void Set(bool isSettingsAlreadyOpen) => StartRoutine(Slide(isSettingsAlreadyOpen));

    private IEnumerator Slide(bool isOpen)
    {
        if (isStarted || rectTransforms.Count == 0) yield break;
        isStarted = true;
        if (!isOpen) yield return new WaitForSeconds(OpenDelay);
        var first = rectTransforms[0];
        if (posX == 0) posX = first.Width * 1.5f;
        yield return WaitForEndOfFrame.Instance;
        var x = isOpen ? posX : 0f;
        while (MathF.Abs(first.LocalPosition.X - x) > 10f)
        {
            var k = Math.Min(1f, DeltaTime * 10f);
            foreach (var row in rectTransforms)
            {
                var p = row.LocalPosition;
                row.LocalPosition = new Vector2(p.X + (x - p.X) * k, p.Y);
            }
            yield return WaitForEndOfFrame.Instance;
        }
        foreach (var row in rectTransforms) row.LocalPosition = new Vector2(x, row.LocalPosition.Y);
        if (isOpen && imgCover != null) yield return BettingManagerScript.ColorPanel(imgCover, true);
        isStarted = false;
    }

    /// <summary>True while the rows are slid in.</summary>
    public bool IsOpen => rectTransforms.Count > 0 && MathF.Abs(rectTransforms[0].LocalPosition.X) < 1f;

    /// <summary>Slides the confirmation strip in or out.</summary>
    public void LogOutButton()
    {
        SoundService.Play(UiSound.Tap);
        StartRoutine(SlideLogOut());
    }

    private IEnumerator SlideLogOut()
    {
        if (rtLogOut == null) yield break;
        yield return WaitForEndOfFrame.Instance;
        var x = isLogOutOpen ? rtLogOut.Width * 1.5f : 0f;
        isLogOutOpen = !isLogOutOpen;
        guestWarning?.SetActive(isLogOutOpen && IsGuest);
        // Over the settings panel, the back key slides the strip away first.
        if (isLogOutOpen)
            MainMenuManager.Instance?.layers.Push(rtLogOut, BackLayerKind.Panel, () => { if (isLogOutOpen) LogOutButton(); },
                () => isLogOutOpen && !IsDestroyed && MainMenuManager.Instance?.panelBottom is { IsSettingsUp: true });
        else MainMenuManager.Instance?.layers.Remove(rtLogOut);
        while (MathF.Abs(rtLogOut.LocalPosition.X - x) > 10f)
        {
            var p = rtLogOut.LocalPosition;
            rtLogOut.LocalPosition = new Vector2(p.X + (x - p.X) * Math.Min(1f, DeltaTime * 10f), p.Y);
            yield return WaitForEndOfFrame.Instance;
        }
        rtLogOut.LocalPosition = new Vector2(x, rtLogOut.LocalPosition.Y);
    }

    /// <summary>The player came in as a guest (the stored provider).</summary>
    public static bool IsGuest => PlayerModel.Provider == (int)Providers.GUEST;

    public void LogOut() => LogingOut();

    /// <summary>Tells the service the player leaves; the answer decides.</summary>
    public void LogingOut()
    {
        var text = WireJson.Serialize(new LogInData());
        ServiceRequest.SendText(WireEvents.UnAuth, text, OnLogingOutCallBack);
    }

    /// <summary>
    /// An "ok" wipes the stored settings and credentials and returns to the login. Anything else leaves the
    /// player on the main screen, which stays fully working.
    /// </summary>
    public void OnLogingOutCallBack(string? answerText)
    {
        if (answerText == null || !WireJson.TryDeserialize<LogOutData>(answerText, out var answer) || answer == null)
        {
            ClientLog.Error("logout", "no usable answer");
            return;
        }
        if (answer.message != "ok")
        {
            ClientLog.Error("logout refused", answer.description ?? "");
            return;
        }
        MainMenuManager.ClearInstance();
        PlayerModel.DeleteAll();
        App?.Scenes.LoadScene(LoginRegisterScript.SceneName);
    }
}
