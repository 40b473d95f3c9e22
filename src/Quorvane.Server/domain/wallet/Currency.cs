namespace Quorvane.Server.Domain.Wallet;

/// <summary>The three currencies; the value is stored in the ledger.</summary>
public enum Currency
{
    Chips = 0,
    Gems = 1,
    VipCoin = 2,
}

/// <summary>A player's balances.</summary>
public readonly record struct Balances(int Chips, int Gems, int VipCoin)
{
    public int Of(Currency currency) => currency switch
    {
        Currency.Chips => Chips,
        Currency.Gems => Gems,
        Currency.VipCoin => VipCoin,
        _ => throw new ArgumentOutOfRangeException(nameof(currency)),
    };
}
