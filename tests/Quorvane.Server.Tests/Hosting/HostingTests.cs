/*
 * Checks the life of a running host and the reading of its options. Two tests start a service
 * through TestService and look at its health answer, its files and its connection count; the other
 * two build options directly and start nothing. The started services do not share state between
 * tests.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Hosting;

public sealed class HostingTests
{
    [Fact]
    public async Task HealthAnswersOkOnTheReportedLoopbackPort()
    {
        await using var service = await TestService.StartAsync();
        var url = new Uri(service.Host.Url);
        Assert.Equal("127.0.0.1", url.Host);
        Assert.NotEqual(0, url.Port);
        using var http = new HttpClient();
        Assert.Equal("""{"status":"ok"}""", await http.GetStringAsync(service.Host.Url + "/health"));
        // On PostgreSQL the data folder holds the key file alone.
        Assert.Equal(!TestStorage.IsPostgres, File.Exists(Path.Combine(service.DataFolder, GameServiceHost.DatabaseFileName)));
        Assert.True(File.Exists(Path.Combine(service.DataFolder, "facebook-standin.key")));
    }

    [Fact]
    public async Task StopDropsConnectedClients()
    {
        var service = await TestService.StartAsync();
        await using var client = await service.ConnectAsync();
        await Logins.GuestAsync(client);
        Assert.Equal(1, service.Host.Services.SocketServer.ConnectionCount);
        // Disposed by hand rather than by a using, because the count has to be read after the stop
        // while the client object still exists.
        await service.DisposeAsync();
        Assert.Equal(0, service.Host.Services.SocketServer.ConnectionCount);
    }

    [Theory]
    [InlineData(new string[0], "http://127.0.0.1:5080", null, LogLevel.Information)]
    [InlineData(new[] { "--listen", "http://127.0.0.1:6000", "--data", "/tmp/q", "--log-level", "Warning" }, "http://127.0.0.1:6000", "/tmp/q", LogLevel.Warning)]
    [InlineData(new[] { "--Server:ListenUrl=http://0.0.0.0:7000", "--Logging:LogLevel:Default=debug" }, "http://0.0.0.0:7000", null, LogLevel.Debug)]
    public void OptionsComeFromConfiguration(string[] args, string url, string? data, LogLevel level)
    {
        // The map turns short switches into full setting keys, so "--data /tmp/q" becomes
        // Server:DataFolder. The third row skips the map and passes full keys, which the command
        // line provider accepts as they are.
        var configuration = new ConfigurationBuilder().AddCommandLine(args, new Dictionary<string, string>
        {
            ["--listen"] = "Server:ListenUrl",
            ["--data"] = "Server:DataFolder",
            ["--log-level"] = "Logging:LogLevel:Default",
        }).Build();
        var options = GameServiceOptions.FromConfiguration(configuration);
        Assert.Equal(url, options.ListenUrl);
        Assert.Equal(data, options.DataFolder);
        Assert.Equal(level, options.LogLevel);
        // No row sets the chips, so 500 is the default in each case.
        Assert.Equal(500, options.StartingChips);
    }

    [Fact]
    public void DefaultDataFolderIsUnderLocalAppData()
    {
        var folder = new GameServiceOptions().ResolveDataFolder();
        Assert.EndsWith(Path.Combine("Quorvane", "server"), folder);
    }
}
