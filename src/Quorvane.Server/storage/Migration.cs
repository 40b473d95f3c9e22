namespace Quorvane.Server.Storage;

/// <summary>
/// One schema step, applied once; <paramref name="Id"/> is unique across all modules. <paramref name="Sql"/>
/// is SQLite's text; <paramref name="PostgresSql"/> is PostgreSQL's where the two differ beyond column types
/// (null: the SQLite text with its column types mapped, see <see cref="PostgresSchema.Translate"/>).
/// </summary>
public sealed record Migration(string Id, string Sql, string? PostgresSql = null)
{
    /// <summary>The text for <paramref name="kind"/>.</summary>
    public string SqlFor(StorageKind kind) => kind == StorageKind.Postgres ? PostgresSql ?? PostgresSchema.Translate(Id, Sql) : Sql;
}
