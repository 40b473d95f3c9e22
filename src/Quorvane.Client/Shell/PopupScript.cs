using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>The message popup of the main screen: one text and one button.</summary>
public sealed class PopupScript : Behaviour
{
    public const string CancelText = "Cancel";

    public Label txtInfo { get; private set; } = null!;
    public Button btnOK { get; private set; } = null!;

    /// <summary>The second button of a question; hidden for a plain message.</summary>
    public Button? btnCancel { get; private set; }

    /// <summary>The button's label: the first text label inside it.</summary>
    public Label? ButtonLabel => btnOK?.Element.GetInChildren<Label>(true);

    public bool IsShown => Element.ActiveSelf;

    /// <summary>The main screen's layers: a showing popup is the first thing the back key closes.</summary>
    public BackLayers? layers { get; private set; }

    /// <summary>Takes the popup's text and buttons, once, as the view builds them.</summary>
    public void Bind(Label txtInfo, Button btnOK, Button? btnCancel)
    {
        this.txtInfo = txtInfo;
        this.btnOK = btnOK;
        this.btnCancel = btnCancel;
    }

    /// <summary>The main screen's layers, on which a showing popup is pushed.</summary>
    public void UseLayers(BackLayers layers) => this.layers = layers;

    protected override void Awake()
    {
        // Until a caller replaces it, the button closes the popup.
        if (btnOK != null && btnOK.OnClick.Count == 0) btnOK.OnClick.AddListener(Close);
        btnCancel?.OnClick.Set(Close);
    }

    /// <summary>
    /// Asks a question: <paramref name="textButton"/> runs <paramref name="callback"/>; Cancel (or the back key)
    /// closes the popup and does nothing else.
    /// </summary>
    public void Ask(string textPopup, string textButton, Action? callback)
    {
        Set(textPopup, textButton, callback);
        btnCancel?.Element.SetActive(true);
    }

    /// <summary>Shows the message; the button keeps whatever handlers it has.</summary>
    public void Set(string textPopup, string textButton)
    {
        btnCancel?.Element.SetActive(false);
        txtInfo.Text = textPopup ?? "";
        if (ButtonLabel is { } label) label.Text = textButton ?? "";
        Element.SetAsLastSibling();
        Element.SetActive(true);
        layers?.Push(this, BackLayerKind.Popup, Close, () => IsShown);
    }

    /// <summary>Shows the message after replacing every handler of the button with one that runs <paramref name="callback"/>.</summary>
    public void Set(string textPopup, string textButton, Action? callback)
    {
        btnOK.OnClick.RemoveAllListeners();
        btnOK.OnClick.AddListener(() => callback?.Invoke());
        Set(textPopup, textButton);
    }

    public void Close()
    {
        layers?.Remove(this);
        Element.SetActive(false);
    }
}
