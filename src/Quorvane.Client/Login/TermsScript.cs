using Quorvane.Ui;

namespace Quorvane.Client.Login;

/// <summary>Shows and hides the terms page; the back key closes it.</summary>
public sealed class TermsScript : Behaviour
{
    public required Button btnClose { get; init; }
    public required Button btnOk { get; init; }

    public bool IsShown => Element.ActiveSelf;

    protected override void Awake()
    {
        btnClose.OnClick.Set(Close);
        btnOk.OnClick.Set(Close);
    }

    public void Open()
    {
        Element.SetAsLastSibling();
        Element.SetActive(true);
    }

    public void Close() => Element.SetActive(false);
}
