using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;

namespace Dohyo.Game;

/// <summary>How a game instance starts: its scenes, clock, random seed, preferences and addresses.</summary>
public sealed class GameSettings
{
    private static readonly GameSettings _defaults = new();
    private static readonly ContextStatic<GameSettings?> _current = new();

    /// <summary>The settings of the game whose context is current; the defaults in a context made without a game instance.</summary>
    public static GameSettings Current => GameContext.CurrentOrNull is { } context ? _current.Get(context) ?? _defaults : _defaults;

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

    /// <summary>E-mail address of the account every guest shares; the backend's guest account must have the same.</summary>
    public string GuestEmail { get; init; } = "guest@dohyo.local";

    /// <summary>Password of the shared guest account, six decimal digits, sent as it is.</summary>
    public string GuestPassword { get; init; } = "246810";

    /// <summary>Domain of the e-mail address made for a social log-in whose provider gives none.</summary>
    public string SocialEmailDomain { get; init; } = "social.dohyo.local";

    /// <summary>Address of the room service ("host:port"); null when not configured.</summary>
    public string? RoomServiceAddress { get; init; }

    /// <summary>Mirrors the game's log to this writer (the desktop host passes the console).</summary>
    public TextWriter? LogTo { get; init; }

    /// <summary>Makes these the settings that components of that context read through <see cref="Current"/>.</summary>
    internal void AttachTo(GameContext context) => _current.Set(context, this);
}
