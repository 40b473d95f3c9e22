/*
 * Fills one offer tile with random figures and keeps its buy button disabled.
 * PurchaseScript.SetParams creates each tile from its template and calls Set once with its own
 * random source, so a seeded source repeats the offers as long as the draws keep their order.
 */
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards.Shop;

/// <summary>One pack: a discount banner shown half the time, three amounts, and a buy button that is not open.</summary>
public sealed class PurchaseButtonScript : Behaviour
{
    public required Button btnBuy { get; init; }
    public required Label txtBuy { get; init; }
    public required Element imgBaner { get; init; }
    public required Label txtBaner { get; init; }
    public required Element imgChips { get; init; }
    public required Label txtChips { get; init; }
    public required Element imgGems { get; init; }
    public required Label txtGems { get; init; }
    public required Element imgVIP { get; init; }
    public required Label txtVIP { get; init; }

    public int discount { get; private set; }
    public int chips { get; private set; }
    public int gems { get; private set; }
    public int vip { get; private set; }

    public void Set(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // The upper bound of Next is exclusive: the factor is 1 to 9, so the discount runs from 10
        // to 90 in tens.
        discount = random.Next(1, 10) * 10;
        txtBaner.Text = NumberFormat.Plain(discount) + "%";
        imgBaner.SetActive(random.Next(2) == 0);
        // Next(10, 51) gives 10 to 50, so each amount is 1000 to 5000 in steps of 100.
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
