using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Game.Economy;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Platform;
using Dohyo.Game.Session;
using Dohyo.Game.Tests.Support;
using Dohyo.RoomServer;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Lobby;

/// <summary>
/// Players in the real menu on one clock, each let in by the automatic log-in against a real backend on loopback:
/// in a lockstep network with its in-process room service, or (<see cref="OverUdp"/>) against the real UDP room
/// server, which runs on the same manual clock, with a moment of real time after each frame for the datagrams to
/// cross. Either way seconds of game time pass in milliseconds.
/// </summary>
internal sealed class LobbyTable : IDisposable
{
    private readonly RoomServer.RoomServer? _udp;
    private readonly bool _overUdp;

    private LobbyTable(LockstepNetwork net, RoomServer.RoomServer? udp)
    {
        Net = net;
        _udp = udp;
        _overUdp = udp is not null;
    }

    public LockstepNetwork Net { get; }

    /// <summary>The UDP room server, when the table plays over one.</summary>
    public RoomServer.RoomServer? Server => _udp;

    /// <param name="frameTime">Length of a frame; one exact in binary (1/64 s) puts routines and the service clock on the same frames.</param>
    public static LobbyTable Lockstep(int seed = 1, float frameTime = 1f / 60f) =>
        new(LockstepNetwork.Start(new LockstepOptions { Seed = seed, FrameTime = frameTime }), null);

    /// <param name="authenticate">The server's log-in check (false refuses the peer).</param>
    /// <param name="settings">The server's settings (one shard unless they say otherwise).</param>
    public static LobbyTable OverUdp(Func<AuthenticationRequest, bool>? authenticate = null, RoomServerSettings? settings = null)
    {
        var net = LockstepNetwork.Start();
        var server = new RoomServer.RoomServer(settings ?? new RoomServerSettings { Shards = 1 }, net.Clock, authenticate);
        server.Start();
        return new LobbyTable(net, server);
    }

    /// <summary>
    /// A player in the menu: logged in with <paramref name="token"/> as a previous run stored it, the daily reward put
    /// away; with no backend the game opens in the menu (its requests then fail and are logged), for the flows that
    /// need none.
    /// </summary>
    public LobbyPlayer Seat(Uri? backend, string name, string token = "", bool guest = false, int character = 0, Action<IPreferenceStore>? preferences = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(PreferenceKeys.UserToken, token);
        store.SetString(PreferenceKeys.UserGuest, guest ? PreferenceKeys.GuestValue : "");
        store.SetInt(PreferenceKeys.SelectedPlayer, character);
        preferences?.Invoke(store);
        var game = Net.AddGame(new GameSettings
        {
            Name = name,
            StartScene = backend is null ? GameScenes.MenuIndex : GameScenes.LoginIndex,
            Preferences = store,
            BackendAddress = backend,
            GuestEmail = LiveBackend.GuestEmail,
            GuestPassword = LiveBackend.GuestPassword,
            Social = new SocialSettings { EmailDomain = "social.dohyo.test" },
        });
        if (_overUdp)
        {
            var service = game.Context.System<NetworkService>();
            service.TransportFactory = null;
            service.ServiceAddress = $"127.0.0.1:{_udp!.Port}";
        }

        var player = new LobbyPlayer(game);
        if (backend is null)
        {
            game.Run(() => UserInfoManager.instance!.playerName = name);
        }

        RunUntil(() => game.ActiveSceneName == GameScenes.Menu, 10, $"{name} in the menu");
        Advance(1.2);
        if (game.Find<GameCurrenyManager>()?.DailyBonusPopup is { ActiveSelf: true })
        {
            game.ClickBound(nameof(MenuPanels.CloseDailyReward));
        }

        return player;
    }

    /// <summary>The UDP room server goes away (as a crashed or stopped server does); the address stays where it was.</summary>
    public void StopServer()
    {
        _udp?.Dispose();
    }

    public void Step()
    {
        Net.Step();
        if (_overUdp)
        {
            // the datagrams of this frame cross the loopback (and the server's threads) before the next frame reads them
            Thread.Sleep(1);
        }
    }

    public void Advance(double seconds)
    {
        var until = Net.Time + seconds - 1e-9;
        while (Net.Time < until)
        {
            Step();
        }
    }

    /// <summary>
    /// Steps until the condition holds; fails after <paramref name="maxSeconds"/> of game time (over UDP, not before
    /// as many seconds of real time have passed too, since the sockets' handshakes and resends keep real time).
    /// </summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what, Action? eachFrame = null)
    {
        var limit = Net.Time + maxSeconds;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (Net.Time >= limit && (!_overUdp || watch.Elapsed.TotalSeconds >= maxSeconds))
            {
                var games = string.Join(", ", Net.Games.Select(g => $"'{g.Settings.Name}' in '{g.ActiveSceneName}' ({Errors(g)})"));
                throw new TimeoutException($"{what}: not within {maxSeconds} s of game time; {games}");
            }

            eachFrame?.Invoke();
            Step();
        }
    }

    public void Dispose()
    {
        Net.Dispose();
        _udp?.Dispose();
    }

    private static string Errors(GameInstance game) =>
        string.Join(" | ", game.Context.Log.Entries.Where(e => e.Level >= LogLevel.Warning).TakeLast(3).Select(e => e.Message));
}

/// <summary>One player's game in the menu, with the lobby's places by name.</summary>
internal sealed class LobbyPlayer(GameInstance game)
{
    public GameInstance Game { get; } = game;

    public string Name => Game.Settings.Name;

    public LobbyManager Lobby => Game.Find<LobbyManager>(includeInactive: true) ?? throw new InvalidOperationException($"no lobby in '{Game.ActiveSceneName}'");

    public WaitingTimer Timer => Game.Find<WaitingTimer>(includeInactive: true)!;

    public RoomClient Client => Game.Context.System<NetworkService>().Client;

    public bool InMenu => Game.ActiveSceneName == GameScenes.Menu;

    public bool Shown(SceneObject? screen) => screen is { ActiveInHierarchy: true };

    public bool Waiting => InMenu && Shown(Lobby.waitingScreen);

    public bool Loading => InMenu && Shown(Lobby.loadingScreen);

    public string Message => Lobby.pupupMessage!.Text;

    /// <summary>The names the two slots show.</summary>
    public (string, string) Slots => (Lobby.roomPlayers[0].playerName!.Text, Lobby.roomPlayers[1].playerName!.Text);

    public string RoomName => Client.CurrentRoom?.Name ?? "";

    /// <summary>Chooses a mode on its tile and presses play.</summary>
    public void Play(string mode)
    {
        Game.Click(mode == LobbyManager.SinglePlayerMode ? "SinglePlayerMode" : "MultiplayerMode");
        Game.ClickBound(nameof(LobbyManager.OnClickPlay));
    }

    public void Click(string operation) => Game.ClickBound(operation);

    public void TypeCode(string code)
    {
        Game.Run(() => Lobby.playWithFriends_IP!.Text = "");
        Game.TypeInto(Lobby.playWithFriends_IP!, code);
    }

    public double ServiceTime => Client.ServiceTime;
}
