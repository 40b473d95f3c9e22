/*
 * Runs a service, changes its state through a client and the wallet, stops it, and starts a second
 * one on the same folder to see that the guest token, the password login and the chip balance
 * still hold.
 */
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Storage;

public sealed class PersistenceTests
{
    [Fact]
    public async Task AccountsTokensAndBalancesSurviveARestartOnTheSameDataFolder()
    {
        var folder = TestService.NewDataFolder();
        var login = Logins.UniqueLogin();
        User guest;
        // The block's end disposes the first service, so the second one never shares the folder
        // with a running one.
        await using (var service = await TestService.StartAsync(dataFolder: folder))
        {
            await using var client = await service.ConnectAsync();
            guest = await Logins.GuestAsync(client);
            Assert.Equal(0, (await client.EmitAsync<LogInData>(WireEvents.Auth, Logins.Register(login, "pw", "Keeper"))).code);
            var services = service.Host.Services;
            await services.Database.WriteAsync(s => services.Wallet.Debit(s, guest.playerId, Currency.Chips, 123, "test-bet"));
        }

        await using var restarted = await TestService.StartAsync(dataFolder: folder);
        await using var again = await restarted.ConnectAsync();
        var back = await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(guest.token));
        Assert.Equal(guest.playerId, back.data!.playerId);
        // A guest starts with 500 chips, and the debit took 123: 500 - 123 = 377.
        Assert.Equal(377, back.data.chips);
        Assert.Equal(0, (await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Password(login, "pw"))).code);
        // The service must let go of its files before the folder is deleted. The await using
        // disposes it once more at the end, so DisposeAsync has to tolerate a second call.
        await restarted.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
