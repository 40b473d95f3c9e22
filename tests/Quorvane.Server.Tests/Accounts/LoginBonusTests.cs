/*
 * Replays sequences of logins by one guest on a fake clock and checks which bonuses are offered
 * and what collecting them pays. Each round advances the clock, logs in with the token from the
 * round before, compares the offers, then collects them, so later rounds depend on earlier ones
 * having collected.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Accounts;

public sealed class LoginBonusTests
{
    [Theory]
    // Hours between logins, and the daily offer's day expected at each (0 = no daily offer).
    [InlineData(new[] { 0, 1, 24, 24, 2 }, new[] { 1, 0, 2, 3, 0 })]
    [InlineData(new[] { 0, 24, 48 }, new[] { 1, 2, 1 })]
    [InlineData(new[] { 0, 24, 24, 24, 24, 24, 24, 24 }, new[] { 1, 2, 3, 4, 5, 6, 7, 1 })]
    public async Task DailyOfferComesOnceADayWithTheStreakDayAndStaysUntilCollected(int[] hoursBefore, int[] expectedDay)
    {
        // Starts at 01:00 UTC, so one hour later is still the same day: gaps 0, 1, 24 fall on June
        // 10, 10 and 11, hence 1, 0, 2. A 48-hour gap from June 11 skips the 12th and restarts at
        // day 1.
        var time = new FakeTimeProvider(new DateTimeOffset(2025, 6, 10, 1, 0, 0, TimeSpan.Zero));
        await using var service = await TestService.StartAsync(o => o.Time = time);
        await using var client = await service.ConnectAsync();
        string token = "";
        for (var i = 0; i < hoursBefore.Length; i++)
        {
            time.Advance(TimeSpan.FromHours(hoursBefore[i]));
            var user = (await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(token))).data!;
            token = user.token!;
            var daily = user.bonuses!.Where(b => b.id == 6).ToList();
            if (expectedDay[i] == 0) Assert.Empty(daily);
            else Assert.Equal(expectedDay[i], Assert.Single(daily).flag);
            // The welcome gift waits until collected; the first login collects it, each day's prize as it comes.
            Assert.Equal(i == 0, user.bonuses!.Any(b => b.id == 10));
            if (i == 0) Assert.NotNull((await CollectAsync(client, 10)).player);
            // user was read before the welcome gift was collected, so round one adds its 1000:
            // chips + 1000 + 100. Day d pays DailyChips[d - 1].
            if (expectedDay[i] != 0) Assert.Equal(user.chips + (i == 0 ? 1000 : 0) + DailyChips[expectedDay[i] - 1], (await CollectAsync(client, 6)).player!.chips);
        }
    }

    private static readonly int[] DailyChips = [100, 150, 200, 300, 400, 500, 1000];

    private static async Task<ProfileObject> CollectAsync(TestClient client, int bonusId) =>
        WireJson.Deserialize<ProfileObject>(await client.EmitAsync(WireEvents.Action,
            new CollectBonus { request = WireRequests.CollectBonus, data = new BonusData { bonusId = bonusId } }))!;
}
