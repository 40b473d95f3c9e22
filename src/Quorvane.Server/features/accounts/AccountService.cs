using Dapper;
using Microsoft.Data.Sqlite;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Domain.Players;
using Quorvane.Server.Features.Rewards;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Accounts;

/// <summary>Registration and the three ways to log in. A refusal changes nothing.</summary>
public sealed class AccountService(Database database, Wallet wallet, PlayerProfiles profiles, TimeProvider time,
    FacebookStandIn facebook, int startingChips)
{
    public const string WrongCredentials = "Wrong login or password";
    public const string LoginTaken = "This login is already taken";
    public const string UnknownGuest = "Unknown guest token";

    private Database Db => database;

    /// <summary>Logs in for an "auth" record; the answer's user, or a refusal.</summary>
    public async Task<LoginOutcome> LoginAsync(LogInData request)
    {
        return request.provider switch
        {
            Providers.LOGIN_PASS when request.logInType == LoginType.REGISTR => await RegisterAsync(request).ConfigureAwait(false),
            Providers.LOGIN_PASS when request.logInType == LoginType.LOGIN => await PasswordLoginAsync(request).ConfigureAwait(false),
            Providers.LOGIN_PASS => LoginOutcome.Refused(AuthCodes.InvalidRequest, "Unknown login type"),
            Providers.GUEST => await GuestLoginAsync(request).ConfigureAwait(false),
            Providers.FACEBOOK => await FacebookLoginAsync(request).ConfigureAwait(false),
            _ => LoginOutcome.Refused(AuthCodes.InvalidRequest, "Unsupported provider"),
        };
    }

    private async Task<LoginOutcome> RegisterAsync(LogInData request)
    {
        var invalid = LoginInput.CheckLogin(request.login) ?? LoginInput.CheckPassword(request.password);
        var nick = string.IsNullOrWhiteSpace(request.nickName) ? request.login! : request.nickName;
        if (invalid is null && !string.IsNullOrWhiteSpace(request.nickName)) invalid = LoginInput.CheckNickName(nick);
        if (invalid is not null) return LoginOutcome.Refused(AuthCodes.InvalidRequest, invalid);
        if (nick.Length > LoginInput.MaxNickName) nick = nick[..LoginInput.MaxNickName];

        var login = request.login!;
        var key = LoginInput.KeyOf(login);
        if (await Db.ReadAsync(c => LoginExists(c, key, null)).ConfigureAwait(false))
            return LoginOutcome.Refused(AuthCodes.LoginTaken, LoginTaken);
        // Slow hashing stays outside the write lock.
        var (hash, salt, iterations) = PasswordHasher.Hash(request.password!);
        try
        {
            return await Db.WriteAsync(scope =>
            {
                if (LoginExists(scope.Connection, key, scope.Transaction)) return LoginOutcome.Refused(AuthCodes.LoginTaken, LoginTaken);
                var playerId = CreatePlayer(scope, Providers.LOGIN_PASS, nick);
                scope.Connection.Execute("""
                    INSERT INTO credentials (login_key, login, player_id, password_hash, salt, iterations)
                    VALUES (@key, @login, @playerId, @hash, @salt, @iterations)
                    """, new { key, login, playerId, hash, salt, iterations }, scope.Transaction);
                return SignIn(scope, playerId, isNew: true, request.udid, request.platform);
            }).ConfigureAwait(false);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 19)
        {
            return LoginOutcome.Refused(AuthCodes.LoginTaken, LoginTaken);
        }
    }

    private async Task<LoginOutcome> PasswordLoginAsync(LogInData request)
    {
        var invalid = LoginInput.CheckLogin(request.login) ?? LoginInput.CheckPassword(request.password);
        if (invalid is not null) return LoginOutcome.Refused(AuthCodes.InvalidRequest, invalid);
        var key = LoginInput.KeyOf(request.login!);
        var credential = await Db.ReadAsync(c => c.QuerySingleOrDefault<CredentialRow>(
            "SELECT player_id AS playerId, password_hash AS hash, salt, iterations FROM credentials WHERE login_key = @key",
            new { key })).ConfigureAwait(false);
        if (credential is null)
        {
            PasswordHasher.VerifyDummy(request.password!);
            return LoginOutcome.Refused(AuthCodes.WrongCredentials, WrongCredentials);
        }
        if (!PasswordHasher.Verify(request.password!, credential.hash, credential.salt, (int)credential.iterations))
            return LoginOutcome.Refused(AuthCodes.WrongCredentials, WrongCredentials);
        return await Db.WriteAsync(scope => SignIn(scope, (int)credential.playerId, isNew: false, request.udid, request.platform))
            .ConfigureAwait(false);
    }

    private Task<LoginOutcome> GuestLoginAsync(LogInData request)
    {
        var token = request.guestToken;
        if (token is { Length: > LoginTokens.MaxTokenLength }) return Task.FromResult(LoginOutcome.Refused(AuthCodes.TokenRefused, UnknownGuest));
        return Db.WriteAsync(scope =>
        {
            if (string.IsNullOrEmpty(token))
            {
                var created = CreatePlayer(scope, Providers.GUEST, null);
                return SignIn(scope, created, isNew: true, request.udid, request.platform);
            }
            var playerId = LoginTokens.FindPlayer(scope, token);
            return playerId is null
                ? LoginOutcome.Refused(AuthCodes.TokenRefused, UnknownGuest)
                : SignIn(scope, playerId.Value, isNew: false, request.udid, request.platform);
        });
    }

    private Task<LoginOutcome> FacebookLoginAsync(LogInData request)
    {
        var userId = facebook.Verify(request.fbToken, out var reason);
        if (userId is null) return Task.FromResult(LoginOutcome.Refused(AuthCodes.TokenRefused, reason));
        return Db.WriteAsync(scope =>
        {
            var existing = scope.Connection.QuerySingleOrDefault<int?>(
                "SELECT player_id FROM facebook_accounts WHERE user_id = @userId", new { userId }, scope.Transaction);
            if (existing is { } playerId) return SignIn(scope, playerId, isNew: false, request.udid, request.platform);
            var created = CreatePlayer(scope, Providers.FACEBOOK, null);
            scope.Connection.Execute("INSERT INTO facebook_accounts (user_id, player_id) VALUES (@userId, @created)",
                new { userId, created }, scope.Transaction);
            return SignIn(scope, created, isNew: true, request.udid, request.platform);
        });
    }

    private static bool LoginExists(SqliteConnection c, string key, SqliteTransaction? tx) =>
        c.ExecuteScalar<long>("SELECT COUNT(*) FROM credentials WHERE login_key = @key", new { key }, tx) > 0;

    private int CreatePlayer(WriteScope scope, Providers kind, string? nickName)
    {
        var now = time.GetUtcNow();
        var id = scope.Connection.ExecuteScalar<long>("""
            INSERT INTO players (kind, nick_name, level, xp, picture, created_at)
            VALUES (@kind, @nick, 1, 0, '', @at) RETURNING id
            """, new { kind = (int)kind, nick = nickName ?? "", at = now.UtcDateTime.ToString("O") }, scope.Transaction);
        var playerId = checked((int)id);
        if (nickName is null)
        {
            var prefix = kind == Providers.GUEST ? "Guest" : "Player";
            scope.Connection.Execute("UPDATE players SET nick_name = @nick WHERE id = @playerId",
                new { nick = prefix + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), playerId }, scope.Transaction);
        }
        if (startingChips > 0)
            wallet.Credit(scope, playerId, Currency.Chips, startingChips, "starting-chips");
        BonusOffers.OfferWelcome(scope, playerId, now);
        return playerId;
    }

    private LoginOutcome SignIn(WriteScope scope, int playerId, bool isNew, string? udid, int platform)
    {
        var now = time.GetUtcNow();
        var token = LoginTokens.Issue(scope, playerId, now);
        // Offers stay pending until "collectBonus" pays them.
        BonusOffers.OfferDaily(scope, playerId, now);
        var bonuses = BonusOffers.Pending(scope, playerId, now);
        if (!string.IsNullOrEmpty(udid) && udid.Length <= LoginInput.MaxUdid)
            Devices.Touch(scope, playerId, udid, platform, now);
        var user = profiles.GetUser(scope, playerId, token, bonuses)
                   ?? throw new InvalidOperationException($"Player {playerId} vanished during login.");
        return new LoginOutcome(user, AuthCodes.Ok, null);
    }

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
}

public sealed record LoginOutcome(User? User, int Code, string? Description)
{
    public static LoginOutcome Refused(int code, string description) => new(null, code, description);
}
