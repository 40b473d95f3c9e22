/*
 * Reports a debit that the balance cannot cover: the base class receives the player's text for the
 * currency, while the figures stay readable for a catcher such as BetService, which needs the
 * balance.
 */
using Quorvane.Server.Domain;

namespace Quorvane.Server.Domain.Wallet;

/// <summary>A debit beyond the balance; the write that caused it rolls back.</summary>
public sealed class InsufficientFundsException(int playerId, Currency currency, int balance, int requested)
    : GameRefusalException(TextFor(currency))
{
    public int PlayerId { get; } = playerId;
    public Currency Currency { get; } = currency;
    public int Balance { get; } = balance;
    public int Requested { get; } = requested;

    private static string TextFor(Currency currency) => currency switch
    {
        Currency.Gems => "Not enough gems",
        Currency.VipCoin => "Not enough VIP coins",
        _ => "Not enough chips",
    };
}
