namespace Dohyo.Engine.Preferences;

/// <summary>
/// The persistent preferences of a game: text, integer and real values under text keys.
/// A read of a missing key, or of a key holding another kind of value, gives the default.
/// </summary>
public interface IPreferenceStore
{
    string GetString(string key, string defaultValue = "");

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes pending changes to lasting storage (a no-op for stores that write at once or keep nothing).</summary>
    void Save();
}
