/*
 * Turns the "Server" section into a GameServiceOptions, called through
 * GameServiceOptions.FromConfiguration. Bind walks the section's keys, looks each up in a table
 * reflected from the options' public scalar properties, converts its text and tests the result
 * against a per-property limit. Only texts that pass are copied to an in-memory configuration, and
 * that copy is what the framework's binder sees. Defaults and rules that depend on more than one
 * key follow once the options are bound. The first bad value ends the work with a
 * GameServiceOptionsException, while an unknown key only adds a warning.
 */
using System.ComponentModel;
using System.Reflection;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Quorvane.Server;

/// <summary>A configuration value the service cannot start with; the message is one line naming the key and the value.</summary>
public sealed class GameServiceOptionsException(string key, string value, string problem)
    : Exception($"Setting {key} = '{OneLine(value)}' {problem}.")
{
    public string Key { get; } = key;
    /// <summary>
    /// Holds the text as the thrower passed it, control characters included; only the message is
    /// flattened. For a value that must not be shown, the thrower passes a replacement text, so
    /// this property does not hold the real one either.
    /// </summary>
    public string Value { get; } = value;

    /// <summary>
    /// Each control character becomes one space, so a value "a", newline, "b" reads 'a b' and the
    /// message cannot spread over several log lines.
    /// </summary>
    private static string OneLine(string value) =>
        new(value.Select(c => char.IsControl(c) ? ' ' : c).ToArray());
}

/// <summary>
/// Binds <see cref="GameServiceOptions"/> with the configuration binder after checking each value,
/// so a typo fails with the key's name instead of a binder stack trace.
/// </summary>
internal static class GameServiceOptionsBinder
{
    public const string LogLevelKey = "Logging:LogLevel:Default";
    public const string UrlsKey = "urls";

    // Every settable scalar property is a setting; a new option needs no code here.
    private static readonly Dictionary<string, PropertyInfo> Settings = typeof(GameServiceOptions)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.SetMethod is { IsPublic: true } && IsScalar(p.PropertyType))
        .ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);

    // Values that their type allows but the service cannot run with.
    private static readonly Dictionary<string, Func<object, string?>> Limits = new(StringComparer.OrdinalIgnoreCase)
    {
        [nameof(GameServiceOptions.StartingChips)] = v => (int)v >= 0 ? null : "must be 0 or more",
        [nameof(GameServiceOptions.SqliteMemoryLimit)] = v => (long)v >= 1 << 20 ? null : "must be at least 1048576 (1 MB)",
        [nameof(GameServiceOptions.SimulationSpeed)] = v => (double)v is > 0 and < 10_000 ? null : "must be above 0 and below 10000",
        [nameof(GameServiceOptions.CashOutMargin)] = v => (double)v is >= 0 and < 1 ? null : "must be 0 or more and below 1",
        [nameof(GameServiceOptions.FacebookTokenLifetimeDays)] = v => (double)v is > 0 and <= 3650 ? null : "must be above 0 and at most 3650",
        [nameof(GameServiceOptions.FacebookTokenLifetime)] = v => (TimeSpan)v > TimeSpan.Zero ? null : "must be above 0",
        [nameof(GameServiceOptions.WorldDaysBack)] = v => (double)v is >= 0 and <= 60 ? null : "must be between 0 and 60",
        [nameof(GameServiceOptions.WorldDaysAhead)] = v => (double)v is >= 0 and <= 60 ? null : "must be between 0 and 60",
        [nameof(GameServiceOptions.WorldRetentionDays)] = v => (double)v is >= 1 and <= 3650 ? null : "must be between 1 and 3650",
        [nameof(GameServiceOptions.LoginTokenLifetimeDays)] = v => (double)v is > 0 and <= 3650 ? null : "must be above 0 and at most 3650",
        [nameof(GameServiceOptions.LoginTokenLifetime)] = v => (TimeSpan)v > TimeSpan.Zero ? null : "must be above 0",
        [nameof(GameServiceOptions.GuestAccountsPerDevicePerDay)] = v => (int)v >= 0 ? null : "must be 0 or more",
        [nameof(GameServiceOptions.GuestAccountsPerAddressPerDay)] = v => (int)v >= 0 ? null : "must be 0 or more",
        [nameof(GameServiceOptions.LoginFailuresPerLogin)] = v => (int)v >= 1 ? null : "must be 1 or more",
        [nameof(GameServiceOptions.LoginFailuresPerAddress)] = v => (int)v >= 1 ? null : "must be 1 or more",
        [nameof(GameServiceOptions.PasswordHashThreads)] = v => (int)v is >= 1 and <= 64 ? null : "must be 1 to 64",
        [nameof(GameServiceOptions.PasswordHashQueue)] = v => (int)v is >= 1 and <= 100_000 ? null : "must be 1 to 100000",
        [nameof(GameServiceOptions.ShutdownTimeout)] = v => (TimeSpan)v >= TimeSpan.Zero ? null : "must not be negative",
        [nameof(GameServiceOptions.LeaseSeconds)] = v => (double)v is >= 1 and <= 300 ? null : "must be between 1 and 300",
        [nameof(GameServiceOptions.NodeId)] = v => ((string)v).Length <= 100 && ((string)v).All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')
            ? null : "must be at most 100 of A-Z a-z 0-9 - _ .",
        [nameof(GameServiceOptions.Redis)] = v => RedisConfigurationProblem((string)v),
        [nameof(GameServiceOptions.TrustedProxies)] = v => TrustedProxyList.TryParse((string)v, out _, out var bad)
            ? null : $"has '{bad}', which is neither an IP address nor a network (address/prefix)",
        [nameof(GameServiceOptions.AdminSessionMinutes)] = v => (double)v is >= 1 and <= 7 * 24 * 60 ? null : "must be between 1 and 10080",
        [nameof(GameServiceOptions.AdminLoginAttemptsPerMinute)] = v => (int)v is >= 1 and <= 1000 ? null : "must be 1 to 1000",
        [nameof(GameServiceOptions.AdminPasswordHash)] = v => Admin.AdminPassword.IsHash((string)v) ? null
            : "is not a hash made by 'Quorvane.Server hash-password'",
        [nameof(GameServiceOptions.PublicUrl)] = v => Uri.TryCreate((string)v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? null : "must be an http or https address",
    };

    // Values that may carry a password: an error names the key but does not repeat the value.
    private static readonly HashSet<string> Secrets = new(StringComparer.OrdinalIgnoreCase)
    {
        nameof(GameServiceOptions.Redis), nameof(GameServiceOptions.AdminPasswordHash),
    };

    /// <summary>
    /// Follows the convention of the limits table: null means the value is usable, any other text
    /// completes the sentence "Setting key = 'value' ...".
    /// </summary>
    private static string? RedisConfigurationProblem(string configuration)
    {
        try
        {
            SocketIo.Redis.RedisBackplane.Validate(configuration);
            return null;
        }
        catch (ArgumentException e)
        {
            // ArgumentException appends "(Parameter 'name')" to its message when it knows the
            // parameter; cutting at the first parenthesis drops that, so "Bad option (Parameter
            // 'x')" is reported as "Bad option".
            return "is not a usable Redis configuration (" + e.Message.Split('(')[0].Trim() + ")";
        }
    }

    public static GameServiceOptions Bind(IConfiguration configuration, ICollection<string>? warnings)
    {
        var section = configuration.GetSection(GameServiceOptions.Section);
        // Keyed by property name, not by the spelling in the configuration, so the ContainsKey
        // tests further down find "listenurl" as well as "ListenUrl". A blank or unknown key is
        // never entered and therefore counts as absent there.
        var checkedValues = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var child in section.GetChildren())
        {
            string key = GameServiceOptions.Section + ":" + child.Key;
            // A key with children is refused even if its name matches, because a scalar has no
            // sub-keys. "Server:World:DaysBack" ends here too: World is not scalar, and its values
            // are set through WorldDaysBack and its siblings.
            if (!Settings.TryGetValue(child.Key, out var property) || child.GetChildren().Any())
            {
                warnings?.Add($"Unknown setting {key} (ignored)");
                continue;
            }
            // An empty value leaves the default, as an absent one does.
            if (string.IsNullOrWhiteSpace(child.Value)) continue;
            // Taken out before the general path, whose errors can repeat the value; the check
            // called here throws with the hidden text instead.
            if (property.Name == nameof(GameServiceOptions.PostgresConnection))
            {
                CheckConnectionString(key, child.Value);
                checkedValues[property.Name] = child.Value;
                continue;
            }
            var value = Convert(key, child.Value, property.PropertyType);
            // The limits unbox with a cast, so each must name the exact type that Convert returns:
            // long for the long? of SqliteMemoryLimit. With PasswordHashThreads = "100" the int
            // 100 fails "1 to 64" and the error names Server:PasswordHashThreads.
            if (Limits.TryGetValue(property.Name, out var limit) && limit(value) is { } problem)
                throw new GameServiceOptionsException(key, Secrets.Contains(property.Name) ? "(not shown)" : child.Value, problem);
            checkedValues[property.Name] = child.Value;
        }

        var options = new GameServiceOptions();
        // The binder converts the texts a second time; the values converted above served only for
        // checking. Properties without an entry keep the defaults of the new instance.
        new ConfigurationBuilder().AddInMemoryCollection(checkedValues).Build().Bind(options);

        // The service's own key wins; otherwise the address an ASP.NET operator would set.
        if (!checkedValues.ContainsKey(nameof(GameServiceOptions.ListenUrl)))
            options.ListenUrl = configuration[UrlsKey] is { } urls && !string.IsNullOrWhiteSpace(urls)
                ? urls.Trim()
                : GameServiceOptions.StandaloneListenUrl;

        // Options built in code have no admin listener unless they ask for one, but configured
        // ones get the standalone address. Leaving the key blank does not turn the listener off;
        // "off" does, since it counts as set and is kept.
        if (!checkedValues.ContainsKey(nameof(GameServiceOptions.AdminListenUrl)))
            options.AdminListenUrl = GameServiceOptions.StandaloneAdminListenUrl;

        // Needs both settings, so it waits until the whole section is bound and the order of the
        // keys does not matter.
        if (options.Storage == Quorvane.Server.Storage.StorageKind.Postgres && string.IsNullOrWhiteSpace(options.PostgresConnection))
            throw new GameServiceOptionsException(GameServiceOptions.Section + ":" + nameof(GameServiceOptions.PostgresConnection), "",
                "is required when " + GameServiceOptions.Section + ":" + nameof(GameServiceOptions.Storage) + " is postgres");

        // Read after the bind, so it overrides a "Server:LogLevel" that is also set.
        if (configuration[LogLevelKey] is { } level && !string.IsNullOrWhiteSpace(level))
            options.LogLevel = (LogLevel)Convert(LogLevelKey, level, typeof(LogLevel));
        return options;
    }

    // The value may carry a password, so the message shows neither it nor the parser's text.
    private static void CheckConnectionString(string key, string text)
    {
        try
        {
            // Built only for its parsing, which throws on an unknown keyword or a malformed value;
            // no connection is opened.
            _ = new Npgsql.NpgsqlConnectionStringBuilder(text);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or InvalidCastException or KeyNotFoundException)
        {
            // The caught exception is not attached as the inner one, because a log that prints the
            // chain would show the parser's text.
            throw new GameServiceOptionsException(key, Hidden, "is not a valid PostgreSQL connection string");
        }
    }

    /// <summary>Shown in place of a value that must not be shown.</summary>
    public const string Hidden = "(hidden)";

    /// <summary>
    /// Returns a non-null value of the type itself, never of its nullable form, or throws naming
    /// the key.
    /// </summary>
    private static object Convert(string key, string text, Type type)
    {
        var target = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            // The invariant culture makes "1.5" a number on every machine, whatever its regional
            // settings, and refuses "1,5".
            var value = TypeDescriptor.GetConverter(target).ConvertFromInvariantString(text.Trim());
            // The enum converter also accepts numbers, so "9" would become a LogLevel that has no
            // name; IsDefined refuses it.
            if (value is not null && (!target.IsEnum || Enum.IsDefined(target, value))) return value;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or NotSupportedException or OverflowException)
        {
            // Reported below with the key.
        }
        // Repeats the text in the message. The settings listed as secret do not get here, because
        // they are strings and a string converts to itself.
        throw new GameServiceOptionsException(key, text, "is not " + Describe(target));
    }

    /// <summary>
    /// Completes "is not ...", as in "Setting Server:StartingChips = 'abc' is not a whole number."
    /// </summary>
    private static string Describe(Type type) =>
        type == typeof(int) || type == typeof(long) ? "a whole number"
        : type == typeof(double) || type == typeof(float) || type == typeof(decimal) ? "a number (e.g. 1.5)"
        : type == typeof(TimeSpan) ? "a duration (e.g. 00:00:30)"
        : type == typeof(bool) ? "true or false"
        : type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type))
        : "a valid " + type.Name;

    /// <summary>
    /// Decides which properties become settings. IsPrimitive covers bool, int, long and double;
    /// string, decimal and TimeSpan are not primitive and are named one by one. Time, Modules,
    /// World and ConfigureLogging fall outside and can be set only in code.
    /// </summary>
    private static bool IsScalar(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return t == typeof(string) || t.IsPrimitive || t.IsEnum || t == typeof(decimal) || t == typeof(TimeSpan);
    }
}
