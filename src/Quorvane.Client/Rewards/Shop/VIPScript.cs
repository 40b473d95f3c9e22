using Quorvane.Ui;

namespace Quorvane.Client.Rewards.Shop;

/// <summary>The VIP page: what the tier gives, with its buy button not open.</summary>
public sealed class VIPScript : ProfileSubPage
{
    public required Button btnBuy { get; init; }

    protected override void Start() => btnBuy.Interactable = false;
}
