using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Betting.CashOut;

/// <summary>"Cash out for 123?" with Confirm and Cancel; the back key closes it (and only it).</summary>
public sealed class CashOutConfirmScript : Component
{
    public const string TextConfirm = "Confirm";
    public const string TextCancel = "Cancel";

    public Label txtQuestion { get; init; } = null!;
    public Button btnConfirm { get; init; } = null!;
    public Button btnCancel { get; init; } = null!;
    public Shell.BackLayers? layers { get; set; }

    /// <summary>The amount asked about.</summary>
    public int amount { get; private set; }
    private Action? _onConfirm;

    public bool IsShown => Element.ActiveSelf;

    public static string Question(int amount) => "Cash out for " + NumberFormat.Plain(amount) + "?";

    protected override void Awake()
    {
        btnConfirm.OnClick.Set(Confirm);
        btnCancel.OnClick.Set(Close);
    }

    public void Ask(int value, Action onConfirm)
    {
        ArgumentNullException.ThrowIfNull(onConfirm);
        amount = value;
        _onConfirm = onConfirm;
        txtQuestion.Text = Question(value);
        Element.SetActive(true);
        Element.SetAsLastSibling();
        // Above the ticket panel it may stand on, so the back key closes this first.
        layers?.Push(this, Shell.BackLayerKind.Popup, Close, () => IsShown);
    }

    public void Confirm()
    {
        var then = _onConfirm;
        Close();
        then?.Invoke();
    }

    public void Close()
    {
        _onConfirm = null;
        layers?.Remove(this);
        Element.SetActive(false);
    }
}
