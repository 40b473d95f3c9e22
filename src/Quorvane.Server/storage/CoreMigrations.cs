namespace Quorvane.Server.Storage;

/// <summary>Schema of players, credentials, wallet, devices and login bonuses.</summary>
public static class CoreMigrations
{
    public static IReadOnlyList<Migration> All { get; } =
    [
        Migration.Embedded("core-001-players"),
        // A payment (a credit) names what it pays for (a ticket, a prize rank, a claim): the same one twice
        // is refused, even when two service nodes try at once. Debits may repeat (a fee after leaving and rejoining).
        Migration.Embedded("core-002-payment-keys"),
    ];
}
