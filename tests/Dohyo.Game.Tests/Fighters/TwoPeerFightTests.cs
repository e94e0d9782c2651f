/*
 * Runs two games in one room and checks which peer decides what in a fight. Each peer owns one
 * fighter and holds a copy of the other's, so an assertion names both the peer and the side, as in
 * A.Theirs. Input acts on the peer's own fighter at once, while its effect on the other peer
 * appears only after the network has been pumped. Damage is dealt on the attacker's peer and
 * reaches the victim's own fighter through the "Health" property.
 */
using System.Numerics;
using Dohyo.Game.Match;
using Dohyo.RoomServer.InProcess;

namespace Dohyo.Game.Tests.Fighters;

public sealed class TwoPeerFightTests
{
    [Fact]
    public void Each_peer_takes_its_fighters_identities_from_their_owners_and_seats_its_own_fighter_as_player_one()
    {
        using var fight = PeerFight.Start();

        // The tuples hold name, character and seat. Peer b has seat 1, yet its own fighter is
        // still playerone there, so the slot follows ownership and not the seat.
        foreach (var (peer, mine, theirs) in new[] { (fight.A, ("Taro", 1, 0), ("Jiro", 2, 1)), (fight.B, ("Jiro", 2, 1), ("Taro", 1, 0)) })
        {
            Assert.Same(peer.Mine, peer.Match.playerone);
            Assert.Same(peer.Theirs, peer.Match.playertwo);
            Assert.False(peer.Match.isPlayerTwoIsSystem);
            Assert.Equal(mine, (peer.Mine.myPlayerName, peer.Mine.characterId, peer.Mine.gameID));
            Assert.Equal(theirs, (peer.Theirs.myPlayerName, peer.Theirs.characterId, peer.Theirs.gameID));
            Assert.True(peer.Theirs.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic, "the other peer's fighter is moved only by the network");
        }
    }

    [Fact]
    public void On_each_peer_only_the_local_human_fighter_answers_the_buttons_and_the_stick()
    {
        using var fight = PeerFight.Start();
        // Taken before any input, so the final check covers b's fighter through the punch, the
        // grab and the walk.
        var bAt = fight.B.Mine.Transform.Position;

        fight.A.Game.ClickBound(nameof(PlayerUIHandler.OnClickPunchButton));
        Assert.Single(PeerFight.Peer.TrueBools(fight.A.Mine), b => b.EndsWith("punch", StringComparison.Ordinal));
        Assert.Empty(PeerFight.Peer.TrueBools(fight.A.Theirs));

        // the punch reaches peer b as the copy's animator, never as a button press on b's own fighter
        fight.PumpUntil(() => PeerFight.Peer.TrueBools(fight.B.Theirs).Any(b => b.EndsWith("punch", StringComparison.Ordinal)), "b's copy of a's fighter punches");
        Assert.Empty(PeerFight.Peer.TrueBools(fight.B.Mine));

        fight.B.Game.ClickBound(nameof(PlayerUIHandler.OnClickGrabButton));
        Assert.Contains("Grab", PeerFight.Peer.TrueBools(fight.B.Mine));
        Assert.DoesNotContain("Grab", PeerFight.Peer.TrueBools(fight.A.Mine));
        Assert.DoesNotContain("Grab", PeerFight.Peer.TrueBools(fight.B.Theirs));

        // a's stick walks a's fighter only: on b the own fighter stays put while the copy of a's walks in
        var aCopyAt = fight.B.Theirs.Transform.Position;
        fight.A.Game.SetJoystick(-1f, 0f);
        fight.Pump(30);
        // The stick is released first, so a's fighter stops and the copy on b can catch up to
        // within 0.05.
        fight.A.Game.SetJoystick(0f, 0f);
        fight.PumpUntil(() => Vector3.Distance(fight.B.Theirs.Transform.Position, fight.A.Mine.Transform.Position) < 0.05f, "b sees a's fighter where a has it");
        Assert.True(Vector3.Distance(aCopyAt, fight.B.Theirs.Transform.Position) > 0.2f, "a's fighter walked");
        Assert.True(Vector3.Distance(bAt, fight.B.Mine.Transform.Position) < 0.05f, "b's own fighter did not move");
    }

    [Fact]
    public void A_blow_lowers_the_victims_health_on_the_attackers_peer_at_once_and_on_the_victims_peer_when_the_Health_echo_arrives()
    {
        // The delay applies only to links from the service to the games, which holds back the echo
        // and leaves a clear gap between dealing and taking the blow.
        using var fight = PeerFight.Start(fromService: new LinkConditions { Delay = 0.15 });
        var (randomA, randomB) = (new ScriptedRandom(), new ScriptedRandom());
        // Character 1 draws its damage from 4 up to 5, a range that holds only 4, so the blow
        // takes 100 to 96.
        fight.A.Game.Context.Random = randomA.Answer(1, 4, 1).Answer(4, 5, 4);
        fight.B.Game.Context.Random = randomB;
        var seenOnB = new List<(int Health, object? Property)>();
        var frame = 0;
        int? dealtOnA = null;

        fight.A.Game.ClickBound(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.PumpUntil(() =>
        {
            frame++;
            // Keeps the first frame in which a sees the loss; later frames leave it alone.
            dealtOnA ??= fight.A.Theirs.health < 100 ? frame : null;
            // Recorded before the condition is tested, so the last entry is the frame in which b's
            // health fell and the list's count equals that frame's number.
            seenOnB.Add((fight.B.Mine.health, fight.B.OwnHealthProperty));
            return fight.B.Mine.health < 100;
        }, "b's fighter takes the blow", 3);

        // a dealt it at the impact and published it as b's "Health"; b's fighter kept its health until that came back
        Assert.NotNull(dealtOnA);
        Assert.True(seenOnB.Count - dealtOnA >= 8, $"dealt on a in frame {dealtOnA}, taken on b in frame {seenOnB.Count}: the echo was not waited for");
        // Health and property are compared as a pair, so one changing a frame before the other
        // would fail: all entries but the last are 100 and 100, the last 96 and 96.
        Assert.All(seenOnB.SkipLast(1), s => Assert.Equal((100, (object?)100), s));
        Assert.Equal((96, (object?)96), seenOnB[^1]);
        Assert.Equal(96, fight.A.Theirs.health);

        // only the attacker's peer drew the damage; b's copy of the punch played the reaction but dealt nothing
        Assert.Equal([4], randomA.DrawsBetween(4, 5));
        // Both characters' damage ranges would start at 4, while the punch draw starts at 1, so
        // the lower bound alone identifies a damage draw.
        Assert.DoesNotContain(randomB.Draws, d => d.Min == 4);
        // Further frames give a late or repeated blow time to show before the totals are compared.
        fight.Pump(30);
        Assert.Equal((100, 100, 96, 96), (fight.A.Mine.health, fight.B.Theirs.health, fight.A.Theirs.health, fight.B.Mine.health));
    }

    [Fact]
    public void Over_the_UDP_room_server_the_buttons_move_only_each_peers_own_fighter_and_a_blow_reaches_the_victims_peer_as_its_Health()
    {
        using var fight = PeerFight.Start(overUdp: true);
        // A draw of 2 selects "2punch", so the copy on b can be checked for that exact punch.
        fight.A.Game.Context.Random = new ScriptedRandom().Answer(1, 4, 2).Answer(4, 5, 4);

        fight.A.Game.ClickBound(nameof(PlayerUIHandler.OnClickPunchButton));
        Assert.Equal(["2punch"], PeerFight.Peer.TrueBools(fight.A.Mine));
        // The UDP run gets longer limits than the lockstep tests.
        fight.PumpUntil(() => PeerFight.Peer.TrueBools(fight.B.Theirs).Contains("2punch"), "b's copy of a's fighter punches", 10);
        Assert.Empty(PeerFight.Peer.TrueBools(fight.B.Mine));

        fight.PumpUntil(() => fight.B.Mine.health == 96, "b's fighter takes the blow", 10);
        // The property and the attacker's copy must agree with the victim's fighter, so all three
        // hold 96.
        Assert.Equal(96, fight.B.OwnHealthProperty);
        Assert.Equal(96, fight.A.Theirs.health);
        Assert.Equal(100, fight.A.Mine.health);
    }
}
