/*
 * Fills two allowances to the brim and checks what happens at the edge: guest accounts per address
 * in a day, and stored device ids per player. The first test calls an AccountService of its own,
 * built on the running service's database, wallet and clock, so it can set a small limit and
 * choose the caller's address. The second goes through a connected client. Both count database
 * rows at the end, since a refusal must leave none behind.
 */
using System.Net;
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Features.Accounts;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Accounts;

/// <summary>Guest accounts per caller address and device ids per player are bounded, each with a clear refusal.</summary>
public sealed class AccountLimitTests
{
    [Fact]
    public async Task GuestAccountsFromOneAddressStopAtTheDailyLimitWhileOtherAddressesAndThisMachineGoOn()
    {
        await using var service = await TestService.StartAsync();
        var s = service.Host.Services;
        using var hashing = new PasswordHashPool(1, 4);
        // The per-device limit of 100 is far above the number of logins made here, so only the
        // address limit of 3 can refuse a guest.
        var accounts = new AccountService(s.Database, s.Wallet, s.Profiles, s.Time, null,
            new AccountSettings { GuestsPerDevicePerDay = 100, GuestsPerAddressPerDay = 3 }, new LoginThrottle(s.Time, 5, 20), hashing);
        // The counter gives each guest a new device id, so no login is taken for a returning
        // device.
        int device = 0;
        Task<LoginOutcome> NewGuestAsync(string address) =>
            accounts.LoginAsync(Logins.Guest("", "device-" + device++), IPAddress.Parse(address));

        // One IPv6 subscriber's /64 counts as one address.
        foreach (var address in new[] { "198.51.100.7", "198.51.100.7", "198.51.100.7" })
            Assert.Equal(AuthCodes.Ok, (await NewGuestAsync(address)).Code);
        var refused = await NewGuestAsync("198.51.100.7");
        Assert.Equal((AuthCodes.TryLater, AccountService.TooManyGuestsFromAddress(3)), (refused.Code, refused.Description));
        // These three differ only after the first 64 bits (2001:db8:5:6), so together they use up
        // one allowance, and ::9 in the same prefix is refused next.
        foreach (var address in new[] { "2001:db8:5:6::1", "2001:db8:5:6::2", "2001:db8:5:6:ffff::3" })
            Assert.Equal(AuthCodes.Ok, (await NewGuestAsync(address)).Code);
        Assert.Equal(AuthCodes.TryLater, (await NewGuestAsync("2001:db8:5:6::9")).Code);
        Assert.Equal(AuthCodes.Ok, (await NewGuestAsync("198.51.100.8")).Code);
        // Five guests exceed the limit of 3, yet all pass, because loopback is exempt.
        for (int i = 0; i < 5; i++) Assert.Equal(AuthCodes.Ok, (await NewGuestAsync("127.0.0.1")).Code);
        // Of 14 attempts two were refused, and those must not leave a player row: 12 remain.
        Assert.Equal(3 + 3 + 1 + 5, await s.Database.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM players")));
    }

    [Fact]
    public async Task APlayerKeepsAtMostTwentyDeviceIdsAndIsToldWhenItHasThemAll()
    {
        await using var service = await TestService.StartAsync();
        await using var client = await service.ConnectAsync();
        var user = await Logins.GuestAsync(client);
        Task<string> RegisterAsync(string udid) => client.EmitAsync(WireEvents.Action,
            new DeviceInfoData { request = WireRequests.DeviceInfo, data = new DeviceInfo { token = "push", udid = udid, platform = 11 } });
        Task<long> DevicesAsync() => service.Host.Services.Database.ReadAsync(c =>
            c.ExecuteScalar<long>("SELECT COUNT(*) FROM devices WHERE player_id = @id", new { id = user.playerId }));

        // The login recorded its own device already.
        long have = await DevicesAsync();
        // An answer without a quoted description counts as success. The loop fills only what the
        // login left free: with a limit of 20 and one row present, it registers id-0 to id-18.
        for (int i = 0; i < Devices.MaxPerPlayer - have; i++) Assert.DoesNotContain("description\":\"", await RegisterAsync("id-" + i));
        Assert.Equal(Devices.MaxPerPlayer, await DevicesAsync());
        // The refusal arrives as an ordinary answer to the request, with a code and a text, so the
        // client stays connected and can go on.
        var refused = WireJson.Deserialize<Quorvane.Server.Game.Refusal>(await RegisterAsync("one-more"))!;
        Assert.Equal((1, Devices.TooMany), (refused.code, refused.description));
        // A device it has already is still updated, and logging in from yet another one adds no row.
        Assert.DoesNotContain("description\":\"", await RegisterAsync("id-3"));
        await using var again = await service.ConnectAsync();
        // A full device list must not lock a player out: the login answers 0 although its device
        // is not stored.
        Assert.Equal(0, (await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token, "another-phone"))).code);
        Assert.Equal(Devices.MaxPerPlayer, await DevicesAsync());
    }
}
