using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;

namespace Dohyo.Game;

/// <summary>How a game instance starts: its scenes, clock, random seed, preferences and addresses.</summary>
public sealed class GameSettings
{
    public string Name { get; init; } = "game";

    /// <summary>The build list; empty means the game's own scenes.</summary>
    public IReadOnlyList<SceneDefinition> Scenes { get; init; } = [];

    /// <summary>Extra spawn templates (the game's own are always registered).</summary>
    public IReadOnlyDictionary<string, Func<GameContext, SceneObject>> Templates { get; init; } =
        new Dictionary<string, Func<GameContext, SceneObject>>();

    /// <summary>The scene loaded at start, by build index.</summary>
    public int StartScene { get; init; }

    public int? Seed { get; init; }

    /// <summary>Frame length of a headless step, in seconds.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Where preferences live; a headless game defaults to memory.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>Wall-clock time at which a headless game's manual clock starts.</summary>
    public DateTimeOffset ClockStart { get; init; } = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>Base address of the REST backend (ends in "v1/"); null when not configured.</summary>
    public Uri? BackendAddress { get; init; }

    /// <summary>Address of the room service ("host:port"); null when not configured.</summary>
    public string? RoomServiceAddress { get; init; }

    /// <summary>Mirrors the game's log to this writer (the desktop host passes the console).</summary>
    public TextWriter? LogTo { get; init; }
}
