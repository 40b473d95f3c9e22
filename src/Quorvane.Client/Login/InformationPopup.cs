using Quorvane.Client.Shell;
using Quorvane.Ui;

namespace Quorvane.Client.Login;

/// <summary>
/// The information popup: a message that closes by itself after 5 s, by its close controls or by the back
/// key; the close callback runs once. While it shows, the main screen (if any) ignores the back key.
/// </summary>
public sealed class InformationPopup : Behaviour
{
    public const float AutoCloseSeconds = 5f;

    public Element? mainTransform { get; init; }
    public Label? infoText { get; init; }
    public Button? buttonClose { get; init; }
    public Button? buttonClose1 { get; init; }
    public Element? imageToShow { get; private set; }
    public Button? buttonAction { get; private set; }
    public Action? OnCloseCallback { get; private set; }
    private Routine? _wait;

    protected override void Awake()
    {
        buttonClose?.OnClick.AddListener(Close);
        buttonClose1?.OnClick.AddListener(() => buttonClose?.Click());
    }

    protected override void OnEnable()
    {
        if (mainTransform != null)
        {
            mainTransform.SetScale(0.2f);
            mainTransform.DoScale(1f, 0.1f).OnComplete(() => mainTransform.DoPunchScale(new System.Numerics.Vector2(0.1f), 0.5f, 3, 1f));
        }
        _wait = StartRoutine(CloseLater());
    }

    protected override void OnDisable() => StopRoutine(_wait);

    protected override void Update()
    {
        if (App?.BackPressed != true) return;
        App.UseBack();
        buttonClose?.Click();
    }

    /// <summary>Shows <paramref name="message"/>; a popup already showing keeps its animation and its 5 s wait.</summary>
    public void Set(string message, Action? onCloseCallback)
    {
        if (MainMenuManager.Instance is { } main) main.blockBack = true;
        if (Element == null || Element.IsDestroyed) return;
        imageToShow?.SetActive(false);
        buttonAction?.Element.SetActive(false);
        if (infoText != null) infoText.Text = message;
        Element.SetActive(true);
        OnCloseCallback = onCloseCallback;
    }

    public void Close()
    {
        Element.SetActive(false);
        if (MainMenuManager.Instance is { } main) main.blockBack = false;
        var callback = OnCloseCallback;
        OnCloseCallback = null;
        callback?.Invoke();
    }

    private IEnumerator<object?> CloseLater()
    {
        yield return new WaitForSeconds(AutoCloseSeconds);
        Close();
    }
}
