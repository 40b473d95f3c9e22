namespace Quorvane.Client.Platform;

/// <summary>
/// Protected storage for credentials (password, guest token, Facebook token data): encrypted at rest,
/// separate from the settings file. Implementations never log values. Main thread.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The stored value, or null when there is none.</summary>
    string? Get(string key);
    bool Has(string key);
    void Set(string key, string value);
    void Delete(string key);
    void DeleteAll();
}
