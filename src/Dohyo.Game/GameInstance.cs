using Dohyo.Engine.Core;
using Dohyo.Engine.Input;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Timing;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Platform;

namespace Dohyo.Game;

/// <summary>
/// One running game: builds its context, registers scenes and templates, and runs frames.
/// Headless, it runs on a manual clock, so tests and benchmarks pass seconds of game time in
/// milliseconds; the desktop host steps it with real frame times and draws it.
/// </summary>
public sealed partial class GameInstance : IDisposable
{
    /// <summary>How long a headless step waits in real time for the answers of requests in flight.</summary>
    public static readonly TimeSpan RequestHoldLimit = TimeSpan.FromSeconds(30);

    private readonly ManualTimeProvider? _manualClock;

    private GameInstance(GameSettings settings, bool headless, LockstepNetwork? network = null, ManualTimeProvider? sharedClock = null)
    {
        Settings = settings;
        Network = network;
        if (headless)
        {
            _manualClock = sharedClock ?? new ManualTimeProvider(settings.ClockStart);
        }

        Context = new GameContext(new GameContextOptions
        {
            Name = settings.Name,
            Seed = settings.Seed,
            Clock = _manualClock ?? TimeProvider.System,
            Preferences = settings.Preferences,
        });

        if (settings.LogTo is { } writer)
        {
            Context.Log.Written += entry => writer.WriteLine($"[{settings.Name} {entry.Level.ToString().ToLowerInvariant()}] {entry.Message}");
        }

        // a file store is opened before the game exists; what it found on opening joins the game's log
        (settings.Preferences as FilePreferenceStore)?.AttachLog(Context.Log);

        // the platform services are ready before any component of the first scene wakes
        var platform = Context.Platform();
        platform.Configure(settings);
        settings.ConfigurePlatform?.Invoke(platform);
        Context.System<UiSystem>().SpriteNames = SpriteCatalogue.Names;

        // the game's room client can make the bot player of single player
        Context.System<NetworkService>().ClientFactory ??= clock => new MyLoadBalancing(clock);

        var scenes = settings.Scenes.Count > 0 ? settings.Scenes : GameScenes.All;
        foreach (var scene in scenes)
        {
            Context.Scenes.Register(scene.Name, scene.Build);
        }

        foreach (var (name, build) in GameScenes.Templates)
        {
            Context.Templates.Register(name, build);
        }

        foreach (var (name, build) in settings.Templates)
        {
            Context.Templates.Register(name, build);
        }

        if (settings.RoomServiceAddress is { } roomService)
        {
            Context.System<NetworkService>().ServiceAddress = roomService;
        }

        // a lockstep network links the game to its room service before the first scene can reach for it
        network?.Attach(this);

        if (Context.Scenes.BuildList.Count > 0)
        {
            Context.Scenes.LoadScene(settings.StartScene);
            Context.Scenes.ApplyPendingLoad();
        }
    }

    public GameSettings Settings { get; }

    /// <summary>The game's platform services (HTTP, device services, quality); headless, they record what was asked.</summary>
    public PlatformServices Platform => Context.Platform();

    public GameContext Context { get; }

    public bool IsHeadless => _manualClock is not null;

    /// <summary>The lockstep network this game runs in, stepped with the others on one clock; null for a game of its own.</summary>
    public LockstepNetwork? Network { get; }

    public string ActiveSceneName => Context.Scenes.ActiveSceneName;

    /// <summary>Unscaled seconds run so far.</summary>
    public double Elapsed => Context.Time.UnscaledElapsed;

    /// <summary>Starts a game with no window on a manual clock.</summary>
    public static GameInstance StartHeadless(GameSettings? settings = null) => new(settings ?? new GameSettings(), headless: true);

    /// <summary>Starts a game on the system clock for a host that steps it with real frame times.</summary>
    public static GameInstance Start(GameSettings? settings = null) => new(settings ?? new GameSettings(), headless: false);

    /// <summary>
    /// Runs one frame (of the settings' frame time unless given); a headless clock moves with it. Headless, a frame
    /// waits first (in real time, up to <see cref="RequestHoldLimit"/>) for the answers of the HTTP requests in
    /// flight and for held platform work (a sign-in's token exchange), so an answer costs exactly one frame of
    /// game time, however long the server took. A game in a lockstep network steps the whole
    /// network instead, so every game and the room service stay on one clock.
    /// </summary>
    public void Step(float? frameTime = null)
    {
        if (Network is not null)
        {
            Network.Step(frameTime);
            return;
        }

        var delta = frameTime ?? Settings.FrameTime;
        if (_manualClock is not null)
        {
            HoldForAnswers();
        }

        _manualClock?.Advance(delta);
        RunFrame(delta);
    }

    /// <summary>Runs frames until that much unscaled time has passed.</summary>
    public void Advance(double seconds)
    {
        var target = Context.Time.UnscaledElapsed + seconds - 1e-9;
        while (Context.Time.UnscaledElapsed < target)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; fails with a clear message after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string? what = null)
    {
        var limit = Context.Time.UnscaledElapsed + maxSeconds;
        using (Context.Enter())
        {
            if (condition())
            {
                return;
            }
        }

        while (Context.Time.UnscaledElapsed < limit)
        {
            Step();
            using (Context.Enter())
            {
                if (condition())
                {
                    return;
                }
            }
        }

        throw new TimeoutException(
            $"{what ?? "the condition"} did not hold within {maxSeconds:0.###} s of game time " +
            $"(scene '{ActiveSceneName}', frame {Context.Time.FrameCount}){LastErrors()}");
    }

    public T? Find<T>(bool includeInactive = false)
        where T : class => Context.Objects.FindFirst<T>(includeInactive);

    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class => Context.Objects.FindAll<T>(includeInactive);

    public SceneObject? FindObject(string nameOrPath, bool includeInactive = false) =>
        Context.Objects.FindObject(nameOrPath, includeInactive);

    /// <summary>The object by name, or a failure naming what was missing.</summary>
    public SceneObject RequireObject(string nameOrPath, bool includeInactive = false) =>
        FindObject(nameOrPath, includeInactive)
        ?? throw new InvalidOperationException($"no {(includeInactive ? "" : "active ")}object '{nameOrPath}' in scene '{ActiveSceneName}'");

    /// <summary>Presses and releases a key over one frame each, as a player tapping it.</summary>
    public void PressKey(Key key)
    {
        Context.Input.SetKey(key, true);
        Step();
        Context.Input.SetKey(key, false);
        Step();
    }

    public void HoldKey(Key key, bool down) => Context.Input.SetKey(key, down);

    /// <summary>Runs code inside the game's context (to build objects or call components from a test).</summary>
    public T Run<T>(Func<T> action)
    {
        using (Context.Enter())
        {
            return action();
        }
    }

    public void Run(Action action)
    {
        using (Context.Enter())
        {
            action();
        }
    }

    public void Dispose()
    {
        Network?.Detach(this);
        Context.NotifyQuit();
        Context.Dispose();
    }

    /// <summary>Starts a headless game that a lockstep network steps on its shared clock.</summary>
    internal static GameInstance StartInNetwork(GameSettings settings, LockstepNetwork network, ManualTimeProvider clock) =>
        new(settings, headless: true, network, clock);

    /// <summary>One frame on a clock that has already moved: every frame of a game runs through here, alone or in a network.</summary>
    internal void RunFrame(float delta) => Context.Step(delta);

    /// <summary>Waits (in real time, up to <see cref="RequestHoldLimit"/>) for the answers of requests in flight, before a headless clock moves.</summary>
    internal void HoldForAnswers() => Context.FindSystem<PlatformServices>()?.WaitForAnswers(RequestHoldLimit);

    internal string LastErrors()
    {
        var errors = Context.Log.Entries.Where(e => e.Level == LogLevel.Error).TakeLast(3).Select(e => e.Message).ToList();
        return errors.Count == 0 ? "" : "; last errors: " + string.Join(" | ", errors);
    }
}
