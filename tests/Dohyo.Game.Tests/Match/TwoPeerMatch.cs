using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Fighters;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Session;
using Dohyo.Game.Tests.Platform;
using Dohyo.Game.Tests.Support;
using Dohyo.RoomServer.InProcess;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Match;

/// <summary>
/// A multiplayer match of two peers on the real fight scene, set up as the lobby sets one up: each peer's session
/// store and character preference, a random join that finds no room on the first peer, which then makes the random
/// room of two ("israndom" visible in the lobby) and so is the master, the second peer's random join into it, both
/// players' properties as every join writes them (seat 0, full health), and the master's load of the pre-fight
/// scene for the room, whose acknowledgement takes both into the fight. On the lockstep network (one clock for both
/// games and the room service) or over the UDP room server on loopback. The build list keeps the menu's stand-in at
/// index 1, where a disconnection leads.
/// </summary>
internal sealed class TwoPeerMatch : IDisposable
{
    private TwoPeerMatch(NetFixture net, Side a, Side b)
    {
        Net = net;
        A = a;
        B = b;
    }

    public NetFixture Net { get; }

    /// <summary>The peer that made the room: the master client.</summary>
    public Side A { get; }

    public Side B { get; }

    public IEnumerable<Side> Both => [A, B];

    /// <summary>The lobby's set-up up to both peers in the fight scene, each with the scene's first frame run.</summary>
    /// <param name="backend">The backend the result goes to; each peer then plays as a registered user with its token.</param>
    public static TwoPeerMatch Start(bool overUdp = false, int characterA = 1, int characterB = 3, LinkConditions? fromService = null,
        Uri? backend = null, string? tokenA = null, string? tokenB = null, LinkConditions? toService = null, LinkConditions? masterLink = null)
    {
        var net = new NetFixture(overUdp, toService: toService, fromService: fromService);
        var a = Side.Make(net, "Taro", characterA, backend, tokenA);
        if (masterLink is not null)
        {
            net.Lockstep!.SetLink(a.Game, toService, masterLink);
        }

        var b = Side.Make(net, "Jiro", characterB, backend, tokenB);
        var match = new TwoPeerMatch(net, a, b);
        a.JoinRandomOrCreate(net);
        b.JoinRandomOrCreate(net);
        net.PumpUntil(() => a.Client.PlayerList.Count == 2 && b.Client.PlayerList.Count == 2, "both players in the room");
        if (!a.Client.IsMasterClient)
        {
            throw new InvalidOperationException("the peer that made the room is not its master");
        }

        // as the lobby does 2 s after the second player entered: the master loads the pre-fight scene for the room
        net.Pump(120);
        a.Game.Run(() => a.Client.LoadLevel(GameScenes.BeforeFight));
        net.PumpUntil(() => a.Game.ActiveSceneName == GameScenes.Fight && b.Game.ActiveSceneName == GameScenes.Fight, "both peers in the fight scene");
        return match;
    }

    /// <summary>Runs until "MatchStart" has reached both peers.</summary>
    public void RunUntilMatchStart(double seconds = 10) => Net.PumpUntil(() => A.MatchStarts > 0 && B.MatchStarts > 0, "MatchStart on both peers", seconds);

    /// <summary>Runs until the fight is on on both peers (their countdowns over and their clocks running).</summary>
    public void RunUntilFight(double seconds = 30) => Net.PumpUntil(() => A.Fighting && B.Fighting, "the fight on both peers", seconds);

    public void PumpUntil(Func<bool> condition, string what, double seconds = 10) => Net.PumpUntil(condition, what, seconds);

    public void Pump(int frames = 1) => Net.Pump(frames);

    /// <summary>Runs until both peers have decided round <paramref name="round"/> (1 to 3), noting every peer's decision on the way.</summary>
    public void RunUntilDecided(int round, double seconds = 60, Action? eachFrame = null) => Net.PumpUntil(() =>
    {
        eachFrame?.Invoke();
        A.Watch();
        B.Watch();
        return A.Decisions.Count >= round && B.Decisions.Count >= round;
    }, $"round {round} decided on both peers", seconds);

    /// <summary>
    /// The attacker's peer writes the victim's "Health" as a blow would, so that the next landed blow of the attacker
    /// starts its finishing slam; then the attacker punches until the slam's lead-in is on.
    /// </summary>
    public void Finishes(Side attacker)
    {
        var victim = attacker == A ? B : A;
        attacker.Game.Run(() => attacker.Client.SetPlayerCustomProperties(victim.Client.LocalPlayer!, new Dictionary<string, object?> { [NetVocabulary.Health] = 1 }));
        Net.PumpUntil(() => attacker.Match.playertwo!.health == 1 && victim.Match.playerone!.health == 1, "the victim's health on both peers");
        Net.PumpUntil(() =>
        {
            if (attacker.Mine.OtherPlayer is null)
            {
                attacker.Game.SetJoystick(1f, 0f);
            }
            else
            {
                attacker.Game.SetJoystick(0f, 0f);
                if (!attacker.Mine.SlamIsOn && attacker.Match.punchButton is { ActiveInHierarchy: true })
                {
                    attacker.Game.ClickBound(nameof(PlayerUIHandler.OnClickPunchButton));
                }
            }

            return attacker.Mine.SlamIsOn;
        }, "the attacker's finishing lead-in", 10);
        attacker.Game.SetJoystick(0f, 0f);
    }

    /// <summary>
    /// Every round both peers decided, compared as sync hashes are: the same healths, the same round won for the
    /// same user (each peer tells it from its own side), the same counts of won rounds.
    /// </summary>
    public void AssertSameDecisions()
    {
        Assert.Equal(A.Decisions.Count, B.Decisions.Count);
        for (var i = 0; i < A.Decisions.Count; i++)
        {
            var (da, db) = (A.Decisions[i], B.Decisions[i]);
            Assert.True(da.Round == db.Round && da.Mine == db.Theirs && da.Theirs == db.Mine && da.MyWins == db.TheirWins && da.TheirWins == db.MyWins
                && da.Text == Mirror(db.Text), $"round {i + 1} differs: {da} on a, {db} on b");
        }
    }

    public void Dispose() => Net.Dispose();

    private static string Mirror(string text) => text switch
    {
        RoundController.WonText => RoundController.LostText,
        RoundController.LostText => RoundController.WonText,
        _ => text,
    };

    /// <summary>One peer's round decision: the round, the two healths and won counts it decided on (its own first), the result line.</summary>
    internal readonly record struct Decision(int Round, int Mine, int Theirs, int MyWins, int TheirWins, string Text);

    /// <summary>One peer of the match.</summary>
    internal sealed class Side
    {
        private Side(GameInstance game, string name, int character)
        {
            Game = game;
            Name = name;
            Character = character;
        }

        public GameInstance Game { get; }

        public string Name { get; }

        public int Character { get; }

        public BackendWire? Wire { get; private init; }

        public RoomClient Client => NetFixture.Client(Game);

        public PlayerUIHandler Match => Game.Find<PlayerUIHandler>(includeInactive: true)!;

        public RoundController Rounds => Game.Find<RoundController>(includeInactive: true)!;

        public CountdownTimer Clock => Game.Find<CountdownTimer>(includeInactive: true)!;

        /// <summary>This peer's own fighter.</summary>
        public SumoPlayerNet Mine => (SumoPlayerNet)Match.playerone!;

        /// <summary>This peer's copy of the other user's fighter.</summary>
        public SumoPlayerNet Theirs => (SumoPlayerNet)Match.playertwo!;

        public bool HasBoth => Game.Find<PlayerUIHandler>(includeInactive: true) is { playerone: not null, playertwo: not null };

        public bool Fighting => Match.MatchStarted && Match.countdownScreen is { ActiveSelf: false } && Clock.isTimerRunning;

        public int MatchStarts => Game.Find<SoloMatch.MatchStartProbe>(includeInactive: true)?.Calls ?? 0;

        /// <summary>The scenes this peer loaded, in order.</summary>
        public List<string> Loads { get; } = [];

        /// <summary>The results reported to the win reward, by status.</summary>
        public List<int> Reports { get; } = [];

        /// <summary>Every round this peer decided, in order.</summary>
        public List<Decision> Decisions { get; } = [];

        public bool Shown(SceneObject? screen) => screen is { ActiveInHierarchy: true };

        public static bool Pictured(Engine.Ui.Picture? picture) => picture is { Enabled: true };

        public List<string> Log(LogLevel level) => [.. Game.Context.Log.Entries.Where(e => e.Level == level).Select(e => e.Message)];

        /// <summary>Notes the round this peer decided since the last look, with what it decided on.</summary>
        public void Watch()
        {
            if (Game.Find<RoundController>(includeInactive: true) is not { } rounds || rounds.DecidedRounds <= Decisions.Count)
            {
                return;
            }

            var ui = Match;
            Decisions.Add(new Decision(ui.gameroundCounter, ui.playerone!.health, ui.playertwo!.health, rounds.playerOneWonCount, rounds.playerTwoWonCount,
                ui.wonAndLoseText?.Text ?? ""));
        }

        internal static Side Make(NetFixture net, string name, int character, Uri? backend, string? token)
        {
            var preferences = new MemoryPreferenceStore();
            preferences.SetInt(PreferenceKeys.SelectedPlayer, character);
            if (token is not null)
            {
                preferences.SetString(PreferenceKeys.UserToken, token);
            }
            else
            {
                preferences.SetString(PreferenceKeys.UserGuest, PreferenceKeys.GuestValue);
            }

            var wire = backend is null ? null : new BackendWire();
            var game = net.NewGame(name, settings => settings with
            {
                Preferences = preferences,
                BackendAddress = backend,
                ConfigurePlatform = wire is null ? null : services => services.Http.Transport = wire,
            },
                new SceneDefinition("Lobby", _ => { }),
                new SceneDefinition(GameScenes.Menu, _ => { }),
                new SceneDefinition(GameScenes.BeforeFight, SceneBeforeFight.Build),
                new SceneDefinition(GameScenes.Fight, Fight));
            var side = new Side(game, name, character) { Wire = wire };
            game.Context.Scenes.SceneLoaded += side.Loads.Add;
            game.Run(() =>
            {
                // what a log-in leaves: the session store that outlives the scenes, with the player's name and token
                var store = new SceneObject(game.Context, "SessionStore").AddComponent<UserInfoManager>();
                store.playerName = name;
                store.userDetailKey = token ?? "";
                NetFixture.Client(game).AutomaticallySyncScene = true;
                RoundController.OnWinRewardReport += side.Reports.Add;
            });
            return side;
        }

        /// <summary>The lobby's random button: the player's properties, a random join; when no random room is free, a random room of its own.</summary>
        internal void JoinRandomOrCreate(NetFixture net)
        {
            var client = Client;
            Assert.True(Game.Run(() => NetFixture.Service(Game).Connect()));
            net.PumpUntil(() => client.State == ClientState.ConnectedToMaster, $"{Name} connected");
            var random = new Dictionary<string, object?> { [NetVocabulary.IsRandom] = true };
            client.SetPlayerCustomProperties(client.LocalPlayer!, SinglePlayerRoom.PlayerProperties(Name, Character));
            Assert.True(client.JoinRandomRoom(random, SinglePlayerRoom.MaxPlayers));
            net.PumpUntil(() => client.InRoom || client.State == ClientState.ConnectedToMaster, $"{Name}'s random join answered");
            if (client.InRoom)
            {
                return;
            }

            client.SetPlayerCustomProperties(client.LocalPlayer!, SinglePlayerRoom.PlayerProperties(Name, Character));
            Assert.True(client.CreateRoom(Game.Run(() => SinglePlayerRoom.RoomCode(Game.Context)), new RoomOptions
            {
                MaxPlayers = SinglePlayerRoom.MaxPlayers,
                CustomRoomProperties = random,
                CustomRoomPropertiesForLobby = [NetVocabulary.IsRandom],
            }));
            net.PumpUntil(() => client.InRoom, $"{Name}'s random room made");
        }

        private static void Fight(GameContext context)
        {
            GameSceneMultiplayer.Build(context);
            context.Objects.FindFirst<PlayerUIHandler>(includeInactive: true)!.AddComponent<SoloMatch.MatchStartProbe>();
        }
    }
}
