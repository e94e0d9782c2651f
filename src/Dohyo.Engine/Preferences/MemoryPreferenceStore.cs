/*
 * Holds boxed values in one dictionary and leaves persistence to subclasses. Setters go through
 * Put, which stores first and then calls Changed, so an override already sees the new state
 * through Values. Load fills the same dictionary without calling Changed, so loading does not
 * count as a change to write back.
 */
namespace Dohyo.Engine.Preferences;

/// <summary>Preferences kept in memory only, for tests and for a game that must not persist.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view, not a snapshot: later sets and deletes show through it.
    /// </summary>
    protected IReadOnlyDictionary<string, object> Values => _values;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    /// <summary>
    /// The boxed type must match exactly: after SetFloat("a", 1f), GetInt("a", 5) gives 5, though
    /// HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var value) && value is float real ? real : defaultValue;

    public void SetString(string key, string value) => Put(key, value ?? throw new ArgumentNullException(nameof(value)));

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        // Unlike DeleteKey, this signals a change even when the store was already empty.
        _values.Clear();
        Changed();
    }

    public virtual void Save()
    {
    }

    /// <summary>Replaces every value at once (a store loading its file).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, object>> values)
    {
        _values.Clear();
        foreach (var (key, value) in values)
        {
            // The indexer lets a repeated key's last value win, where Add would throw.
            _values[key] = value;
        }
    }

    /// <summary>Called after every change.</summary>
    protected virtual void Changed()
    {
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Changed();
    }
}
