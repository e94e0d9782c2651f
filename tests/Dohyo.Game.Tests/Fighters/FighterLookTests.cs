/*
 * Compares joint rotations, effect objects and animator states before and after input or game time
 * to check what a player would see on the fighters. The human sits on the west seat and the
 * computer on the east, whose controller is the mirrored one, so the same bool moves opposite
 * legs. DegreesTurned and Joint serve the pose checks: a joint is read at rest, time is advanced
 * to a clip's moment, and the joint is read again.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Game.Content;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Effects;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;
using Dohyo.Game.Match;

namespace Dohyo.Game.Tests.Fighters;

/// <summary>The fighters' figures as their clips pose them: per build, per seat, and the pieces shown round them.</summary>
public sealed class FighterLookTests
{
    /// <summary>
    /// Gives 0 to 180 degrees whatever the signs of the two quaternions: a dot of 0.5 or -0.5 gives
    /// 120. Clamping keeps a dot rounded above 1 out of Acos, which would return NaN.
    /// </summary>
    private static float DegreesTurned(Quaternion from, Quaternion to) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(from, to)), 0f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>
    /// The fighter must have its figure built, since Find's result is taken as not null.
    /// </summary>
    private static Transform Joint(Transform fighter, string joint) => fighter.Find(FighterClipCurves.FigurePath + "/" + joint)!;

    [Theory]
    [InlineData(4, 0)]
    [InlineData(3, 2)]
    public void Each_fighter_plays_the_controller_made_for_its_build_and_the_east_seat_the_mirrored_one(int human, int computer)
    {
        using var fight = RingFight.Start(human: human, computer: computer);

        // Same compares instances, so For has to hand back one controller per character and seat
        // instead of building a new one per call.
        Assert.Same(FighterAnimatorController.For(CharacterRoster.All[human]), fight.HumanAnimator.Controller);
        Assert.Same(FighterAnimatorController.For(CharacterRoster.All[computer], mirrored: true), fight.ComputerAnimator.Controller);

        // the crouch puts each body where its own build's stance does
        fight.Game.Step();
        var layout = WrestlerModel.Layout(WrestlerBuild.Of(CharacterRoster.All[human]));
        var body = Array.Find(layout.Resolve(FighterPoses.Stance), j => j.Path == Rig.Body);
        var posed = Joint(fight.Human.Transform, Rig.Body).LocalPosition;
        Assert.True(MathF.Abs(posed.Y - body.LocalPosition.Y) < 0.03f, $"the body stands at {posed.Y}, the build's stance at {body.LocalPosition.Y}");
    }

    [Fact]
    public void A_kick_lifts_the_leg_nearer_the_match_camera_the_right_on_the_west_seat_and_the_left_on_the_east()
    {
        using var fight = RingFight.Start();
        fight.Separate(3f);
        var human = fight.Human.Transform;
        var computer = fight.Computer.Transform;
        // Rotations are values, so these stay at the rest pose while the joints move on.
        var rest = (HumanL: Joint(human, Rig.LegL).LocalRotation, HumanR: Joint(human, Rig.LegR).LocalRotation, ComputerL: Joint(computer, Rig.LegL).LocalRotation, ComputerR: Joint(computer, Rig.LegR).LocalRotation);

        fight.HumanAnimator.SetBool("1kick", true);
        fight.ComputerAnimator.SetBool("1kick", true);
        // The pose is read at the moment of impact, where the kicking leg must have turned over
        // 40° and the standing leg under 25°.
        fight.Game.Advance(FighterClips.Kick1.ImpactTime!.Value);

        Assert.True(DegreesTurned(rest.HumanR, Joint(human, Rig.LegR).LocalRotation) > 40f, "the west fighter kicks with his right leg");
        Assert.True(DegreesTurned(rest.HumanL, Joint(human, Rig.LegL).LocalRotation) < 25f, "the west fighter stands on his left leg");
        Assert.True(DegreesTurned(rest.ComputerL, Joint(computer, Rig.LegL).LocalRotation) > 40f, "the east fighter kicks with his left leg");
        Assert.True(DegreesTurned(rest.ComputerR, Joint(computer, Rig.LegR).LocalRotation) < 25f, "the east fighter stands on his right leg");

        // and the kick's effect goes where that foot lands
        Assert.True(fight.Computer.Kickposition!.Transform.LocalPosition.X < 0f && fight.Human.Kickposition!.Transform.LocalPosition.X > 0f);
    }

    [Theory]
    [InlineData(0.6f, "Walk")]
    [InlineData(-0.6f, "WalkBack")]
    [InlineData(0f, "Idle")]
    public void Walking_towards_the_opponent_plays_the_walk_and_walking_away_plays_it_backwards(float stick, string state)
    {
        using var fight = RingFight.Start();
        fight.Separate(3f);

        fight.Game.SetJoystick(stick, 0f);
        fight.Game.Advance(0.4);

        Assert.Equal(state, fight.HumanAnimator.GetCurrentStateName());
    }

    [Fact]
    public void The_dizzy_stars_circle_over_a_dizzy_fighter_and_go_with_the_animators_reset()
    {
        using var fight = RingFight.Start();
        var stars = fight.Computer.Transform.Find(FighterClipCurves.FigurePath + "/" + Rig.Head + "/" + DizzyStars.Name)!.SceneObject;
        Assert.False(stars.ActiveSelf);

        // Health 4 is above the 2 that starts a slam, but low enough that the end of an action
        // makes the fighter dizzy.
        fight.Computer.health = 4;
        fight.Game.Run(fight.Computer.Setboolfalse);
        fight.Game.Step();
        Assert.True(stars.ActiveInHierarchy);
        Assert.False(fight.Human.Transform.Find(FighterClipCurves.FigurePath + "/" + Rig.Head + "/" + DizzyStars.Name)!.SceneObject.ActiveSelf);

        fight.Game.Run(fight.ComputerAnimator.Rebind);
        fight.Game.Step();
        Assert.False(stars.ActiveSelf);
    }

    [Fact]
    public void A_blow_blends_the_victims_reaction_in_from_what_it_was_doing()
    {
        using var fight = RingFight.Start();
        fight.Random.Answer(1, 4, 1);

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.RunUntil(() => fight.ComputerAnimator.IsInState("HitReaction", 1), "the punch lands", 1);

        Assert.True(fight.ComputerAnimator.IsInTransition(1), "the reaction fades in");
        // 0.02 s is a little over one frame at 60 per second, so the fade has to be finished by
        // the check that follows.
        fight.Game.Advance(FighterStates.ReactionFade + 0.02);
        Assert.False(fight.ComputerAnimator.IsInTransition(1));
    }

    [Fact]
    public void A_fighter_taken_into_the_hold_while_starting_its_own_grab_does_not_grab_once_it_is_let_go_and_is_free_to_move()
    {
        using var fight = RingFight.Start();
        // Both grabs start together and either fighter may win the hold, so the waits and checks
        // below treat them alike.
        fight.Game.Run(() => fight.ComputerAnimator.SetBool("Grab", true));
        fight.Click(nameof(PlayerUIHandler.OnClickGrabButton));

        fight.RunUntil(() => fight.HumanAnimator.IsInState("1 Ideal to grab Defence") || fight.ComputerAnimator.IsInState("1 Ideal to grab Defence"), "one takes the other into the hold", 1);
        // One of them is in the hold when this wait begins, so it can't pass before the hold has
        // run its course.
        fight.RunUntil(() => fight.HumanAnimator.IsInState("Idle") && fight.ComputerAnimator.IsInState("Idle"), "both are back in the crouch", 8);
        // A Grab bool left set would start a new grab during this second and take a fighter out of
        // Idle.
        fight.Game.Advance(1);

        Assert.Equal("Idle", fight.HumanAnimator.GetCurrentStateName());
        Assert.Equal("Idle", fight.ComputerAnimator.GetCurrentStateName());
        Assert.Empty(RingFight.TrueBools(fight.HumanAnimator));
        Assert.Empty(RingFight.TrueBools(fight.ComputerAnimator));
        Assert.All([fight.Human, fight.Computer], f => Assert.False(f.isDoingAnimation || f.isGrabOn, $"{f.Name} is still held still"));
        Assert.True(fight.IsShown(nameof(PlayerUIHandler.OnClickPunchButton)), "the bar is back in its default layout");
    }

    [Fact]
    public void Both_seats_give_the_follow_camera_a_view_from_the_same_side_of_the_ring_towards_the_other_fighter()
    {
        using var fight = RingFight.Start();

        foreach (var (fighter, opponent) in new[] { (fight.Human, fight.Computer), (fight.Computer, fight.Human) })
        {
            // Both seats must look towards positive Z, which puts their cameras on one side of the
            // ring.
            var look = fighter.focusPointforCamera!.Transform.Forward;
            Assert.True(look.Z > 0.8f, $"{fighter.Name}'s camera looks along {look}");
            Assert.True(look.Y < 0f, "down at the ring");
            // The X part has to flip with the seat: if the opponent stands at a greater X, the
            // view has to lean to positive X.
            Assert.True(MathF.Sign(look.X) == MathF.Sign(opponent.Transform.Position.X - fighter.Transform.Position.X), "a little towards the opponent");
        }
    }
}
