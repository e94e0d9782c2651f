using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Fighters;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Tests.Platform;
using Dohyo.RoomServer.InProcess;

namespace Dohyo.Game.Tests.Fighters;

/// <summary>
/// A two-peer fight: two games with the ring core of the fight scene in one room, each user's fighter spawned by
/// its own peer from the game's templates with the identity the lobby writes (peer a's Kenta on seat 0, peer b's
/// Daichi on seat 1), so each peer has its own fighter and a copy of the other's; the fight is on on both.
/// </summary>
internal sealed class PeerFight : IDisposable
{
    private readonly NetFixture _net;

    private PeerFight(NetFixture net, GameInstance a, GameInstance b)
    {
        _net = net;
        A = new Peer(a);
        B = new Peer(b);
    }

    public Peer A { get; }

    public Peer B { get; }

    public NetFixture Net => _net;

    /// <summary>The fight on the lockstep network (links as given, from the service to each game), or over the UDP server.</summary>
    public static PeerFight Start(bool overUdp = false, LinkConditions? fromService = null)
    {
        var net = new NetFixture(overUdp, fromService: fromService);
        var a = net.NewGame("a", new SceneDefinition("Ring", Layout));
        var b = net.NewGame("b", new SceneDefinition("Ring", Layout));
        net.Join(a);
        net.Join(b);
        net.PumpUntil(() => NetFixture.Client(a).PlayerList.Count == 2 && NetFixture.Client(b).PlayerList.Count == 2, "both peers are in the room");
        Identify(a, "Taro", character: 1, seat: 0);
        Identify(b, "Jiro", character: 2, seat: 1);
        net.PumpUntil(() => Knows(a, b) && Knows(b, a), "each peer knows the other's identity");

        a.Run(() => NetFixture.Service(a).Spawn(NetVocabulary.FighterTemplates[1], FightRingLayout.SeatMarks[0], FightRingLayout.SeatTurns[0]));
        b.Run(() => NetFixture.Service(b).Spawn(NetVocabulary.FighterTemplates[2], FightRingLayout.SeatMarks[1], FightRingLayout.SeatTurns[1]));
        net.PumpUntil(() => a.FindAll<SumoPlayerNet>().Count == 2 && b.FindAll<SumoPlayerNet>().Count == 2, "each peer has both fighters");

        var fight = new PeerFight(net, a, b);
        fight.A.FightOn();
        fight.B.FightOn();
        net.Pump(2);
        return fight;
    }

    public void PumpUntil(Func<bool> condition, string what, double seconds = 5) => _net.PumpUntil(condition, what, seconds);

    public void Pump(int frames = 1) => _net.Pump(frames);

    public void Dispose() => _net.Dispose();

    private static void Identify(GameInstance game, string name, int character, int seat)
    {
        var client = NetFixture.Client(game);
        client.SetPlayerCustomProperties(client.LocalPlayer!, new Dictionary<string, object?>
        {
            [NetVocabulary.Name] = name,
            [NetVocabulary.CharacterIndex] = character,
            [NetVocabulary.Isbot] = "false",
            [NetVocabulary.GameId] = seat,
            [NetVocabulary.Health] = 100,
        });
    }

    /// <summary>Whether <paramref name="game"/> has the other peer's identity.</summary>
    private static bool Knows(GameInstance game, GameInstance other)
    {
        var them = NetFixture.Client(other).LocalPlayer!.ActorNumber;
        return NetFixture.Client(game).PlayerList.Any(p => p.ActorNumber == them && p.CustomProperties.ContainsKey(NetVocabulary.GameId));
    }

    private static void Layout(GameContext context) => FightRingLayout.Build(context).AddComponent<RingFight.MatchStartProbe>();

    /// <summary>One peer: its game, the fighter its user owns and its copy of the other user's.</summary>
    internal sealed class Peer(GameInstance game)
    {
        public GameInstance Game { get; } = game;

        public SumoPlayerNet Mine => Game.FindAll<SumoPlayerNet>().Single(f => f.isMyPlayer);

        public SumoPlayerNet Theirs => Game.FindAll<SumoPlayerNet>().Single(f => !f.isMyPlayer);

        public PlayerUIHandler Match => Game.Find<PlayerUIHandler>()!;

        /// <summary>The "Health" this peer has for the player who owns its own fighter.</summary>
        public object? OwnHealthProperty => NetFixture.Client(Game).LocalPlayer!.CustomProperties.GetValueOrDefault(NetVocabulary.Health);

        public void FightOn() => Game.Run(() =>
        {
            Match.MatchStarted = true;
            Mine.BeforeCounterMove = true;
            Mine.objectToFocus = Theirs.Transform;
            Theirs.objectToFocus = Mine.Transform;
        });

        public static List<string> TrueBools(SumoPlayerNet fighter) => RingFight.TrueBools(fighter.characterAnimator!);
    }
}
