using Dohyo.Engine.Preferences;

namespace Dohyo.Game.Platform.Devices;

/// <summary>
/// The graphics quality level: one of <see cref="Levels"/>, by index, kept in its own store so it lasts between
/// runs (the desktop keeps a file in the user's data folder; headless, memory). The host applies
/// <see cref="Current"/> every frame; the fight scene reads its crowd size.
/// </summary>
public sealed class GraphicsQuality
{
    /// <summary>The key of the level in its store.</summary>
    public const string LevelKey = "QualityLevel";

    public static readonly IReadOnlyList<QualityLevel> Levels =
    [
        new("Low", RenderScale: 0.5f, Shadows: false, CrowdSize: 8),
        new("Medium", RenderScale: 0.75f, Shadows: true, CrowdSize: 16),
        new("High", RenderScale: 1f, Shadows: true, CrowdSize: 32),
    ];

    /// <summary>The level of a first run: the best one.</summary>
    public static readonly int DefaultLevel = Levels.Count - 1;

    private readonly IPreferenceStore _store;

    public GraphicsQuality(IPreferenceStore? store = null)
    {
        _store = store ?? new MemoryPreferenceStore();
        var stored = _store.HasKey(LevelKey) ? _store.GetInt(LevelKey, DefaultLevel) : DefaultLevel;
        Level = stored >= 0 && stored < Levels.Count ? stored : DefaultLevel;
    }

    /// <summary>Raised after the level changes, with the new level.</summary>
    public event Action<QualityLevel>? Changed;

    /// <summary>The index of the current level in <see cref="Levels"/>.</summary>
    public int Level { get; private set; }

    public QualityLevel Current => Levels[Level];

    /// <summary>The level names in order, for a drop-down list.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Levels.Select(l => l.Name)];

    /// <summary>Switches to the level with that index and stores it; false (and nothing changes) for an index outside the list.</summary>
    public bool SetLevel(int index)
    {
        if (index < 0 || index >= Levels.Count)
        {
            return false;
        }

        _store.SetInt(LevelKey, index);
        if (index != Level)
        {
            Level = index;
            Changed?.Invoke(Current);
        }

        return true;
    }
}
