namespace Quorvane.Server.Storage;

/// <summary>Which database engine holds the service's data (setting <c>Server:Storage</c>).</summary>
public enum StorageKind
{
    /// <summary>One SQLite file in the data folder; one process writes it.</summary>
    Sqlite,

    /// <summary>A PostgreSQL database that several service nodes can share.</summary>
    Postgres,
}
