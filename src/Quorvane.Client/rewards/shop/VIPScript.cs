using Quorvane.Ui;

namespace Quorvane.Client.Rewards.Shop;

#pragma warning disable IDE1006 // member names are the game's own
/// <summary>The VIP page: what the tier gives, with its buy button not open.</summary>
public sealed class VIPScript : ProfileSubPage
{
    public Button btnBuy = null!;

    protected override void Start() => btnBuy.Interactable = false;
}
#pragma warning restore IDE1006
