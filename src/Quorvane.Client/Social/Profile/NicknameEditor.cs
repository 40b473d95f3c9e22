using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using P = Quorvane.Client.Social.Profile.ProfilePalette;

namespace Quorvane.Client.Social.Profile;

using Ui = Quorvane.Ui.UI;

/// <summary>
/// The nickname editor of the profile: a field with the current name, Save and Cancel. Save sends
/// "editProfile" with the new nickname and no picture; a refusal keeps the editor open with the service's reason.
/// </summary>
public sealed class NicknameEditor : Behaviour
{
    public const int MaxLength = 32;
    public const string NotSavedText = "The nickname could not be saved. Please try again.";

    public required InputField inputNickname { get; init; }
    public required Button btnSave { get; init; }
    public required Button btnCancel { get; init; }
    public required Label txtError { get; init; }

    /// <summary>Gets the player record of an accepted rename.</summary>
    public event Action<Player>? renamed;

    public bool IsOpen => Element.ActiveSelf;

    protected override void Awake()
    {
        btnSave.OnClick.Set(Save);
        btnCancel.OnClick.Set(Close);
        inputNickname.OnSubmit.AddListener(_ => Save());
        inputNickname.OnValueChanged.AddListener(_ => txtError.Text = "");
        inputNickname.OnLimitReached.AddListener(_ => txtError.Text = $"A nickname has at most {MaxLength} characters");
    }

    public void Open(string current)
    {
        inputNickname.SetTextWithoutNotify(current);
        txtError.Text = "";
        btnSave.Interactable = true;
        Element.SetAsLastSibling();
        Element.SetActive(true);
        Shell.BackLayer.Shown(this, Close);
        inputNickname.ActivateInputField();
    }

    public void Close()
    {
        inputNickname.DeactivateInputField();
        Element.SetActive(false);
    }

    /// <summary>Sends the new name; an empty one or the same name again sends nothing.</summary>
    public void Save()
    {
        var nick = inputNickname.Text.Trim();
        if (nick.Length == 0)
        {
            txtError.Text = "Type a nickname";
            return;
        }
        if (nick == (BettingManagerScript.username ?? ""))
        {
            Close();
            return;
        }
        btnSave.Interactable = false;
        var request = new EditAvatar { request = WireRequests.EditProfile, data = new EditAvatar.Data { nickName = nick } };
        ServiceRequest.Send<Player>(WireEvents.Action, request, RefusalRule.Error, OnSaved, OnRefused, showLoader: true);
    }

    private void OnSaved(Player answer)
    {
        if (IsDestroyed) return;
        btnSave.Interactable = true;
        Close();
        renamed?.Invoke(answer);
    }

    private void OnRefused(Player? answer)
    {
        if (IsDestroyed) return;
        btnSave.Interactable = true;
        txtError.Text = answer?.error?.description is { Length: > 0 } why ? why : NotSavedText;
    }

    /// <summary>A dimmed screen with a card: the title, the field, the reason of a refusal, Cancel and Save.</summary>
    public static NicknameEditor Build(Element root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var panel = Ui.Panel(root, "panelNickname", P.Dim).Element.Stretch();
        var card = Ui.Panel(panel, "nicknameCard", P.Card, P.CardRadius).Element;
        card.Place(Anchor.Center, 0, 200, 960, 520);
        // The card's parts stack in its padding; a long refusal wraps and pushes the buttons down. The gaps under the
        // title and the reason are their rows' bottom padding.
        Ui.VerticalStack(card, spacing: 14, padding: new Padding(56, 48, 56, 48));
        var title = Ui.ListRow(card, "titleRow", 78, new Padding(0, 0, 0, 8), spacing: 0);
        title.AddText("txtNicknameTitle", "Your nickname", 52, P.Text);
        var input = Ui.InputField(card, "inputNickname", "Nickname", 42);
        input.Element.SetSize(0, 112);
        input.CharacterLimit = MaxLength;
        var errorRow = Ui.ListRow(card, "errorRow", 44 + 36, new Padding(0, 0, 0, 36), spacing: 0);
        var error = errorRow.AddText("txtNicknameError", "", 30, P.Live);
        var buttons = Ui.Line(card, "buttons", 112, spacing: 32).Element;
        var cancel = Ui.Button(buttons, "btnNicknameCancel", "Cancel", P.Raised, P.ButtonRadius, 40, P.Text);
        cancel.Element.SetSize(408, 112);
        var save = Ui.Button(buttons, "btnNicknameSave", "Save", P.Accent, P.ButtonRadius, 40, P.OnAccent);
        save.Element.SetSize(408, 112);
        var editor = panel.Add(new NicknameEditor
        {
            inputNickname = input,
            btnSave = save,
            btnCancel = cancel,
            txtError = error,
        });
        panel.SetActive(false);
        return editor;
    }
}
