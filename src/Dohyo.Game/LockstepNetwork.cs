using Dohyo.Engine.Timing;
using Dohyo.Game.Platform;
using Dohyo.RoomServer.InProcess;

namespace Dohyo.Game;

/// <summary>
/// Several headless games and one in-process room service on one manual clock. Each <see cref="Step"/> moves the
/// clock by a frame, hands over what the links have due by then, and runs one frame of every game in the order they
/// were added, so service time is driver time exactly and a run with the same steps repeats exactly. A game's own
/// <see cref="GameInstance.Step"/>, <see cref="GameInstance.Advance"/> and <see cref="GameInstance.RunUntil"/> step
/// the whole network.
/// </summary>
/// <example>
/// <code>
/// using var net = LockstepNetwork.Start();
/// var a = net.AddGame(new GameSettings { Name = "a" });
/// var b = net.AddGame(new GameSettings { Name = "b" }, fromService: new LinkConditions { Delay = 0.05, LossRate = 0.1 });
/// a.Run(() => a.Context.System&lt;NetworkService&gt;().Connect());
/// net.RunUntil(() => ..., 10, "both peers are in the room");
/// </code>
/// </example>
public sealed class LockstepNetwork : IDisposable
{
    private readonly ManualTimeProvider _clock;
    private readonly long _epoch;
    private readonly int _seed;
    private readonly List<GameInstance> _games = [];
    private readonly Dictionary<GameInstance, GameLink> _links = [];
    private GameInstance[] _stepOrder = [];
    private GameLink? _joining;
    private bool _stepping;
    private bool _disposed;

    private LockstepNetwork(LockstepOptions options)
    {
        if (!(options.FrameTime > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.FrameTime, "a frame lasts longer than 0 s");
        }

        FrameTime = options.FrameTime;
        _seed = options.Seed;
        _clock = new ManualTimeProvider(options.ClockStart);
        _epoch = _clock.GetTimestamp();
        Service = new InProcessRoomService(_clock, options.RoomService, seed: options.Seed);
    }

    /// <summary>The room service every game of the network connects to.</summary>
    public InProcessRoomService Service { get; }

    /// <summary>The games, in the order they step.</summary>
    public IReadOnlyList<GameInstance> Games => _games;

    public float FrameTime { get; }

    /// <summary>Seconds the shared clock has moved since the network started: the service time of every game.</summary>
    public double Time => _clock.GetElapsedTime(_epoch).TotalSeconds;

    /// <summary>Lockstep frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The shared clock, for code that needs the time provider itself.</summary>
    public TimeProvider Clock => _clock;

    public static LockstepNetwork Start(LockstepOptions? options = null) => new(options ?? new LockstepOptions());

    /// <summary>
    /// Starts a headless game on the network's clock (its settings' clock start does not apply; a game without a
    /// seed gets one from the network's). Its room client's <see cref="NetworkService.Connect"/> goes to the
    /// network's service over a link with these conditions per direction.
    /// </summary>
    public GameInstance AddGame(GameSettings? settings = null, LinkConditions? toService = null, LinkConditions? fromService = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        settings ??= new GameSettings { Name = $"game{_games.Count + 1}" };
        _joining = new GameLink(toService ?? LinkConditions.Perfect, fromService ?? LinkConditions.Perfect);
        try
        {
            return GameInstance.StartInNetwork(settings, this, _clock);
        }
        finally
        {
            _joining = null;
        }
    }

    /// <summary>Changes the conditions of a game's link, at once for the link it has and for those it opens later.</summary>
    public void SetLink(GameInstance game, LinkConditions? toService = null, LinkConditions? fromService = null)
    {
        var link = LinkState(game);
        link.ToService = toService ?? LinkConditions.Perfect;
        link.FromService = fromService ?? LinkConditions.Perfect;
        if (link.Current is { } current)
        {
            current.ToService.Conditions = link.ToService;
            current.FromService.Conditions = link.FromService;
        }
    }

    /// <summary>The link the game opened last (with what it carried so far), null before it connects.</summary>
    public InProcessTransport? LinkOf(GameInstance game) => LinkState(game).Current;

    /// <summary>One lockstep frame: the clock moves, what is due arrives, every game runs a frame of that length.</summary>
    public void Step(float? frameTime = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_stepping)
        {
            throw new InvalidOperationException("the network is already stepping: step it from outside its games' frames");
        }

        var delta = frameTime ?? FrameTime;
        _stepping = true;
        try
        {
            // every game's requests in flight are answered before the shared clock moves, so an answer costs one frame
            foreach (var game in _stepOrder)
            {
                game.HoldForAnswers();
            }

            _clock.Advance(delta);
            FrameCount++;
            Service.Deliver();
            foreach (var game in _stepOrder)
            {
                game.RunFrame(delta);
            }
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>Runs frames until that much time has passed on the shared clock.</summary>
    public void Advance(double seconds)
    {
        var target = Time + seconds - 1e-9;
        while (Time < target)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; fails with a clear message after <paramref name="maxSeconds"/> on the shared clock.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string? what = null)
    {
        var limit = Time + maxSeconds;
        while (!condition())
        {
            if (Time >= limit)
            {
                var games = string.Join(", ", _games.Select(g => $"'{g.Settings.Name}' in scene '{g.ActiveSceneName}'{g.LastErrors()}"));
                throw new TimeoutException(
                    $"{what ?? "the condition"} did not hold within {maxSeconds:0.###} s of lockstep time (frame {FrameCount}; {games})");
            }

            Step();
        }
    }

    /// <summary>Ends every game, then the service.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        foreach (var game in _games.ToArray())
        {
            game.Dispose();
        }

        Service.Dispose();
        _disposed = true;
    }

    internal void Attach(GameInstance game)
    {
        var link = _joining ?? throw new InvalidOperationException("games join a lockstep network through AddGame");
        _links[game] = link;
        _games.Add(game);
        _stepOrder = [.. _games];
        if (game.Settings.Seed is null)
        {
            game.Context.Random.Reseed((_seed * 7919) + _games.Count);
        }

        game.Context.System<NetworkService>().TransportFactory = () =>
        {
            link.Current = Service.CreateTransport(link.ToService, link.FromService);
            return link.Current;
        };
    }

    internal void Detach(GameInstance game)
    {
        if (_games.Remove(game))
        {
            _links.Remove(game);
            _stepOrder = [.. _games];
        }
    }

    private GameLink LinkState(GameInstance game) =>
        _links.TryGetValue(game, out var link) ? link : throw new ArgumentException($"'{game.Settings.Name}' is not a game of this network", nameof(game));

    private sealed class GameLink(LinkConditions toService, LinkConditions fromService)
    {
        public LinkConditions ToService { get; set; } = toService;

        public LinkConditions FromService { get; set; } = fromService;

        public InProcessTransport? Current { get; set; }
    }
}
