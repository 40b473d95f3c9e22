using Dapper;
using Quorvane.Server.Features.Pictures;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Profile;

/// <summary>Stored avatars: one row per player with a version that moves on every change, so each address names one picture.</summary>
public sealed class AvatarStore(Database database)
{
    public const string PathPrefix = "/avatars/";

    public static readonly Migration Schema = Migration.Embedded("profile-001-avatars");

    /// <summary>"{base}/avatars/{player}/{version}.png".</summary>
    public static string Address(string baseUrl, int playerId, long version) =>
        baseUrl + PathPrefix + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
        version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>Stores the picture and points the player's <c>picture</c> at it; inside the caller's write.</summary>
    public static string Save(WriteScope scope, int playerId, byte[] png, string baseUrl, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(scope);
        var picture = ServedPicture.Of(png);
        var version = scope.Connection.ExecuteScalar<long>("""
            INSERT INTO avatars (player_id, version, png, etag, updated_at) VALUES (@playerId, 1, @png, @etag, @now)
            ON CONFLICT(player_id) DO UPDATE SET version = avatars.version + 1, png = excluded.png, etag = excluded.etag, updated_at = excluded.updated_at
            RETURNING version
            """, new { playerId, png, etag = picture.ETag, now = now.UtcDateTime.ToString("O") }, scope.Transaction);
        var address = Address(baseUrl, playerId, version);
        scope.Connection.Execute("UPDATE players SET picture = @address WHERE id = @playerId", new { address, playerId }, scope.Transaction);
        return address;
    }

    /// <summary>The avatar of that version, or null.</summary>
    public Task<ServedPicture?> GetAsync(int playerId, int version) => database.ReadAsync(c =>
    {
        var row = c.QuerySingleOrDefault<AvatarRow>(
            "SELECT png, etag FROM avatars WHERE player_id = @playerId AND version = @version", new { playerId, version });
        return row is null ? null : new ServedPicture(row.png, row.etag);
    });

    /// <summary>Points every stored avatar's address at <paramref name="baseUrl"/> (the embedded service listens on a new port each run).</summary>
    public Task<int> RebaseAsync(string baseUrl) => database.WriteAsync(scope => scope.Connection.Execute("""
        UPDATE players SET picture = @prefix || players.id || '/' || (SELECT version FROM avatars a WHERE a.player_id = players.id) || '.png'
        WHERE id IN (SELECT player_id FROM avatars)
          AND picture <> @prefix || players.id || '/' || (SELECT version FROM avatars a WHERE a.player_id = players.id) || '.png'
        """, new { prefix = baseUrl + PathPrefix }, scope.Transaction));

    private sealed record AvatarRow(byte[] png, string etag);
}
