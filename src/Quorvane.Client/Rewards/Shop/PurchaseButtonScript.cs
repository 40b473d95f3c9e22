using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards.Shop;

/// <summary>One pack: a discount banner shown half the time, three amounts, and a buy button that is not open.</summary>
public sealed class PurchaseButtonScript : Behaviour
{
    public Button btnBuy = null!;
    public Label txtBuy = null!;
    public Element imgBaner = null!;
    public Label txtBaner = null!;
    public Element imgChips = null!;
    public Label txtChips = null!;
    public Element imgGems = null!;
    public Label txtGems = null!;
    public Element imgVIP = null!;
    public Label txtVIP = null!;

    public int discount;
    public int chips;
    public int gems;
    public int vip;

    public void Set(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        discount = random.Next(1, 10) * 10;
        txtBaner.Text = NumberFormat.Plain(discount) + "%";
        imgBaner.SetActive(random.Next(2) == 0);
        chips = random.Next(10, 51) * 100;
        gems = random.Next(10, 51) * 100;
        vip = random.Next(10, 51) * 100;
        txtChips.Text = NumberFormat.Plain(chips);
        txtGems.Text = NumberFormat.Plain(gems);
        txtVIP.Text = NumberFormat.Plain(vip);
        txtBuy.Text = PurchaseScript.TextNotAvailable;
        btnBuy.Interactable = false;
    }
}
