/*
 * Carries the finished controls of the slip page from BetSlipView.Build to
 * GamePanelScript.BindSlip; the required members must be set at construction, while the nullable
 * ones may stay null.
 */
using Quorvane.Ui;

namespace Quorvane.Client.Betting;

/// <summary>The slip's elements, built by <see cref="BetSlipView"/> and handed to the match view once.</summary>
public sealed class BetSlipParts
{
    public required InputField inputBetSum { get; init; }
    public required Label txtBetCoeficent { get; init; }
    public required Label txtWinSum { get; init; }
    public required Label txtOddsCount { get; init; }
    public required Element imgBetSlipNotification { get; init; }
    public required Label txtBetSlipNotification { get; init; }
    /// <summary>
    /// Makes one slip row per selection; BetSlipView passes its SlipRow builder here and the scroll
    /// list's content as goParent.
    /// </summary>
    public required Template<BetSlipObjectScript> goBetObjPref { get; init; }
    public required Element goParent { get; init; }
    public Element? emptySlipHint { get; init; }
    public Button? btnBetPlus { get; init; }
    public Button? btnBetMinus { get; init; }
    public IReadOnlyList<(Button Button, int Amount)> quickStakes { get; init; } = [];
    public required Button btnBetConfirm { get; init; }
    public required Label btnBetConfirmText { get; init; }
    public required TicketExampleScript panelTicket { get; init; }
    /// <summary>
    /// BetSlipView sets this to the same element as emptySlipHint, so hiding one hides both.
    /// </summary>
    public Element? objTest { get; init; }
    public required PanelBettingScript panelBetting { get; init; }
}
