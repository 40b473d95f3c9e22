/*
 * Turns one login request into a signed-in user or a refusal. LoginAsync picks a path by provider,
 * and each path does its checks, then makes its account changes in one WriteAsync transaction.
 * Paths for new accounts go through CreatePlayer first; every path that finds or makes a player
 * ends in SignIn, which issues the token, records offers and builds the user. Refusals that a
 * player can cause come back as a LoginOutcome with an AuthCodes value, not as exceptions.
 */
using Dapper;
using System.Data.Common;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Domain.Players;
using Quorvane.Server.Features.Rewards;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Accounts;

/// <summary>What the accounts allow; from the service's options.</summary>
public sealed record AccountSettings
{
    /// <summary>
    /// Zero is allowed and means no starting credit: CreatePlayer skips the wallet call, which
    /// would throw on an amount that is not positive.
    /// </summary>
    public int StartingChips { get; init; } = 500;
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(30);
    public int GuestsPerDevicePerDay { get; init; } = 5;
    /// <summary>
    /// Applied only when the caller's address is known and not loopback.
    /// </summary>
    public int GuestsPerAddressPerDay { get; init; } = 30;
}

/// <summary>
/// Registration and the three ways to log in. A refusal changes nothing. Passwords are hashed on
/// <paramref name="hashing"/> only, and password logins pass <paramref name="throttle"/> first.
/// </summary>
public sealed class AccountService(Database database, Wallet wallet, PlayerProfiles profiles, TimeProvider time,
    FacebookStandIn? facebook, AccountSettings settings, LoginThrottle throttle, PasswordHashPool hashing)
{
    /// <summary>
    /// Given both for an unknown login and for a wrong password, so the answer does not reveal
    /// which logins exist.
    /// </summary>
    public const string WrongCredentials = "Wrong login or password";
    public const string LoginTaken = "This login is already taken";
    public const string UnknownGuest = "Unknown guest token";
    public const string Busy = "The service is busy. Please try again in a moment.";
    public const string FacebookOff = "Facebook login is not available on this service";

    private Database Db => database;

    /// <summary>
    /// Rounds up, with a floor of one second, so the player is not told to retry too early: 12.1 s
    /// gives "13 s", and a wait of zero gives "1 s".
    /// </summary>
    public static string TooManyAttempts(TimeSpan wait) =>
        "Too many failed attempts. Try again in " + Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s.";

    public static string TooManyGuests(int perDay) =>
        "This device has made " + perDay.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + " guest accounts today. Log in with an account you have, or try again tomorrow.";

    public static string TooManyGuestsFromAddress(int perDay) =>
        "This network has made " + perDay.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + " guest accounts today. Log in with an account you have, or try again tomorrow.";

    /// <summary>Logs in for an "auth" record from <paramref name="address"/>; the answer's user, or a refusal.</summary>
    public async Task<LoginOutcome> LoginAsync(LogInData request, System.Net.IPAddress? address = null)
    {
        // The unguarded LOGIN_PASS arm catches any login type other than the two named above it.
        return request.provider switch
        {
            Providers.LOGIN_PASS when request.logInType == LoginType.REGISTR => await RegisterAsync(request).ConfigureAwait(false),
            Providers.LOGIN_PASS when request.logInType == LoginType.LOGIN => await PasswordLoginAsync(request, address).ConfigureAwait(false),
            Providers.LOGIN_PASS => LoginOutcome.Refused(AuthCodes.InvalidRequest, "Unknown login type"),
            Providers.GUEST => await GuestLoginAsync(request, address).ConfigureAwait(false),
            Providers.FACEBOOK => await FacebookLoginAsync(request).ConfigureAwait(false),
            _ => LoginOutcome.Refused(AuthCodes.InvalidRequest, "Unsupported provider"),
        };
    }

    private async Task<LoginOutcome> RegisterAsync(LogInData request)
    {
        // Null means valid. The password is checked only when the login passed, so the player sees
        // one problem at a time.
        var invalid = LoginInput.CheckLogin(request.login) ?? LoginInput.CheckPassword(request.password);
        // The login can still be null here. That is harmless only while CheckLogin reports a null
        // login, because the refusal below then returns before nick.Length is read.
        var nick = string.IsNullOrWhiteSpace(request.nickName) ? request.login! : request.nickName;
        if (invalid is null && !string.IsNullOrWhiteSpace(request.nickName)) invalid = LoginInput.CheckNickName(nick);
        if (invalid is not null) return LoginOutcome.Refused(AuthCodes.InvalidRequest, invalid);
        // Matters for a nick taken from the login, which skipped CheckNickName: it is shortened
        // instead of refused.
        if (nick.Length > LoginInput.MaxNickName) nick = nick[..LoginInput.MaxNickName];

        var login = request.login!;
        // Lookups go by this key, while the login as typed is stored beside it.
        var key = LoginInput.KeyOf(login);
        // Spares the hashing work when the name is already taken. It decides nothing for good,
        // since another registration can land before the write below, which checks again.
        if (await Db.ReadAsync(c => LoginExists(c, key, null)).ConfigureAwait(false))
            return LoginOutcome.Refused(AuthCodes.LoginTaken, LoginTaken);
        // Slow hashing stays outside the write lock, on the hashing threads.
        var password = request.password!;
        // TryRun gives null when the pool does not take the work, and otherwise a task to await.
        // Nothing has been written yet, so the refusal needs no undoing.
        if (hashing.TryRun(() => PasswordHasher.Hash(password)) is not { } hashed) return LoginOutcome.Refused(AuthCodes.TryLater, Busy);
        var (hash, salt, iterations) = await hashed.ConfigureAwait(false);
        try
        {
            return await Db.WriteAsync(scope =>
            {
                // Repeated inside the transaction because hashing left time for someone else to
                // take the login.
                if (LoginExists(scope.Connection, key, scope.Transaction)) return LoginOutcome.Refused(AuthCodes.LoginTaken, LoginTaken);
                var playerId = CreatePlayer(scope, Providers.LOGIN_PASS, nick);
                scope.Connection.Execute("""
                    INSERT INTO credentials (login_key, login, player_id, password_hash, salt, iterations)
                    VALUES (@key, @login, @playerId, @hash, @salt, @iterations)
                    """, new { key, login, playerId, hash, salt, iterations }, scope.Transaction);
                return SignIn(scope, playerId, isNew: true, request.udid, request.platform);
            }).ConfigureAwait(false);
        }
        catch (Exception ex) when (Sql.IsConstraintViolation(ex))
        {
            // On PostgreSQL writes run side by side, so two registrations can both pass the check
            // above and one then fails on insert. Any constraint violation in this write gets this
            // same answer, whichever table raised it.
            return LoginOutcome.Refused(AuthCodes.LoginTaken, LoginTaken);
        }
    }

    private async Task<LoginOutcome> PasswordLoginAsync(LogInData request, System.Net.IPAddress? address)
    {
        // Malformed input is refused before the throttle, so it does not use up an attempt.
        var invalid = LoginInput.CheckLogin(request.login) ?? LoginInput.CheckPassword(request.password);
        if (invalid is not null) return LoginOutcome.Refused(AuthCodes.InvalidRequest, invalid);
        var key = LoginInput.KeyOf(request.login!);
        // A non-null result is the time to wait and ends the login before any credential is read
        // or hashed. Once an attempt has begun, it is given back if no check could run and
        // reported as succeeded on a match; a wrong password leaves it counted.
        if (await throttle.TryBeginAsync(key, address).ConfigureAwait(false) is { } wait) return LoginOutcome.Refused(AuthCodes.TryLater, TooManyAttempts(wait));
        var credential = await Db.ReadAsync(c => c.QuerySingleOrDefault<CredentialRow>(
            "SELECT player_id AS playerId, password_hash AS hash, salt, iterations FROM credentials WHERE login_key = @key",
            new { key })).ConfigureAwait(false);
        var password = request.password!;
        // An unknown login costs the same time as a real check, so it is not told apart by timing.
        var check = credential is null
            ? hashing.TryRun(() =>
            {
                PasswordHasher.VerifyDummy(password);
                return false;
            })
            : hashing.TryRun(() => PasswordHasher.Verify(password, credential.hash, credential.salt, (int)credential.iterations));
        if (check is null)
        {
            // Not checked, so not a guess: give the attempt back (without clearing earlier failures).
            await throttle.GiveBackAsync(key, address).ConfigureAwait(false);
            return LoginOutcome.Refused(AuthCodes.TryLater, Busy);
        }
        // The await stands first so that an unknown login also waits for its dummy check. That
        // check yields false, so the credential test mainly shows the compiler that the row is
        // non-null below.
        if (!await check.ConfigureAwait(false) || credential is null) return LoginOutcome.Refused(AuthCodes.WrongCredentials, WrongCredentials);
        // The throttle hears of the correct password before SignIn runs, so this happens even when
        // SignIn then refuses a disabled account.
        await throttle.SucceededAsync(key, address).ConfigureAwait(false);
        return await Db.WriteAsync(scope => SignIn(scope, (int)credential.playerId, isNew: false, request.udid, request.platform))
            .ConfigureAwait(false);
    }

    /// <summary>
    /// Without a token this creates a guest, within the daily limits; with one it signs in the
    /// player the token belongs to. Both length checks come before WriteAsync, so oversized input
    /// never occupies the writer.
    /// </summary>
    private Task<LoginOutcome> GuestLoginAsync(LogInData request, System.Net.IPAddress? address)
    {
        // Callers on this machine (tests, benches, a local proxy) are not counted per address.
        string? perAddress = address is not null && !System.Net.IPAddress.IsLoopback(address) ? LoginThrottle.AddressKey(address) : null;
        var token = request.guestToken;
        if (token is { Length: > LoginTokens.MaxTokenLength }) return Task.FromResult(LoginOutcome.Refused(AuthCodes.TokenRefused, UnknownGuest));
        var udid = request.udid ?? "";
        if (udid.Length > LoginInput.MaxUdid) return Task.FromResult(LoginOutcome.Refused(AuthCodes.InvalidRequest, "Device id is too long"));
        return Db.WriteAsync(scope =>
        {
            var now = time.GetUtcNow();
            if (string.IsNullOrEmpty(token))
            {
                // A guest that logs out cannot come back, so a device could otherwise make endless fresh accounts.
                if (!GuestDevices.TryCount(scope, udid, now, settings.GuestsPerDevicePerDay))
                    return LoginOutcome.Refused(AuthCodes.TryLater, TooManyGuests(settings.GuestsPerDevicePerDay));
                // Reached only after the device limit has allowed the guest; a null perAddress
                // skips this limit.
                if (perAddress is not null && !GuestDevices.TryCountAddress(scope, perAddress, now, settings.GuestsPerAddressPerDay))
                    return LoginOutcome.Refused(AuthCodes.TryLater, TooManyGuestsFromAddress(settings.GuestsPerAddressPerDay));
                var created = CreatePlayer(scope, Providers.GUEST, null);
                return SignIn(scope, created, isNew: true, request.udid, request.platform);
            }
            // The lookup shares the transaction with SignIn, so finding the old token and issuing
            // the new one commit together.
            var playerId = LoginTokens.FindPlayer(scope, token, now, settings.TokenLifetime);
            return playerId is null
                ? LoginOutcome.Refused(AuthCodes.TokenRefused, UnknownGuest)
                : SignIn(scope, playerId.Value, isNew: false, request.udid, request.platform) with { UsedToken = LoginTokens.HashOf(token) };
        });
    }

    private Task<LoginOutcome> FacebookLoginAsync(LogInData request)
    {
        if (facebook is null) return Task.FromResult(LoginOutcome.Refused(AuthCodes.TokenRefused, FacebookOff));
        // Verified before the write begins, so a refused token opens no transaction; the reason is
        // passed on to the player.
        var userId = facebook.Verify(request.fbToken, out var reason);
        if (userId is null) return Task.FromResult(LoginOutcome.Refused(AuthCodes.TokenRefused, reason));
        return Db.WriteAsync(scope =>
        {
            // The nullable type matters: with a plain int, a missing row would read as player 0
            // instead of null.
            var existing = scope.Connection.QuerySingleOrDefault<int?>(
                "SELECT player_id FROM facebook_accounts WHERE user_id = @userId", new { userId }, scope.Transaction);
            if (existing is { } playerId) return SignIn(scope, playerId, isNew: false, request.udid, request.platform);
            // The player comes first because the link row needs its id. Both share one
            // transaction, so neither is stored alone.
            var created = CreatePlayer(scope, Providers.FACEBOOK, null);
            scope.Connection.Execute("INSERT INTO facebook_accounts (user_id, player_id) VALUES (@userId, @created)",
                new { userId, created }, scope.Transaction);
            return SignIn(scope, created, isNew: true, request.udid, request.platform);
        });
    }

    /// <summary>
    /// Inside a write, pass the scope's transaction so the query runs as part of it; null is for
    /// plain reads.
    /// </summary>
    private static bool LoginExists(DbConnection c, string key, DbTransaction? tx) =>
        c.ExecuteScalar<long>("SELECT COUNT(*) FROM credentials WHERE login_key = @key", new { key }, tx) > 0;

    /// <summary>
    /// Must run inside the caller's write, so that the player, the starting chips and the welcome
    /// offer are stored together with the caller's own rows. A null nickName asks for a generated
    /// one.
    /// </summary>
    private int CreatePlayer(WriteScope scope, Providers kind, string? nickName)
    {
        var now = time.GetUtcNow();
        var id = scope.Connection.ExecuteScalar<long>("""
            INSERT INTO players (kind, nick_name, level, xp, picture, created_at)
            VALUES (@kind, @nick, 1, 0, '', @at) RETURNING id
            """, new { kind = (int)kind, nick = nickName ?? "", at = now.UtcDateTime.ToString("O") }, scope.Transaction);
        // Throws above 2147483647 instead of wrapping round to another number.
        var playerId = checked((int)id);
        // A generated name contains the id, which exists only after the insert, hence the second
        // statement: id 42 becomes "Guest42" for a guest and "Player42" otherwise.
        if (nickName is null)
        {
            var prefix = kind == Providers.GUEST ? "Guest" : "Player";
            scope.Connection.Execute("UPDATE players SET nick_name = @nick WHERE id = @playerId",
                new { nick = prefix + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), playerId }, scope.Transaction);
        }
        // Paid through the wallet and not set in the insert, so the starting balance has its
        // ledger row like other credits.
        if (settings.StartingChips > 0)
            wallet.Credit(scope, playerId, Currency.Chips, settings.StartingChips, "starting-chips");
        BonusOffers.OfferWelcome(scope, playerId, now);
        return playerId;
    }

    /// <summary>
    /// The last step of each successful path, run in the caller's transaction. The isNew flag only
    /// skips the disabled check, which an account created in this same write does not need.
    /// </summary>
    private LoginOutcome SignIn(WriteScope scope, int playerId, bool isNew, string? udid, int platform)
    {
        // Refused before any token, offer or device is written for it.
        if (!isNew && DisabledAccounts.IsDisabled(scope, playerId)) return LoginOutcome.Refused(AuthCodes.Disabled, DisabledAccounts.Message);
        var now = time.GetUtcNow();
        var token = LoginTokens.Issue(scope, playerId, now);
        // Offers stay pending until "collectBonus" pays them.
        BonusOffers.OfferDaily(scope, playerId, now);
        // Read after OfferDaily, so an offer just made can appear in this answer.
        var bonuses = BonusOffers.Pending(scope, playerId, now);
        // Only the guest path refuses an overlong device id. For the other paths the login goes
        // ahead and the device is simply not recorded.
        if (!string.IsNullOrEmpty(udid) && udid.Length <= LoginInput.MaxUdid)
            Devices.Touch(scope, playerId, udid, platform, now);
        // Null here means the players row is missing. GetUser may still fill level, xp and counts
        // into this same object after the commit, so the outcome must carry this instance and not
        // a copy.
        var user = profiles.GetUser(scope, playerId, token, bonuses)
                   ?? throw new InvalidOperationException($"Player {playerId} vanished during login.");
        return new LoginOutcome(user, AuthCodes.Ok, null);
    }

    /// <summary>
    /// Dapper matches columns to these parameters by name, so the aliases in the credentials query
    /// must change together with them.
    /// </summary>
    private sealed record CredentialRow(long playerId, byte[] hash, byte[] salt, long iterations);
}

/// <summary>The <c>code</c> values of a login answer.</summary>
public static class AuthCodes
{
    public const int Ok = 0;
    public const int InvalidRequest = 1;
    public const int WrongCredentials = 2;
    public const int LoginTaken = 3;
    public const int TokenRefused = 4;
    /// <summary>Not now: too many failed attempts, too many guests of one device today, or the service is busy.</summary>
    public const int TryLater = 5;
    /// <summary>The operator has disabled the account.</summary>
    public const int Disabled = 6;
}

/// <summary>A login's user or refusal; <see cref="UsedToken"/> is the hash of the token it logged in with, if any.</summary>
public sealed record LoginOutcome(User? User, int Code, string? Description, byte[]? UsedToken = null)
{
    /// <summary>
    /// User stays null, so callers must look at it or at the code before using the outcome.
    /// </summary>
    public static LoginOutcome Refused(int code, string description) => new(null, code, description);
}
