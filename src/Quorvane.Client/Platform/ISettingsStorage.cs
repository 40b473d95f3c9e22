namespace Quorvane.Client.Platform;

/// <summary>Persistent settings: a few typed values under fixed keys that survive restarts. Main thread.</summary>
public interface ISettingsStorage
{
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0);
    bool HasKey(string key);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();
}
