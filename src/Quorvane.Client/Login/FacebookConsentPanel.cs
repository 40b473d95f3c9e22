using Quorvane.Client.Platform;
using Quorvane.Ui;

namespace Quorvane.Client.Login;

/// <summary>The Facebook stand-in's "Continue with Facebook" step, shown over the login screen.</summary>
public sealed class FacebookConsentPanel : Behaviour, IFacebookConsentPrompt
{
    public required Label txtName { get; init; }
    public required Button btnContinue { get; init; }
    public required Button btnCancel { get; init; }
    /// <summary>
    /// Set only while a question is open; null means nobody is waiting.
    /// </summary>
    private Action<bool>? _answer;

    protected override void Awake()
    {
        btnContinue.OnClick.Set(() => Answer(true));
        btnCancel.OnClick.Set(() => Answer(false));
        if (PlatformServices.Facebook is FacebookStandIn standIn) standIn.Prompt = this;
        Element.SetActive(false);
    }

    protected override void Update()
    {
        if (App?.BackPressed != true) return;
        App.UseBack();
        Answer(false);
    }

    protected override void OnDestroy()
    {
        // Unregisters only itself, so another panel that has since become the prompt stays
        // registered.
        if (PlatformServices.Facebook is FacebookStandIn standIn && standIn.Prompt == this) standIn.Prompt = null;
        // A step left open when the screen goes counts as cancelled.
        var answer = _answer;
        _answer = null;
        answer?.Invoke(false);
    }

    public void Ask(string displayName, Action<bool> answer)
    {
        _answer = answer;
        txtName.Text = displayName;
        Element.SetAsLastSibling();
        Element.SetActive(true);
    }

    private void Answer(bool accepted)
    {
        // Cleared before the call, so a second click reports nothing and a callback that asks
        // again keeps its new question.
        var answer = _answer;
        _answer = null;
        Element.SetActive(false);
        answer?.Invoke(accepted);
    }
}
