/*
 * Checks how a move turns a time into a pose, and how the fighters' moves join up. The sampling
 * tests build small moves from two fixed poses, whose torso turns of 40 and -20 make each expected
 * blend easy to work out by hand. The last two tests walk the game's own moves and check their
 * keys, impact times and shared poses.
 */
using System.Numerics;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Game.Tests.Content;

public class MoveTests
{
    private static readonly FigurePose _low = FigurePose.Rest("Low").Turn(Rig.Torso, 40);
    private static readonly FigurePose _high = FigurePose.Rest("High").Turn(Rig.Torso, -20).Shift(Rig.Body, 0, 0, 0.4f);

    /// <summary>
    /// A pose that doesn't name the torso reads as 0, the same as a torso at rest.
    /// </summary>
    private static float Bend(FigurePose pose) => pose.TryGet(Rig.Torso, out var j) ? j.Rotation.X : 0f;

    /// <summary>
    /// Time repeats with a period of 1, and the stretch after the last key leads back to the first.
    /// So 0.75 lies halfway from -20 to 40 and gives 10, and 1.25 is read as 0.25, also 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(0.5f, -20f)]
    [InlineData(0.25f, 10f)]
    [InlineData(1f, 40f)]
    [InlineData(1.25f, 10f)]
    [InlineData(0.75f, 10f)]
    public void A_looping_move_passes_through_its_keys_and_wraps_back_to_the_first(float at, float bend)
    {
        var move = new Move("Sway", true, null, new MoveKey(0f, _low), new MoveKey(0.5f, _high));

        Assert.Equal(bend, Bend(move.Sample(at)), 3);
    }

    /// <summary>
    /// Times before the first key give the first pose and times after 0.5 keep the last one, with
    /// no way back to the start.
    /// </summary>
    [Theory]
    [InlineData(-1f, 40f)]
    [InlineData(0.5f, -20f)]
    [InlineData(1f, -20f)]
    [InlineData(3f, -20f)]
    public void A_move_that_does_not_loop_holds_its_ends(float at, float bend)
    {
        var move = new Move("Once", false, 0.5f, new MoveKey(0f, _low), new MoveKey(0.5f, _high));

        Assert.Equal(bend, Bend(move.Sample(at)), 3);
    }

    [Fact]
    public void Between_keys_a_move_eases_in_and_out_and_blends_offsets_too()
    {
        var move = new Move("Lunge", false, null, new MoveKey(0f, _low), new MoveKey(1f, _high));

        // A straight blend would give exactly 34 here, so the strict comparison below passes only
        // if the move starts slowly.
        var early = move.Sample(0.1f);
        var middle = move.Sample(0.5f);

        // smooth in: a tenth of the time covers less than a tenth of the way
        Assert.True(Bend(early) > 40f - (0.1f * 60f));
        Assert.Equal(10f, Bend(middle), 3);
        middle.TryGet(Rig.Body, out var body);
        Assert.Equal(new Vector3(0, 0, 0.2f), body.Offset);
    }

    [Fact]
    public void Blending_a_grounded_pose_with_an_airborne_one_is_airborne()
    {
        // One airborne side is enough to lift the blend off the floor, even at half weight.
        Assert.False(FigurePose.Blend(FighterPoses.Held, FighterPoses.SlammedAirborne, 0.5f).Grounded);
        Assert.True(FigurePose.Blend(FighterPoses.Stance, FighterPoses.Block, 0.5f).Grounded);
    }

    [Fact]
    public void Keys_out_of_order_or_an_impact_outside_the_move_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new Move("Back", false, null, new MoveKey(0.5f, _low), new MoveKey(0.2f, _high)));
        // Two keys at the same time are refused as well, so key times must strictly rise.
        Assert.Throws<ArgumentException>(() => new Move("Twice", false, null, new MoveKey(0.5f, _low), new MoveKey(0.5f, _high)));
        Assert.Throws<ArgumentException>(() => new Move("Empty", false, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Move("Late", false, 1.5f, new MoveKey(0f, _low)));
    }

    [Fact]
    public void Every_blow_lands_where_its_move_is_at_the_strike()
    {
        // the impact event fires on the key where the blow is fully out, not while it is still wound up
        var blows = new[] { FighterMoves.Punch1, FighterMoves.Punch2, FighterMoves.Punch3, FighterMoves.Kick1, FighterMoves.Kick2, FighterMoves.Kick3, FighterMoves.Kick4, FighterMoves.GrabPunch, FighterMoves.Slam };
        foreach (var move in blows)
        {
            Assert.NotNull(move.Impact);
            // Exactly one key must sit at the impact time; the small tolerance allows for float
            // rounding.
            var key = Assert.Single(move.Keys, k => Math.Abs(k.At - move.Impact!.Value) < 1e-6f);
            Assert.DoesNotContain("Windup", key.Pose.Name, StringComparison.Ordinal);
            Assert.DoesNotContain("Chamber", key.Pose.Name, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Actions_start_and_end_where_the_next_move_takes_over()
    {
        var fromCrouch = new[] { FighterMoves.Punch1, FighterMoves.Punch2, FighterMoves.Punch3, FighterMoves.Kick1, FighterMoves.Kick2, FighterMoves.Kick3, FighterMoves.Kick4, FighterMoves.HitReaction, FighterMoves.PushReaction, FighterMoves.GrabMiss };
        Assert.All(fromCrouch, m => Assert.Same(FighterPoses.Stance, m.Keys[0].Pose));
        Assert.All(fromCrouch, m => Assert.Same(FighterPoses.Stance, m.Keys[^1].Pose));
        Assert.Same(FighterPoses.Hold, FighterMoves.Grab.Keys[^1].Pose);
        Assert.Same(FighterPoses.Hold, FighterMoves.GrabPunch.Keys[0].Pose);
        Assert.Same(FighterPoses.Hold, FighterMoves.Slam.Keys[0].Pose);
        Assert.Same(FighterPoses.Held, FighterMoves.Slammed.Keys[0].Pose);
        Assert.Same(FighterPoses.SlammedDown, FighterMoves.Slammed.Keys[^1].Pose);
        // The thrower's and the thrown wrestler's moves must share one impact time, or the two
        // figures would hit at different moments.
        Assert.Equal(FighterMoves.Slam.Impact, FighterMoves.Slammed.Impact);
    }
}
