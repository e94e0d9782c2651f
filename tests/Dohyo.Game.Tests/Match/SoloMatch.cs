using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Fighters;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.Game.Session;
using Dohyo.Game.Tests.Fighters;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Match;

/// <summary>
/// A single-player match headless on the real fight scene, set up as the lobby sets it up: the
/// session store of a log-in, the room service offline with the player's room and the bot, the
/// character preferences, then the fight scene loaded. The build list keeps the fight scene at
/// index 3 and an empty stand-in of the menu at index 1, where a disconnection leads. A probe on
/// the match object notes when "MatchStart" arrives; the win reward's reports are noted too.
/// </summary>
internal sealed class SoloMatch : IDisposable
{
    /// <summary>One frame of game time at full speed: the most a timing may be off by.</summary>
    public const double Frame = (1 / 60.0) + 1e-6;

    private SoloMatch(GameInstance game, ScriptedRandom random)
    {
        Game = game;
        Random = random;
    }

    public GameInstance Game { get; }

    public ScriptedRandom Random { get; }

    /// <summary>The win reward's reports: status and the game time they came.</summary>
    public List<(int Status, double At)> Reports { get; } = [];

    public PlayerUIHandler Match => Game.Find<PlayerUIHandler>(includeInactive: true)!;

    public RoundController Rounds => Game.Find<RoundController>(includeInactive: true)!;

    public CountdownTimer Clock => Game.Find<CountdownTimer>(includeInactive: true)!;

    public SumoPlayerNet Human => (SumoPlayerNet)Match.playerone!;

    public SumoPlayerNet Computer => (SumoPlayerNet)Match.playertwo!;

    public AIController Driver => Computer.GetComponent<AIController>()!;

    public RoomClient Client => Game.Context.System<NetworkService>().Client;

    public double Time => Game.Context.Time.Elapsed;

    public double ServiceTime => Client.ServiceTime;

    /// <summary>Game time at which "MatchStart" reached the match object, NaN before.</summary>
    public double MatchStartAt => Probe?.FirstAt ?? double.NaN;

    public int MatchStarts => Probe?.Calls ?? 0;

    private MatchStartProbe? Probe => Game.Find<MatchStartProbe>(includeInactive: true);

    /// <summary>
    /// The match set up and its scene loaded (and stepped once, so the set-up has started).
    /// <paramref name="beforeLoad"/> sees the room before the fight scene loads.
    /// </summary>
    public static SoloMatch Start(int human = 0, int computer = 1, bool guest = false, Action<SoloMatch>? beforeLoad = null, IPreferenceStore? preferences = null)
    {
        var store = preferences ?? new MemoryPreferenceStore();
        if (preferences is null)
        {
            store.SetInt(PreferenceKeys.SelectedPlayer, human);
            store.SetInt(PreferenceKeys.AiPlayer, computer);
        }

        if (guest)
        {
            store.SetString(PreferenceKeys.UserGuest, PreferenceKeys.GuestValue);
        }

        var random = new ScriptedRandom();
        var game = GameInstance.StartHeadless(new GameSettings
        {
            Name = "match",
            Preferences = store,
            Scenes =
            [
                new SceneDefinition("Lobby", _ => { }),
                new SceneDefinition(GameScenes.Menu, _ => { }),
                new SceneDefinition(GameScenes.BeforeFight, SceneBeforeFight.Build),
                new SceneDefinition(GameScenes.Fight, Fight),
            ],
        });
        game.Context.Random = random;
        var match = new SoloMatch(game, random);
        game.Run(() =>
        {
            new SceneObject(game.Context, "SessionStore").AddComponent<UserInfoManager>().playerName = "Taro";
            RoundController.OnWinRewardReport += status => match.Reports.Add((status, game.Context.Time.Elapsed));
            Assert.True(SinglePlayerRoom.Open(game.Context), "the single-player room could not be made");
        });

        beforeLoad?.Invoke(match);
        game.Context.Scenes.LoadScene(GameScenes.Fight);
        game.Step();
        return match;
    }

    /// <summary>Runs until "MatchStart" has arrived.</summary>
    public void RunUntilMatchStart(double maxSeconds = 2) => Game.RunUntil(() => MatchStarts > 0, maxSeconds, "MatchStart");

    /// <summary>Runs until the fight is on (the countdown is over) and returns the game time it came.</summary>
    public double RunUntilFight(double maxSeconds = 20)
    {
        Game.RunUntil(() => Match.MatchStarted && Match.countdownScreen is { ActiveSelf: false } && Clock.isTimerRunning, maxSeconds, "the fight");
        return Time;
    }

    /// <summary>Runs until the condition holds and gives the game time of that frame.</summary>
    public double RunUntil(Func<bool> condition, string what, double maxSeconds = 30)
    {
        Game.RunUntil(condition, maxSeconds, what);
        return Time;
    }

    /// <summary>The fight on with the computer's driver resting, both fighters stepped up into each other's reach.</summary>
    public void QuietFight()
    {
        RunUntilFight();
        Driver.Enabled = false;
        Driver.ActiveAI = false;
        Engage();
    }

    /// <summary>Both fighters close together in the middle, each in the other's reach.</summary>
    public void Engage()
    {
        Place(Human, FightRingLayout.SeatMarks[0], 0);
        Place(Computer, FightRingLayout.SeatMarks[1], 1);
        Game.RunUntil(() => Human.OtherPlayer == Computer && Computer.OtherPlayer == Human, 1, "both fighters in each other's reach");
    }

    /// <summary>A fighter on its seat's start mark of the fight scene.</summary>
    public void Place(SumoPlayer fighter, int seat) => Place(fighter, GameSceneMultiplayer.SeatMarks[seat], seat);

    public void Place(SumoPlayer fighter, Vector3 position, int seat)
    {
        fighter.Transform.SetPositionAndRotation(position, FightRingLayout.SeatTurns[seat]);
        if (fighter.GetComponent<Engine.Physics.Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Player one wins the round: the computer is nearly beaten and the player's punch starts the finishing slam.</summary>
    public void PlayerOneFinishes()
    {
        Computer.health = 1;
        Game.ClickBound(nameof(PlayerUIHandler.OnClickPunchButton));
        RunUntil(() => Human.SlamIsOn, "the player's finishing lead-in", 2);
    }

    /// <summary>The computer wins the round: the player is nearly beaten and the computer's punch starts its finishing slam.</summary>
    public void ComputerFinishes()
    {
        Human.health = 1;
        RunUntil(() => Computer.OtherPlayer == Human, "the player in the computer's reach", 2);
        Computer.characterAnimator!.SetBool("1punch", true);
        RunUntil(() => Computer.SlamIsOn, "the computer's finishing lead-in", 2);
    }

    /// <summary>Runs until the round panel comes up with the end of round <paramref name="round"/> (1, 2 or 3) and gives that game time.</summary>
    public double RunUntilRoundOver(int round, double maxSeconds = 30) =>
        RunUntil(() => Match.gameroundCounter >= round && Match.gameOverroundScreen!.ActiveSelf, $"the end of round {round}", maxSeconds);

    /// <summary>Writes a round start time that many seconds ago, as a second receipt of "StartTime" would.</summary>
    public void ClockStartedAgo(double seconds) =>
        Game.Run(() => Client.SetRoomCustomProperties(new Dictionary<string, object?> { [NetVocabulary.StartTime] = (float)(ServiceTime - seconds) }));

    public List<string> Log(LogLevel level) => [.. Game.Context.Log.Entries.Where(e => e.Level == level).Select(e => e.Message)];

    public bool Shown(SceneObject? screen) => screen is { ActiveInHierarchy: true };

    public static bool Shown(Picture? picture) => picture is { Enabled: true };

    public void Dispose() => Game.Dispose();

    private static void Fight(GameContext context)
    {
        GameSceneMultiplayer.Build(context);
        context.Objects.FindFirst<PlayerUIHandler>(includeInactive: true)!.AddComponent<MatchStartProbe>();
    }

    /// <summary>Notes when "MatchStart" reaches the match object, beside the set-up's own receiver.</summary>
    internal sealed class MatchStartProbe : Component
    {
        public int Calls { get; private set; }

        public double FirstAt { get; private set; } = double.NaN;

        [Rpc]
        public void MatchStart()
        {
            if (Calls++ == 0)
            {
                FirstAt = Context.Time.Elapsed;
            }
        }
    }
}
