using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvane.Client.Diagnostics;

namespace Quorvane.Client.Platform;

/// <summary>
/// Settings kept in one JSON object file, loaded once and written whole (atomically) on every change.
/// An unreadable file is logged, set aside as "*.corrupt" and replaced by defaults.
/// </summary>
public sealed class JsonSettingsStorage : ISettingsStorage
{
    public const string FileName = "settings.json";

    /// <summary>A settings file larger than this is not a settings file.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly JsonObject _values;

    public JsonSettingsStorage(string path)
    {
        FilePath = Path.GetFullPath(path);
        _values = Load(FilePath);
    }

    /// <summary>Storage in <see cref="FileName"/> of <see cref="PlatformPaths.ConfigFolder"/>.</summary>
    public static JsonSettingsStorage OpenDefault() => new(Path.Combine(PlatformPaths.ConfigFolder, FileName));

    public string FilePath { get; }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (_values[key] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return defaultValue;
            if (v.TryGetValue<int>(out var i)) return i;
            return v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0)
    {
        lock (_gate)
            return _values[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) ? (float)d : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "a setting must be a finite number");
        // Stored as a double so it reads back the same in this run as after a restart.
        Set(key, JsonValue.Create((double)value));
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            Save();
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

    private void Set(string key, JsonNode value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        // Credentials belong in the protected store; refusing here keeps a slip from reaching the plain file.
        if (CredentialKeys.IsCredential(key)) throw new ArgumentException($"'{key}' is a credential and cannot go into the settings file", nameof(key));
        lock (_gate)
        {
            _values[key] = value;
            Save();
        }
    }

    private void Save()
    {
        try
        {
            AtomicFile.Write(FilePath, Encoding.UTF8.GetBytes(_values.ToJsonString()));
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            // The value stays in memory for this run; the next change tries again.
            ClientLog.Error("settings not saved", ex.Message);
        }
    }

    private static JsonObject Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return [];
            if (info.Length > MaxFileBytes) return SetAside(path, "too large");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (FileFaults.IsFileFault(ex))
        {
            ClientLog.Error("settings file unreadable, using defaults", ex.Message);
            return [];
        }
        try
        {
            if (JsonNode.Parse(bytes) is JsonObject obj) return obj;
            return SetAside(path, "not a JSON object");
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            return SetAside(path, "not valid JSON");
        }
    }

    private static JsonObject SetAside(string path, string why)
    {
        var moved = AtomicFile.SetAside(path);
        ClientLog.Error("settings file " + why + (moved ? ", set aside as " + Path.GetFileName(path) + ".corrupt" : ", could not be set aside"),
            "using defaults");
        return [];
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"settings {FilePath}");
}
