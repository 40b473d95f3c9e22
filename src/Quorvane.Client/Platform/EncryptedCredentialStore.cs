using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.Platform;

/// <summary>
/// Credentials in one file, each value sealed with AES-256-GCM (the key name is bound in as associated
/// data, so values cannot be swapped between keys). The 32-byte key is a separate file that only the
/// user may read (mode 600). A file that does not open with the key is set aside and the store starts empty.
/// Values and their lengths are never logged.
/// </summary>
public sealed class EncryptedCredentialStore : ICredentialStore
{
    public const string FileName = "credentials.dat";
    public const string KeyFileName = "credentials.key";
    public const int MaxFileBytes = 1 << 20;

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int FormatVersion = 1;

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly byte[] _key;

    public EncryptedCredentialStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        KeyFilePath = Path.Combine(Folder, KeyFileName);
        AtomicFile.EnsureFolder(Folder, ownerOnly: true);
        _key = LoadOrCreateKey(KeyFilePath, out var keyIsNew);
        if (keyIsNew && File.Exists(FilePath)) SetAside("key file missing or unreadable");
        else Load();
    }

    /// <summary>The store in <see cref="PlatformPaths.ConfigFolder"/>.</summary>
    public static EncryptedCredentialStore OpenDefault() => new(PlatformPaths.ConfigFolder);

    public string Folder { get; }
    public string FilePath { get; }
    public string KeyFilePath { get; }

    public string? Get(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : null;
    }

    public bool Has(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void Set(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value ?? "";
            Save();
        }
    }

    public void Delete(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) Save();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Save();
        }
    }

    private void Save()
    {
        var sealedValues = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var aes = new AesGcm(_key, TagSize))
        {
            foreach (var (name, value) in _values)
                sealedValues[name] = Convert.ToBase64String(Seal(aes, name, value));
        }
        var file = new StoreFile { version = FormatVersion, entries = sealedValues };
        try
        {
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(file, StoreFileContext.Default.StoreFile), ownerOnly: true);
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            ClientLog.Error("credentials not saved", ex.GetType().Name);
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        StoreFile? file;
        try
        {
            if (new FileInfo(FilePath).Length > MaxFileBytes)
            {
                SetAside("too large");
                return;
            }
            file = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), StoreFileContext.Default.StoreFile);
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            ClientLog.Error("credential store unreadable", ex.GetType().Name);
            return;
        }
        catch (JsonException)
        {
            SetAside("not valid");
            return;
        }
        if (file?.entries == null || file.version != FormatVersion)
        {
            SetAside("not valid");
            return;
        }
        using var aes = new AesGcm(_key, TagSize);
        foreach (var (name, text) in file.entries)
        {
            if (TryOpen(aes, name, text, out var value)) _values[name] = value;
            else
            {
                // One entry that fails authentication means the file was tampered with or the key changed.
                _values.Clear();
                SetAside("does not open with the key");
                return;
            }
        }
    }

    private void SetAside(string why)
    {
        var moved = AtomicFile.SetAside(FilePath);
        ClientLog.Error("credential store " + why + (moved ? ", set aside" : ", could not be set aside"), "starting empty");
    }

    private static byte[] Seal(AesGcm aes, string name, string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        var output = new byte[NonceSize + plain.Length + TagSize];
        var nonce = output.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        aes.Encrypt(nonce, plain, output.AsSpan(NonceSize, plain.Length), output.AsSpan(NonceSize + plain.Length), Encoding.UTF8.GetBytes(name));
        CryptographicOperations.ZeroMemory(plain);
        return output;
    }

    private static bool TryOpen(AesGcm aes, string name, string text, out string value)
    {
        value = "";
        byte[] data;
        try { data = Convert.FromBase64String(text); }
        catch (FormatException) { return false; }
        if (data.Length < NonceSize + TagSize) return false;
        var plain = new byte[data.Length - NonceSize - TagSize];
        try
        {
            aes.Decrypt(data.AsSpan(0, NonceSize), data.AsSpan(NonceSize, plain.Length), data.AsSpan(NonceSize + plain.Length), plain,
                Encoding.UTF8.GetBytes(name));
        }
        catch (AuthenticationTagMismatchException) { return false; }
        value = Encoding.UTF8.GetString(plain);
        CryptographicOperations.ZeroMemory(plain);
        return true;
    }

    private static byte[] LoadOrCreateKey(string path, out bool created)
    {
        created = false;
        try
        {
            if (File.Exists(path))
            {
                var bytes = File.ReadAllBytes(path);
                if (bytes.Length == KeySize)
                {
                    RestrictToOwner(path);
                    return bytes;
                }
                AtomicFile.SetAside(path);
                ClientLog.Error("credential key file has the wrong size, set aside");
            }
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            ClientLog.Error("credential key file unreadable", ex.GetType().Name);
        }
        var key = RandomNumberGenerator.GetBytes(KeySize);
        created = true;
        try
        {
            AtomicFile.Write(path, key, ownerOnly: true);
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            // Credentials then last for this run only; they cannot be read back without the key.
            ClientLog.Error("credential key file not written", ex.GetType().Name);
        }
        return key;
    }

    private static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if ((File.GetUnixFileMode(path) & ~AtomicFile.OwnerOnly) != 0) File.SetUnixFileMode(path, AtomicFile.OwnerOnly);
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            ClientLog.Error("credential key file mode not tightened", ex.GetType().Name);
        }
    }

    internal sealed class StoreFile
    {
        public int version { get; set; }
        public Dictionary<string, string>? entries { get; set; }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(EncryptedCredentialStore.StoreFile))]
internal sealed partial class StoreFileContext : System.Text.Json.Serialization.JsonSerializerContext;
