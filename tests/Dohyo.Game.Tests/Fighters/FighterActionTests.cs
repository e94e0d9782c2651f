/*
 * Sends button clicks, shield presses, stick and key input to a running fight and checks how the
 * human's fighter answers in its animator bools, its position and the match's shield flag. A test
 * starts a RingFight, fixes the random draws and the distance where they matter, gives the input,
 * and then reads the bools at once or lets game time pass until a state is reached. Draws have to
 * be fixed before the click that uses them. A fight starts with the fighters in each other's
 * reach, so tests that need them apart call Separate first.
 */
using System.Numerics;
using Dohyo.Engine.Input;
using Dohyo.Game.Match;

namespace Dohyo.Game.Tests.Fighters;

public sealed class FighterActionTests
{
    /// <summary>
    /// The draw matters when forward is held, by stick or by W: 3 gives 2kick with 3kick, 4 gives
    /// 2kick with 4kick, and 1, 2, 5 and 6 fall back to 1kick. A stick at -0.8 is held backwards,
    /// so a draw of 3 still gives 1kick.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 3, new[] { "1kick" })]
    [InlineData(0f, false, 4, new[] { "1kick" })]
    [InlineData(-0.8f, false, 3, new[] { "1kick" })]
    [InlineData(0.6f, false, 1, new[] { "1kick" })]
    [InlineData(0.6f, false, 2, new[] { "1kick" })]
    [InlineData(0.6f, false, 3, new[] { "2kick", "3kick" })]
    [InlineData(0.6f, false, 4, new[] { "2kick", "4kick" })]
    [InlineData(0.6f, false, 5, new[] { "1kick" })]
    [InlineData(0.6f, false, 6, new[] { "1kick" })]
    [InlineData(0f, true, 3, new[] { "2kick", "3kick" })]
    public void A_kick_is_1kick_unless_forward_is_held_and_the_draw_from_1_to_6_is_3_or_4(float stick, bool keyW, int draw, string[] expected)
    {
        using var fight = RingFight.Start();
        fight.Random.Answer(1, 7, draw);
        fight.Game.SetJoystick(stick, 0f);
        fight.Game.HoldKey(Key.W, keyW);
        // A frame runs between setting the input and clicking, so the kick is chosen with the
        // stick and key already held.
        fight.Game.Step();

        fight.Click(nameof(PlayerUIHandler.OnClickKickButton));

        Assert.Equal(expected.Order(), RingFight.TrueBools(fight.HumanAnimator).Order());
        // The draw is made once even where it can't change the result, as with the stick at 0.
        Assert.Equal([draw], fight.Random.DrawsBetween(1, 7));
        Assert.Equal((0.5f, 0.7f), fight.LastPulse);
    }

    /// <summary>
    /// The range 1 to 4 leaves out its upper end, so the draws are 1, 2 and 3, and draw n sets the
    /// bool that begins with n.
    /// </summary>
    [Theory]
    [InlineData(1, "1punch")]
    [InlineData(2, "2punch")]
    [InlineData(3, "3punch")]
    public void A_punch_sets_the_one_of_three_punches_that_its_draw_names(int draw, string expected)
    {
        using var fight = RingFight.Start();
        fight.Random.Answer(1, 4, draw);

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));

        Assert.Equal([expected], RingFight.TrueBools(fight.HumanAnimator));
        Assert.Equal([draw], fight.Random.DrawsBetween(1, 4));
        Assert.Single(fight.Pulses);
        Assert.Empty(RingFight.TrueBools(fight.ComputerAnimator));
    }

    [Fact]
    public void A_punch_plays_its_clip_and_the_clips_end_clears_the_action_bools()
    {
        using var fight = RingFight.Start();
        fight.Random.Answer(1, 4, 2);
        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));

        // The bool is set before the state is entered, so waiting for the start first is what
        // keeps the next wait from passing at once.
        fight.RunUntil(() => fight.HumanAnimator.IsInState("2punch"), "the punch starts");
        fight.RunUntil(() => !fight.HumanAnimator.IsInState("2punch"), "the punch ends", 1);

        Assert.Empty(RingFight.TrueBools(fight.HumanAnimator));
        Assert.Equal("Idle", fight.HumanAnimator.GetCurrentStateName());
    }

    [Fact]
    public void A_grab_with_nobody_in_reach_grabs_empty_air()
    {
        using var fight = RingFight.Start();
        // Out of reach, OtherPlayer becomes null, and that turns the grab into GrabNone instead of
        // Grab.
        fight.Separate();
        Assert.Null(fight.Human.OtherPlayer);

        fight.Click(nameof(PlayerUIHandler.OnClickGrabButton));

        Assert.Equal(["GrabNone"], RingFight.TrueBools(fight.HumanAnimator));
        fight.RunUntil(() => fight.HumanAnimator.IsInState("GrabNone"), "the lunge starts");
        Assert.True(fight.Human.isDoingAnimation);
        fight.RunUntil(() => !fight.Human.isDoingAnimation, "the lunge ends", 1.2);
        Assert.Empty(RingFight.TrueBools(fight.HumanAnimator));
    }

    [Fact]
    public void A_grab_takes_the_opponent_into_the_hold_in_front_of_the_grabber()
    {
        using var fight = RingFight.Start();

        fight.Click(nameof(PlayerUIHandler.OnClickGrabButton));
        Assert.Equal(["Grab"], RingFight.TrueBools(fight.HumanAnimator));
        // The click sets the grabber's own bool; the opponent enters the hold state some frames
        // later, so position and flags are read after this wait.
        fight.RunUntil(() => fight.ComputerAnimator.IsInState("1 Ideal to grab Defence"), "the opponent is taken into the hold", 1);

        var held = fight.Computer.Transform.Position;
        var mark = fight.Human.grabpos!.Position;
        // Height is left out: X and Z are compared, and the opponent must be less than 0.05 off
        // the grabber's grabpos.
        Assert.True(Vector2.Distance(new(held.X, held.Z), new(mark.X, mark.Z)) < 0.05f, $"held at {held}, the hold is at {mark}");
        Assert.True(fight.Human.isGrabOn);
        Assert.True(fight.Human.isDoingAnimation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_grab_is_refused_while_either_fighter_holds_the_shield(bool humanBlocks)
    {
        using var fight = RingFight.Start();
        if (humanBlocks)
        {
            fight.Game.PressBound("OnShieldClick");
            Assert.True(fight.Human.IsBlocking);
        }
        else
        {
            // The shield button acts for the local user's fighter, so the computer's block is set
            // straight on its animator.
            fight.ComputerAnimator.SetBool("Blocking", true);
        }

        fight.Click(nameof(PlayerUIHandler.OnClickGrabButton));

        // A refused grab must not turn into the empty lunge either, so both bools have to stay
        // false.
        Assert.False(fight.HumanAnimator.GetBool("Grab"));
        Assert.False(fight.HumanAnimator.GetBool("GrabNone"));
    }

    [Fact]
    public void Before_the_fight_the_buttons_do_nothing_but_the_shield_is_still_held_and_a_release_still_ends_a_block()
    {
        using var fight = RingFight.Start(fightOn: false);
        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.Click(nameof(PlayerUIHandler.OnClickKickButton));
        fight.Click(nameof(PlayerUIHandler.OnClickGrabButton));
        Assert.Empty(RingFight.TrueBools(fight.HumanAnimator));
        Assert.Empty(fight.Pulses);

        // The press is recorded on the match while the fighter itself doesn't block, since the
        // fight is not on.
        fight.Game.PressBound("OnShieldClick");
        Assert.True(fight.Match.ShildIsActive);
        Assert.False(fight.Human.IsBlocking);

        // The press raised no block, so one is set by hand to show that the release clears it even
        // before the fight.
        fight.HumanAnimator.SetBool("Blocking", true);
        fight.Game.ReleaseBound("OnShieldUnselected");
        Assert.False(fight.Match.ShildIsActive);
        Assert.False(fight.Human.IsBlocking);
    }

    [Fact]
    public void The_shield_goes_up_while_its_button_is_held_and_down_when_it_is_let_go()
    {
        using var fight = RingFight.Start();

        fight.Game.PressBound("OnShieldClick");
        fight.Game.Advance(0.5);
        Assert.True(fight.Match.ShildIsActive);
        Assert.True(fight.Human.IsBlocking);
        Assert.Equal("Shield", fight.HumanAnimator.GetCurrentStateName());

        fight.Game.ReleaseBound("OnShieldUnselected");
        fight.Game.Advance(0.3);
        Assert.False(fight.Match.ShildIsActive);
        Assert.False(fight.Human.IsBlocking);
        Assert.Equal("Idle", fight.HumanAnimator.GetCurrentStateName());
        Assert.False(fight.ComputerAnimator.GetBool("Blocking"));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.6f, -0.8f)]
    public void The_joystick_walks_the_fighter_in_its_own_axes_forward_towards_the_opponent_and_up_to_its_left(float h, float v)
    {
        using var fight = RingFight.Start();
        fight.Separate(3f);
        var start = fight.Human.Transform.Position;
        var forward = fight.Human.Transform.Forward;
        // A positive v moves the fighter to its left, hence the negated Right.
        var left = -fight.Human.Transform.Right;
        Assert.True(Vector3.Distance(forward, Vector3.UnitX) < 1e-3f, "the fighter faces its opponent");

        fight.Game.SetJoystick(h, v);
        fight.Game.Advance(0.25);

        // a quarter of a second at the fighter's speed; it keeps turning to its opponent, so its axes turn a little
        var moved = fight.Human.Transform.Position - start;
        // For h 0.6 and v -0.8 this is 0.6 forward and 0.8 to the right, a vector of length 1,
        // times a quarter of the speed.
        var expected = ((forward * h) + (left * v)) * fight.Human.speed * 0.25f;
        Assert.True(Vector3.Distance(new(moved.X, 0f, moved.Z), expected) < 0.02f, $"moved {moved}, expected about {expected}");
        // The walk animation follows h alone: a stick at (0, 1) moves the fighter sideways with
        // iswalking false, while h -0.5 gives a walkingparm of -0.6.
        Assert.Equal(h != 0f, fight.HumanAnimator.GetBool("iswalking"));
        Assert.Equal(h != 0f ? h * 1.2f : 0f, fight.HumanAnimator.GetFloat("walkingparm"), 3);
    }

    [Fact]
    public void While_holding_the_fighter_does_not_move_but_its_walk_animation_follows_the_joystick()
    {
        using var fight = RingFight.Start();
        fight.Separate(3f);
        // Calls the hold operation directly, so the fighter counts as grabbing without a grab
        // having to be played first.
        fight.Game.Run(fight.Human.isGrabbingAnimationIsOn);
        var start = fight.Human.Transform.Position;

        fight.Game.SetJoystick(-0.5f, 0.5f);
        fight.Game.Advance(1);

        Assert.True(Vector3.Distance(start, fight.Human.Transform.Position) < 1e-3f);
        Assert.True(fight.HumanAnimator.GetBool("iswalking"));
        Assert.Equal(-0.6f, fight.HumanAnimator.GetFloat("walkingparm"), 3);
    }

    [Fact]
    public void While_an_animation_holds_the_fighter_it_neither_turns_to_its_opponent_nor_moves()
    {
        using var fight = RingFight.Start();
        fight.Separate(3f);
        fight.Game.Run(fight.Human.SetAnimationTriggertrue);
        var start = fight.Human.Transform.Position;
        var facing = fight.Human.Transform.Forward;

        // The opponent moves from the fighter's +X side to its +Z side, so a fighter free to turn
        // would show it in its Forward.
        fight.Computer.Transform.Position = fight.Human.Transform.Position + new Vector3(0f, 0f, 3f);
        fight.Game.SetJoystick(1f, 0f);
        fight.Game.Advance(1);

        Assert.True(Vector3.Distance(start, fight.Human.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(facing, fight.Human.Transform.Forward) < 1e-3f);

        fight.Game.Run(fight.Human.SetAnimationTriggerFalse);
        fight.Game.Step();
        Assert.True(Vector3.Distance(Vector3.UnitZ, fight.Human.Transform.Forward) < 1e-3f, "it turns again once the animation lets it");
    }

    /// <summary>
    /// W sets HoldsForward and D sets HoldsSideways; walking takes its direction from the joystick,
    /// which stays at rest here.
    /// </summary>
    [Fact]
    public void The_key_W_counts_as_forward_for_the_kick_but_moves_nothing()
    {
        using var fight = RingFight.Start();
        fight.Separate(3f);
        var start = fight.Human.Transform.Position;

        fight.Game.HoldKey(Key.W, true);
        fight.Game.HoldKey(Key.D, true);
        fight.Game.Advance(1);

        Assert.True(fight.Human.HoldsForward);
        Assert.True(fight.Human.HoldsSideways);
        Assert.True(Vector3.Distance(start, fight.Human.Transform.Position) < 1e-3f);
        Assert.False(fight.HumanAnimator.GetBool("iswalking"));
    }

    [Fact]
    public void Only_the_local_users_fighter_answers_the_buttons_and_the_joystick()
    {
        using var fight = RingFight.Start();
        fight.Random.Answer(1, 4, 1).Answer(1, 7, 1);
        var computerAt = fight.Computer.Transform.Position;
        fight.Game.SetJoystick(0f, 1f);
        fight.Game.Advance(0.5);

        fight.Click(nameof(PlayerUIHandler.OnClickPunchButton));
        fight.Click(nameof(PlayerUIHandler.OnClickKickButton));

        Assert.Empty(RingFight.TrueBools(fight.ComputerAnimator));
        // No frame passes between the two clicks, so the punch's bool is still set when the kick
        // adds its own.
        Assert.Equal(["1punch", "1kick"], RingFight.TrueBools(fight.HumanAnimator));
        Assert.True(Vector3.Distance(computerAt, fight.Computer.Transform.Position) < 0.3f, "the computer's fighter is not walked by the stick");
    }

    /// <summary>
    /// Both fights are alive when the first click is sent, so a hub shared between games would set
    /// Grab on b too. Disposing a then has to leave b's hub working.
    /// </summary>
    [Fact]
    public void Two_games_in_one_process_keep_their_own_action_hub()
    {
        using var a = RingFight.Start();
        using var b = RingFight.Start();

        a.Click(nameof(PlayerUIHandler.OnClickGrabButton));

        Assert.Equal(["Grab"], RingFight.TrueBools(a.HumanAnimator));
        Assert.Empty(RingFight.TrueBools(b.HumanAnimator));
        // The using declaration disposes a again at the end of the test, so Dispose has to bear a
        // second call.
        a.Dispose();
        b.Click(nameof(PlayerUIHandler.OnClickGrabButton));
        Assert.Equal(["Grab"], RingFight.TrueBools(b.HumanAnimator));
    }
}
