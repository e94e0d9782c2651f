using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Platform;

namespace Dohyo.Game;

/// <summary>
/// How a game instance starts (its scenes, clock, random seed, preferences) and the deployment's settings
/// (backend and room service addresses, the guest account, social login, ads). One immutable object per game
/// instance: components read it through their context, <c>Context.Platform().Settings</c>. The desktop host fills
/// it from the settings file, DOHYO_* variables and flags; tests from code.
/// </summary>
public sealed record GameSettings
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

    /// <summary>
    /// The SHA-256 of the certificate the backend presents (64 hexadecimal digits), for a backend whose certificate
    /// no authority signed (the one <c>dohyo serve</c> makes): the game trusts exactly that certificate. Null trusts
    /// what the system trusts.
    /// </summary>
    public string? BackendCertificate { get; init; }

    /// <summary>Address of the room service ("host:port"); null when not configured.</summary>
    public string? RoomServiceAddress { get; init; }

    /// <summary>Mirrors the game's log to this writer (the desktop host passes the console).</summary>
    public TextWriter? LogTo { get; init; }

    /// <summary>The shared guest account's e-mail address; the backend seeds the same default.</summary>
    public string GuestEmail { get; init; } = "guest@dohyo.local";

    /// <summary>The shared guest account's password, six decimal digits; the backend seeds the same default. Never logged.</summary>
    public string GuestPassword { get; init; } = "246810";

    public SocialSettings Social { get; init; } = new();

    public AdSettings Ads { get; init; } = new();

    /// <summary>
    /// The device's unique identifier. Unset, a headless game derives a fixed one from <see cref="Name"/> and the
    /// desktop keeps a random one in the user's data folder.
    /// </summary>
    public string? DeviceId { get; init; }

    /// <summary>
    /// Installs the host's forms of the platform services (clipboard, web opener, haptics, quality, HTTP transport)
    /// before the first scene loads; without it a game uses the headless forms that record what was asked.
    /// </summary>
    public Action<PlatformServices>? ConfigurePlatform { get; init; }

    /// <summary>Names the instance only: the settings hold a password, and a record would print every member.</summary>
    public override string ToString() => $"GameSettings {{ Name = {Name} }}";
}
