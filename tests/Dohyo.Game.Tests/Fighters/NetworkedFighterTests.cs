/*
 * Covers how a spawned fighter binds to its owner's custom properties and what it does with them
 * afterwards. RingFight.Start writes the local player's properties and then spawns both fighters,
 * so a test corrupts the identity through the callback and changes health later through the room
 * client. Results are read from the fighter fields, the match's two player slots, the animator
 * bools and the log. The computer's driver is disabled by the fixture, so its blows happen only
 * when a test sets its animator.
 */
using Dohyo.Engine.Core;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Fighters;

public sealed class NetworkedFighterTests
{
    /// <summary>
    /// Each row pairs a label, which the test's switch turns into a change, with the property key
    /// that the logged error must quote.
    /// </summary>
    public static TheoryData<string, string> BadIdentities => new()
    {
        { "no gameID", NetVocabulary.GameId },
        { "gameID as text", NetVocabulary.GameId },
        { "gameID as a long", NetVocabulary.GameId },
        { "no CharacterIndex", NetVocabulary.CharacterIndex },
        { "CharacterIndex as a float", NetVocabulary.CharacterIndex },
        { "no Name", NetVocabulary.Name },
    };

    [Theory]
    [MemberData(nameof(BadIdentities))]
    public void A_missing_or_mistyped_identity_property_leaves_the_fighter_unregistered_and_unbound_with_one_diagnostic(string change, string key)
    {
        // The callback edits the dictionary before it is published and before the fighters spawn,
        // so the fighter never sees a good identity first.
        using var fight = RingFight.Start(properties: p =>
        {
            switch (change)
            {
                case "no gameID": p.Remove(NetVocabulary.GameId); break;
                case "gameID as text": p[NetVocabulary.GameId] = "0"; break;
                // A boxed long is not a boxed int: 0L has the right value and still counts as
                // mistyped.
                case "gameID as a long": p[NetVocabulary.GameId] = 0L; break;
                case "no CharacterIndex": p.Remove(NetVocabulary.CharacterIndex); break;
                case "CharacterIndex as a float": p[NetVocabulary.CharacterIndex] = 1f; break;
                // "no Name" lands here, and so would any label without its own case, so a new row
                // needs a case above.
                default: p.Remove(NetVocabulary.Name); break;
            }
        });

        var errors = fight.Log(LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains($"\"{key}\"", errors[0], StringComparison.Ordinal);
        Assert.False(fight.Human.IsRegistered);
        Assert.Null(fight.Match.playerone);
        Assert.Same(fight.Computer, fight.Match.playertwo);
        // The computer's fighter still takes its slot, but one registered fighter must not start
        // the match.
        Assert.Equal(0, fight.MatchStarts);

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.Click(nameof(PlayerUIHandler.OnClickGrabButton));
        Assert.Empty(RingFight.TrueBools(fight.HumanAnimator));
        // The unbound fighter must ignore its owner's health as well, so it stays at 100 instead
        // of dropping to 40.
        fight.Client.SetPlayerCustomProperties(fight.Client.LocalPlayer!, new Dictionary<string, object?> { [NetVocabulary.Health] = 40 });
        Assert.Equal(100, fight.Human.health);
        fight.Game.Advance(1);
        // Counted again after the clicks, the health change and another second, to show that the
        // error is not repeated.
        Assert.Single(fight.Log(LogLevel.Error));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_character_index_outside_0_to_4_registers_but_its_blows_deal_the_lowest_damage(int character)
    {
        // Only the published CharacterIndex is out of range; the fixture falls back to template 0
        // for the spawn.
        using var fight = RingFight.Start(human: character);
        fight.Random.Answer(1, 4, 1);

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.RunUntil(() => fight.Computer.health < 100, "the punch lands", 1);

        Assert.Equal(96, fight.Computer.health);
        // The damage draw has bounds 4 and 0, an empty range for which the random source returns
        // the lower bound, so health goes from 100 to 96.
        Assert.Equal([4], fight.Random.DrawsBetween(4, 0));
        Assert.Same(fight.Human, fight.Match.playerone);
        var warnings = fight.Log(LogLevel.Warning);
        Assert.Single(warnings);
        Assert.Contains("\"CharacterIndex\"", warnings[0], StringComparison.Ordinal);
        Assert.Empty(fight.Log(LogLevel.Error));
    }

    [Fact]
    public void The_human_fighter_follows_its_owners_health_and_ignores_everyone_elses()
    {
        using var fight = RingFight.Start();
        // The second player is local too, so being local is not enough for its health to reach the
        // human fighter.
        var bot = new Player("System", 2, isLocal: true);
        fight.Client.AddLocalPlayer(bot);

        fight.Client.SetPlayerCustomProperties(bot, new Dictionary<string, object?> { [NetVocabulary.Health] = 30 });
        Assert.Equal((100, 100), (fight.Human.health, fight.Computer.health));

        // Health is accepted as a long, unlike gameID, whose long form leaves the fighter
        // unregistered.
        fight.Client.SetPlayerCustomProperties(fight.Client.LocalPlayer!, new Dictionary<string, object?> { [NetVocabulary.Health] = 64L });
        Assert.Equal((64, 100), (fight.Human.health, fight.Computer.health));

        // Text is rejected with a warning and the last good value, 64, stays.
        fight.Client.SetPlayerCustomProperties(fight.Client.LocalPlayer!, new Dictionary<string, object?> { [NetVocabulary.Health] = "sixty" });
        Assert.Equal(64, fight.Human.health);
        Assert.Single(fight.Log(LogLevel.Warning));
    }

    [Fact]
    public void A_blow_larger_than_what_is_left_is_never_published()
    {
        using var fight = RingFight.Start(computer: 4);
        // This sets the fighter's field only; the published property keeps the 100 written at the
        // start, which the last assertion relies on.
        fight.Human.health = 5;
        // Character 4 draws its damage from 4 up to 8, and 7 is more than the 5 health left.
        fight.Random.Answer(4, 8, 7);
        var written = new List<object>();
        fight.Game.Run(() => GameManagerMultiplayer.onHealthChange += (_, h) => written.Add(h));

        // Setting the bool directly starts the computer's punch, since its driver is switched off.
        fight.ComputerAnimator.SetBool("1punch", true);
        fight.Game.Advance(1);

        Assert.Equal(5, fight.Human.health);
        Assert.Empty(written);
        Assert.Equal(100, fight.Client.LocalPlayer!.CustomProperties[NetVocabulary.Health]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reset_transform_switches_a_human_fighters_syncs_and_leaves_the_computers_alone(bool computer, bool active)
    {
        using var fight = RingFight.Start();
        var fighter = computer ? fight.Computer : fight.Human;
        // Both syncs start opposite to the requested state, so a call that did nothing would be
        // noticed on the human's fighter.
        fighter.GetComponent<TransformSync>()!.Enabled = !active;
        fighter.GetComponent<AnimatorSync>()!.Enabled = !active;

        fight.Game.Run(() => fighter.resetTransform(active));

        // For the computer with active false, the syncs start enabled and must stay enabled.
        var expected = computer ? !active : active;
        Assert.Equal(expected, fighter.GetComponent<TransformSync>()!.Enabled);
        Assert.Equal(expected, fighter.GetComponent<AnimatorSync>()!.Enabled);
    }

    [Fact]
    public void The_fighters_own_sync_stream_carries_nothing_and_whatever_arrives_on_it_changes_nothing()
    {
        using var fight = RingFight.Start();
        Assert.Equal(SyncStreams.Fighter, fight.Human.StreamId);
        var before = (fight.Human.health, fight.Human.gameID, fight.Human.characterId, fight.Human.Transform.Position);

        fight.Game.Run(() => fight.Human.Receive([1, 2, 3, 4], reliable: true));

        Assert.Equal(before, (fight.Human.health, fight.Human.gameID, fight.Human.characterId, fight.Human.Transform.Position));
    }

    [Fact]
    public void A_destroyed_fighter_leaves_the_hub_and_the_health_event()
    {
        using var fight = RingFight.Start();
        var human = fight.Human;
        human.SceneObject.Destroy();
        fight.Game.Step();

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.Client.SetPlayerCustomProperties(fight.Client.LocalPlayer!, new Dictionary<string, object?> { [NetVocabulary.Health] = 12 });

        // The reference outlives the scene object, so a handler left on the health event would
        // show here as 12.
        Assert.Equal(100, human.health);
        // A punch click that still reached the fighter would have drawn from 1 up to 4.
        Assert.Empty(fight.Random.DrawsBetween(1, 4));
        Assert.Empty(fight.Log(LogLevel.Error));
    }
}
