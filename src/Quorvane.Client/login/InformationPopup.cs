using Quorvane.Ui;

namespace Quorvane.Client.Login;

/// <summary>
/// Minimal information popup for the login screen until the shared one lands: a message that closes by
/// itself after 5 s, by its close controls or by the back key; the close callback runs once.
/// </summary>
public sealed class InformationPopup : Behaviour
{
    public const float AutoCloseSeconds = 5f;

    public Element? mainTransform;
    public Label? infoText;
    public Button? buttonClose;
    public Button? buttonClose1;
    public Action? OnCloseCallback;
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
        if (App?.BackPressed == true) buttonClose?.Click();
    }

    public void Set(string message, Action? onCloseCallback)
    {
        if (Element == null || Element.IsDestroyed) return;
        if (infoText != null) infoText.Text = message;
        OnCloseCallback = onCloseCallback;
        Element.SetActive(true);
    }

    public void Close()
    {
        Element.SetActive(false);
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
