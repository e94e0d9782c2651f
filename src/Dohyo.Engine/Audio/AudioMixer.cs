namespace Dohyo.Engine.Audio;

/// <summary>
/// A mixer of the scene: groups that sources play into, and named float parameters (in
/// decibels, for volumes) that game code sets when they are exposed, as the settings screen's
/// "volume".
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this many decibels a group is silent.</summary>
    public const float SilentDb = -80f;

    private readonly Dictionary<string, float> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = [];

    public AudioMixer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyCollection<string> ExposedParameters => _defaults.Keys;

    public static float DecibelsToGain(float db) => db <= SilentDb || float.IsNaN(db) ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDecibels(float gain) => gain <= 0f ? SilentDb : Math.Max(SilentDb, 20f * MathF.Log10(gain));

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        }

        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Makes a parameter settable by name, with the value it has until set and after <see cref="ClearFloat"/>.</summary>
    public void ExposeParameter(string name, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        _defaults[name] = defaultValue;
        _values.TryAdd(name, defaultValue);
    }

    /// <summary>Sets an exposed parameter; false (and nothing set) when no parameter of that name is exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_defaults.ContainsKey(name))
        {
            return false;
        }

        _values[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value) => _values.TryGetValue(name, out value);

    /// <summary>Returns an exposed parameter to its default.</summary>
    public bool ClearFloat(string name)
    {
        if (!_defaults.TryGetValue(name, out var value))
        {
            return false;
        }

        _values[name] = value;
        return true;
    }
}
