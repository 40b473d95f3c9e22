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
    public async Task DailyOfferComesOnceADayWithTheStreakDay(int[] hoursBefore, int[] expectedDay)
    {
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
            Assert.Equal(i == 0, user.bonuses!.Any(b => b.id == 10));
        }
    }
}
