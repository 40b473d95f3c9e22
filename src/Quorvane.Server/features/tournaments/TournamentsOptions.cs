using Quorvane.Server.Domain.Wallet;

namespace Quorvane.Server.Features.Tournaments;

/// <summary>One prize line of a tournament: what the player at that rank wins.</summary>
public sealed record Prize(int Chips, int Gems = 0, int VipCoin = 0);

/// <summary>
/// A recurring tournament: one instance every <see cref="Every"/>, starting <see cref="Offset"/>
/// after the programme's anchor (a Monday, 00:00 UTC), each lasting <see cref="Duration"/>.
/// </summary>
public sealed record TournamentTemplate(
    string Key,
    string Name,
    string Info,
    int Type,
    TimeSpan Every,
    TimeSpan Offset,
    TimeSpan Duration,
    int EntryFee,
    Currency FeeCurrency,
    IReadOnlyList<Prize> Prizes,
    int VipStatus = 0);

/// <summary>Settings of tournaments and leaderboards.</summary>
public sealed record TournamentsOptions
{
    /// <summary>Monday 1 January 2024, 00:00 UTC: every schedule counts from here.</summary>
    public static readonly DateTime Anchor = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public IReadOnlyList<TournamentTemplate> Programme { get; init; } = DefaultProgramme;

    /// <summary>How long a finished tournament stays in the list.</summary>
    public TimeSpan FinishedShownFor { get; init; } = TimeSpan.FromHours(24);

    /// <summary>How often ended tournaments are looked for and paid.</summary>
    public TimeSpan TickInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Most rows of a tournament's players answer and of a leaderboard.</summary>
    public int MaxRows { get; init; } = 100;

    public static IReadOnlyList<TournamentTemplate> DefaultProgramme { get; } =
    [
        new("hourly-sprint", "Hourly Sprint", "Free entry: the best net winnings of the hour take the chips.", 0,
            TimeSpan.FromHours(1), TimeSpan.Zero, TimeSpan.FromHours(1), 0, Currency.Chips,
            [new(300), new(150), new(50)]),
        new("half-time-dash", "Half-Time Dash", "Ninety minutes, from the half hour; 20 chips to enter.", 0,
            TimeSpan.FromHours(3), TimeSpan.FromMinutes(90), TimeSpan.FromMinutes(90), 20, Currency.Chips,
            [new(600), new(300), new(100)]),
        new("daily-derby", "Daily Derby", "The whole day counts. Entry 100 chips.", 1,
            TimeSpan.FromDays(1), TimeSpan.Zero, TimeSpan.FromDays(1), 100, Currency.Chips,
            [new(3000, 5), new(1500, 2), new(750)]),
        new("evening-gem-cup", "Evening Gem Cup", "Four evening hours for gems.", 1,
            TimeSpan.FromDays(1), TimeSpan.FromHours(18), TimeSpan.FromHours(4), 2, Currency.Gems,
            [new(0, 20), new(0, 10), new(0, 5)]),
        new("weekly-masters", "Weekly Masters", "Monday to Sunday; 500 chips to enter.", 2,
            TimeSpan.FromDays(7), TimeSpan.Zero, TimeSpan.FromDays(7), 500, Currency.Chips,
            [new(25000, 20), new(10000, 10), new(5000, 5), new(1000), new(1000)]),
        new("vip-weekly", "VIP Weekly", "For VIP players: VIP coins for the week's best.", 2,
            TimeSpan.FromDays(7), TimeSpan.Zero, TimeSpan.FromDays(7), 5, Currency.VipCoin,
            [new(5000, 0, 50), new(2500, 0, 25), new(1000, 0, 10)], VipStatus: 1),
    ];
}
