/*
 * Feeds in-memory settings to GameServiceOptions.FromConfiguration and checks what comes out:
 * bound values, defaults, warnings or an exception. Tests go through Read, which builds the
 * configuration from pairs made by S, so no process, file or environment variable takes part.
 * Unknown keys under Server end up in the caller's warnings list, while a known key with an
 * unusable value throws GameServiceOptionsException.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Quorvane.Server.Tests.Hosting;

public sealed class OptionsBindingTests
{
    /// <summary>
    /// The warnings list belongs to the caller and is filled during the call; tests that do not
    /// look at warnings leave it null.
    /// </summary>
    private static GameServiceOptions Read(IEnumerable<KeyValuePair<string, string?>> settings, List<string>? warnings = null) =>
        GameServiceOptions.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(settings).Build(), warnings);

    private static KeyValuePair<string, string?> S(string key, string? value) => new(key, value);

    /// <summary>
    /// Rows go from nothing set to both set. In the third row 6200 beats 6100 because the service
    /// key comes first. In the last row the service key is an empty string, which counts as not
    /// set, so the urls value is taken whole, with both addresses and the semicolon.
    /// </summary>
    [Theory]
    [InlineData(null, null, GameServiceOptions.StandaloneListenUrl)]
    [InlineData(null, "http://127.0.0.1:6100", "http://127.0.0.1:6100")]
    [InlineData("http://127.0.0.1:6200", "http://127.0.0.1:6100", "http://127.0.0.1:6200")]
    [InlineData("", "http://0.0.0.0:6300;http://127.0.0.1:6301", "http://0.0.0.0:6300;http://127.0.0.1:6301")]
    public void ListenUrlIsTheServiceKeyThenTheAspNetUrlsThenTheDefault(string? listenUrl, string? urls, string expected)
    {
        var options = Read([S("Server:ListenUrl", listenUrl), S("urls", urls)]);
        Assert.Equal(expected, options.ListenUrl);
    }

    [Fact]
    public void EveryServerKeyBindsWithoutWarnings()
    {
        // Stays empty only if each key below is known to the binder. One key is written in lower
        // case to show that case does not matter.
        var warnings = new List<string>();
        var options = Read(
        [
            S("Server:ListenUrl", "http://127.0.0.1:6400"), S("Server:DataFolder", "/tmp/q-data"),
            S("Server:FacebookStandInKey", "a2V5"), S("Server:FacebookTokenLifetimeDays", "7.5"),
            S("Server:StartingChips", "900"), S("server:simulationspeed", "60"), S("Server:ShutdownTimeout", "00:00:05"),
            S("Server:PublicUrl", "https://play.example.org"), S("Logging:LogLevel:Default", "warning"),
            S("Server:FacebookStandIn", "true"), S("Server:LoginTokenLifetimeDays", "10"),
            S("Server:GuestAccountsPerDevicePerDay", "2"), S("Server:LoginFailuresPerLogin", "3"), S("Server:LoginFailuresPerAddress", "9"),
            S("Server:PasswordHashThreads", "2"), S("Server:PasswordHashQueue", "8"),
        ], warnings);
        Assert.Empty(warnings);
        Assert.Equal("http://127.0.0.1:6400", options.ListenUrl);
        Assert.Equal("/tmp/q-data", options.DataFolder);
        Assert.Equal("a2V5", options.FacebookStandInKey);
        // Fractions of a day are kept: 7.5 gives 7 days and 12 hours.
        Assert.Equal(TimeSpan.FromDays(7.5), options.FacebookTokenLifetime);
        Assert.Equal(900, options.StartingChips);
        Assert.Equal(60, options.SimulationSpeed);
        Assert.Equal(TimeSpan.FromSeconds(5), options.ShutdownTimeout);
        Assert.Equal("https://play.example.org", options.PublicUrl);
        Assert.Equal(LogLevel.Warning, options.LogLevel);
        Assert.True(options.FacebookStandIn);
        Assert.Equal(TimeSpan.FromDays(10), options.LoginTokenLifetime);
        // Compared as one tuple, in the order device, login, address, threads, queue; the five
        // inputs differ enough that a value bound to a neighbouring property shows up.
        Assert.Equal((2, 3, 9, 2, 8), (options.GuestAccountsPerDevicePerDay, options.LoginFailuresPerLogin, options.LoginFailuresPerAddress,
            options.PasswordHashThreads, options.PasswordHashQueue));
    }

    /// <summary>
    /// The kind is matched without regard to case, as "postgres" and "Postgres" both work, and a
    /// missing value means Sqlite.
    /// </summary>
    [Theory]
    [InlineData(null, null, Quorvane.Server.Storage.StorageKind.Sqlite)]
    [InlineData("sqlite", null, Quorvane.Server.Storage.StorageKind.Sqlite)]
    [InlineData("postgres", "Host=db.example.org;Username=q;Password=s3cret;Database=q", Quorvane.Server.Storage.StorageKind.Postgres)]
    [InlineData("Postgres", "Host=127.0.0.1;Port=5433;Database=q", Quorvane.Server.Storage.StorageKind.Postgres)]
    public void StorageIsSqliteUnlessPostgresIsChosen(string? storage, string? connection, Quorvane.Server.Storage.StorageKind expected)
    {
        var options = Read([S("Server:Storage", storage), S("Server:PostgresConnection", connection)]);
        Assert.Equal(expected, options.Storage);
        // The connection string comes back exactly as given, and null stays null.
        Assert.Equal(connection, options.PostgresConnection);
    }

    /// <summary>
    /// The rows cover a missing connection, one with a keyword PostgreSQL does not know, and an
    /// unknown storage kind. Only the second carries a password, so that row is the one that gives
    /// the secrecy checks below their meaning.
    /// </summary>
    [Theory]
    [InlineData("postgres", null, "Server:PostgresConnection", "is required when Server:Storage is postgres")]
    [InlineData("postgres", "Host=db;Password=s3cret;Bogus Keyword=1", "Server:PostgresConnection", "is not a valid PostgreSQL connection string")]
    [InlineData("mysql", null, "Server:Storage", "is not one of Sqlite, Postgres")]
    public void AStorageThatCannotWorkStopsTheStartWithoutShowingTheConnection(string storage, string? connection, string key, string problem)
    {
        var error = Assert.Throws<GameServiceOptionsException>(() => Read([S("Server:Storage", storage), S("Server:PostgresConnection", connection)]));
        Assert.Equal(key, error.Key);
        Assert.Contains(problem, error.Message);
        Assert.DoesNotContain("s3cret", error.Message);
        // The exception also carries the refused value as a property, so hiding the password in
        // the message alone would not be enough.
        Assert.DoesNotContain("s3cret", error.Value);
    }

    [Theory]
    [InlineData("Server:SimulationSpeed", "abc")]
    [InlineData("Server:SimulationSpeed", "0")]
    [InlineData("Server:SimulationSpeed", "NaN")]
    [InlineData("Server:StartingChips", "1.5")]
    [InlineData("Server:StartingChips", "-10")]
    [InlineData("Server:StartingChips", "99999999999")]
    [InlineData("Server:FacebookTokenLifetimeDays", "1e300")]
    [InlineData("Server:ShutdownTimeout", "soon")]
    [InlineData("Logging:LogLevel:Default", "Loud")]
    [InlineData("Server:PublicUrl", "ftp://files.example.org")]
    [InlineData("Server:PublicUrl", "not an address")]
    [InlineData("Server:FacebookStandIn", "maybe")]
    [InlineData("Server:LoginTokenLifetimeDays", "0")]
    [InlineData("Server:PasswordHashThreads", "0")]
    [InlineData("Server:PasswordHashQueue", "abc")]
    [InlineData("Server:LoginFailuresPerLogin", "0")]
    public void AnUnusableValueFailsNamingItsKeyAndValue(string key, string value)
    {
        var error = Assert.Throws<GameServiceOptionsException>(() => Read([S(key, value)]));
        Assert.Equal(key, error.Key);
        Assert.Contains(key, error.Message);
        Assert.Contains("'" + value + "'", error.Message);
        // A single line keeps the message usable as the one line of error output that
        // StandaloneProcessTests expects from the process.
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// The misspelt SimulatonSpeed is deliberate: it must be reported while the correct key beside
    /// it binds to 30. Modules is a property of the options that settings cannot fill, so it is
    /// reported too and stays null. Other:Thing lies outside the Server section and adds no
    /// warning, which leaves two.
    /// </summary>
    [Fact]
    public void UnknownServerKeysAreReportedAndTheRestStillBinds()
    {
        var warnings = new List<string>();
        var options = Read(
        [
            S("Server:SimulatonSpeed", "60"), S("Server:Modules:0", "x"), S("Server:SimulationSpeed", "30"),
            S("Other:Thing", "ignored quietly"),
        ], warnings);
        Assert.Equal(30, options.SimulationSpeed);
        Assert.Null(options.Modules);
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("Server:SimulatonSpeed", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("Server:Modules", StringComparison.Ordinal));
    }
}
