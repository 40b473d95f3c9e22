using Quorvane.Client.Sportsbook.GamePanel;
using System.Numerics;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Client.Sportsbook;
using Quorvane.Ui;

namespace Quorvane.Client.Betting;

/// <summary>The bet slip page: a sheet that slides over the match view, which stays shown beneath.</summary>
public sealed class PanelBettingScript : SubAbstractPages, IPopUp
{
    public const float SlideSeconds = 0.25f;

    /// <summary>The floating button that reopens the slip.</summary>
    public Button btnSlip { get; init; } = null!;

    /// <summary>The sliding sheet and the dimmer behind it.</summary>
    public Element sheet { get; init; } = null!;
    public Element? dim { get; init; }
    public Button? btnClose { get; init; }

    public float shownY { get; init; }
    public float hiddenY { get; init; }

    public GamePanelScript? gamePanel { get; init; }

    protected override void Awake()
    {
        btnSlip.OnClick.Set(() => menuManager?.goToBetSlip());
        btnClose?.OnClick.Set(Back);
        dim?.GetOrAdd<Button>().OnClick.Set(Back);
        Element.SetActive(false);
        btnSlip.Element.SetActive(false);
    }

    private void Back()
    {
        if (menuManager != null && ReferenceEquals(menuManager.currentState, this)) goBack();
        else closeThisPage();
    }

    /// <summary>Already the current page: nothing to do.</summary>
    public override void goToBetSlip() { }

    public override void openThisPage()
    {
        btnSlip.Element.SetActive(false);
        Element.SetActive(true);
        Element.SetAsLastSibling();
        sheet.KillTweens(complete: false);
        sheet.AnchoredPosition = new Vector2(sheet.AnchoredPosition.X, hiddenY);
        sheet.DoAnchorPos(new Vector2(sheet.AnchoredPosition.X, shownY), SlideSeconds).SetEase(Ease.OutQuad);
    }

    public override void closeThisPage()
    {
        sheet.KillTweens(complete: false);
        sheet.DoAnchorPos(new Vector2(sheet.AnchoredPosition.X, hiddenY), SlideSeconds).SetEase(Ease.InQuad)
            .OnComplete(() => Element.SetActive(false));
        btnSlip.Element.SetActive(BettingManagerScript.gosNum >= 1);
        // Leaving the slip for another page than the one beneath closes that one too.
        if (menuManager?.currentState is { } next && !ReferenceEquals(next, this) && !ReferenceEquals(next, Caller)
            && Caller is GamePanelScript { Element.ActiveSelf: true } view && !ReferenceEquals(next, view))
            view.closeThisPage();
    }
}
