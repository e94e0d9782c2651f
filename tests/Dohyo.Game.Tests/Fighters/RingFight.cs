using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Fighters;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Engine.Ui;
using Dohyo.Game.Platform;
using Dohyo.Game.Platform.Devices;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Fighters;

/// <summary>
/// A single-player fight headless: a small ring with the match controller, its action bar, the
/// crowd, the follow camera and slow motion, the room service offline, and two fighters spawned
/// through it from the game's templates — the local user's and the computer's — standing in each
/// other's reach with the fight on, as the countdown leaves them.
/// </summary>
internal sealed class RingFight : IDisposable
{
    /// <summary>Where the fighters stand: 0.9 apart, face to face.</summary>
    public static readonly Vector3 HumanMark = FightRingLayout.SeatMarks[0];

    public static readonly Vector3 ComputerMark = FightRingLayout.SeatMarks[1];

    private RingFight(GameInstance game, ScriptedRandom random)
    {
        Game = game;
        Random = random;
    }

    public GameInstance Game { get; }

    public ScriptedRandom Random { get; }

    public SumoPlayerNet Human { get; private set; } = null!;

    public SumoPlayerNet Computer { get; private set; } = null!;

    public PlayerUIHandler Match => Game.Find<PlayerUIHandler>()!;

    public RoomClient Client => Game.Context.System<NetworkService>().Client;

    /// <summary>The pulses asked of the headless haptics.</summary>
    public IReadOnlyList<HapticPulse> Pulses => ((RecordingHaptics)Game.Context.Platform().Haptics).Pulses;

    /// <summary>Intensity and sharpness of the last pulse, or null before any.</summary>
    public (float Intensity, float Sharpness)? LastPulse => Pulses.Count == 0 ? null : (Pulses[^1].Intensity, Pulses[^1].Sharpness);

    public Animator HumanAnimator => Human.characterAnimator!;

    public Animator ComputerAnimator => Computer.characterAnimator!;

    /// <summary>"MatchStart" calls that reached the match object.</summary>
    public int MatchStarts => Game.Find<MatchStartProbe>()!.Calls;

    /// <summary>
    /// The fight with the local player's properties as the lobby writes them (changed by
    /// <paramref name="properties"/> when given), the two fighters spawned and a frame run.
    /// </summary>
    public static RingFight Start(int human = 0, int computer = 1, Action<Dictionary<string, object?>>? properties = null, bool fightOn = true)
    {
        var random = new ScriptedRandom();
        var game = GameInstance.StartHeadless(new GameSettings { Name = "ring", Scenes = [new SceneDefinition("Ring", Layout)] });
        game.Context.Random = random;
        var fight = new RingFight(game, random);
        var client = fight.Client;
        client.NickName = "Taro";
        client.OfflineMode = true;
        Assert.True(client.CreateRoom("offline", new RoomOptions { MaxPlayers = 2 }));
        var mine = new Dictionary<string, object?>
        {
            [NetVocabulary.Name] = "Taro",
            [NetVocabulary.CharacterIndex] = human,
            [NetVocabulary.Isbot] = "false",
            [NetVocabulary.GameId] = 0,
            [NetVocabulary.Health] = 100,
        };
        properties?.Invoke(mine);
        client.SetPlayerCustomProperties(client.LocalPlayer!, mine);

        var service = game.Context.System<NetworkService>();
        game.Run(() =>
        {
            service.Spawn(NetVocabulary.FighterTemplates[human is >= 0 and < 5 ? human : 0], HumanMark, FightRingLayout.SeatTurns[0]);
            service.Spawn(NetVocabulary.ComputerFighterTemplates[computer], ComputerMark, FightRingLayout.SeatTurns[1]);
        });

        var fighters = game.FindAll<SumoPlayerNet>();
        fight.Human = fighters.Single(f => !f.isAI);
        fight.Computer = fighters.Single(f => f.isAI);

        // the tests drive the computer's fighter themselves: its driver rests, as during the walk-in
        fight.Computer.GetComponent<AIController>()!.Enabled = false;
        game.Step();
        if (fightOn)
        {
            fight.FightOn();
        }

        return fight;
    }

    /// <summary>What the end of the countdown does for the fighters: the fight is on, they face each other, the joystick may move the local fighter.</summary>
    public void FightOn()
    {
        var match = Match;
        match.MatchStarted = true;
        Human.BeforeCounterMove = true;
        Human.objectToFocus = Computer.Transform;
        Computer.objectToFocus = Human.Transform;
        Game.Step();
        Game.Step();
    }

    public void Click(string operation) => Game.ClickBound(operation);

    /// <summary>Whether an active, interactable button's click is bound to the operation.</summary>
    public bool IsShown(string operation) => Game.FindAll<Button>().Any(b => b.IsInteractive && b.Click.IsBoundTo(operation));

    public void RunUntil(Func<bool> condition, string what, double maxSeconds = 5) => Game.RunUntil(condition, maxSeconds, what);

    /// <summary>The action bools (and "Blocking", "dizzi") that are true on an animator, in the controller's order.</summary>
    public static List<string> TrueBools(Animator animator) =>
        [.. animator.Controller!.Parameters.Where(p => p.Type == AnimatorParameterType.Bool && animator.GetBool(p.Name) && p.Name != "iswalking").Select(p => p.Name)];

    /// <summary>Puts the computer far from the human, out of reach, and lets physics see it.</summary>
    public void Separate(float distance = 3f)
    {
        Computer.Transform.Position = HumanMark + new Vector3(distance, 0f, 0f);
        Game.Step();
        Game.Step();
    }

    public List<string> Log(LogLevel level) => [.. Game.Context.Log.Entries.Where(e => e.Level == level).Select(e => e.Message)];

    public void Dispose() => Game.Dispose();

    private static void Layout(GameContext context) => FightRingLayout.Build(context).AddComponent<MatchStartProbe>();

    /// <summary>Stands in for the set-up's receiver of "MatchStart" and counts the calls.</summary>
    internal sealed class MatchStartProbe : Component
    {
        public int Calls { get; private set; }

        [Rpc]
        public void MatchStart() => Calls++;

        /// <summary>The fixture spawns the fighters itself, so the set-up's call to spawn them does nothing here.</summary>
        [Rpc]
        public void AddCheracterToScene()
        {
        }
    }
}
