/*
 * Checks which action buttons a fight shows and what they set off, by clicking them in a running
 * RingFight and reading the match, the fighters and their animators. Buttons are identified by the
 * handler they are bound to, so a test names a PlayerUIHandler method and not a widget. Most
 * changes follow an animation, which is why the tests wait with RunUntil under a limit before they
 * check the next state.
 */
using Dohyo.Game.Match;

namespace Dohyo.Game.Tests.Fighters;

public sealed class ActionBarTests
{
    /// <summary>
    /// The handlers behind the buttons of the normal layout; the grab layout has to hide all three.
    /// </summary>
    private static readonly string[] _defaultButtons =
    [
        nameof(PlayerUIHandler.OnClickGrabButton), nameof(PlayerUIHandler.OnClickPunchButton), nameof(PlayerUIHandler.OnClickKickButton),
    ];

    [Fact]
    public void A_grab_switches_the_bar_to_its_grab_layout_and_the_push_at_its_end_switches_it_back()
    {
        using var fight = RingFight.Start();
        Assert.All(_defaultButtons, b => Assert.True(fight.IsShown(b), b));
        Assert.False(fight.IsShown(nameof(PlayerUIHandler.OnClickGrabPunchButton)));

        fight.Click(nameof(PlayerUIHandler.OnClickGrabButton));
        fight.RunUntil(() => fight.IsShown(nameof(PlayerUIHandler.OnClickGrabPunchButton)), "the grab layout", 1);
        Assert.All(_defaultButtons, b => Assert.False(fight.IsShown(b), b));
        // Read from the match and not by handler name, since the shield is bound to press and
        // release, while BoundButtons.IsShown looks at click bindings.
        Assert.False(fight.Match.shieldButton!.ActiveSelf);

        fight.RunUntil(() => !fight.Human.isDoingAnimation, "the grab sequence ends", 4);
        Assert.All(_defaultButtons, b => Assert.True(fight.IsShown(b), b));
        Assert.True(fight.Match.shieldButton!.ActiveSelf);
        Assert.False(fight.IsShown(nameof(PlayerUIHandler.OnClickGrabPunchButton)));
        // An animator bool left true would outlast the grab, so the sequence has to end with none
        // set.
        Assert.Empty(RingFight.TrueBools(fight.HumanAnimator));
        Assert.False(fight.Human.isGrabOn);
    }

    [Fact]
    public void In_the_grab_layout_the_kick_button_comes_back_once_the_fighters_stand_more_than_1_2_apart()
    {
        using var fight = RingFight.Start();
        fight.Click(nameof(PlayerUIHandler.OnClickGrabButton));
        fight.RunUntil(() => fight.IsShown(nameof(PlayerUIHandler.OnClickGrabPunchButton)), "the grab layout", 1);
        fight.Game.Step();
        Assert.True(fight.Match.distance < 1.2f);
        Assert.False(fight.Match.kickButton!.ActiveSelf);

        // 1.3 lies just beyond the limit of 1.2. The punch button checked below stays hidden,
        // which shows that the kick came back within the grab layout and not through a return to
        // the normal one.
        fight.Computer.Transform.Position = fight.Human.Transform.Position + new System.Numerics.Vector3(1.3f, 0f, 0f);
        fight.Game.Step();

        Assert.True(fight.Match.kickButton!.ActiveSelf);
        Assert.False(fight.Match.punchButton!.ActiveSelf);
    }

    [Fact]
    public void The_punch_in_the_hold_hides_its_button_and_pushes_the_opponent_out()
    {
        using var fight = RingFight.Start();
        fight.Click(nameof(PlayerUIHandler.OnClickGrabButton));
        fight.RunUntil(() => fight.IsShown(nameof(PlayerUIHandler.OnClickGrabPunchButton)), "the grab layout", 1);
        // Vector3 is a value type, so this keeps the position from before the punch for the
        // comparison at the end.
        var start = fight.Human.Transform.Position;

        fight.Click(nameof(PlayerUIHandler.OnClickGrabPunchButton));
        fight.RunUntil(() => !fight.Match.grabpunchButton!.ActiveSelf, "the punch in the hold ends", 1);
        Assert.False(fight.HumanAnimator.GetBool("grabpunch"));
        // The end of the punch does not end the hold; the opponent is let go only with the push
        // that follows.
        Assert.Same(fight.Computer, fight.Human.OpponentInGrab);

        fight.RunUntil(() => fight.ComputerAnimator.IsInState("Hit Push React"), "the opponent is pushed out", 1.5);
        Assert.Null(fight.Human.OpponentInGrab);
        fight.Game.Advance(0.5);
        Assert.True(fight.Human.Transform.Position.X - start.X > 0.2f, "the push carried the grabber forward");
    }

    [Fact]
    public void Every_action_button_renews_the_reach_so_a_dizzy_opponent_in_reach_is_announced_again()
    {
        using var fight = RingFight.Start();
        fight.ComputerAnimator.SetBool("dizzi", true);
        var announced = new List<bool>();
        fight.Human.OnShowGrabAndThrowUI += announced.Add;

        // The click reports false and forgets the opponent at once. The steps after it find him
        // again, still dizzy and in reach, and report true, which gives the order false, true.
        fight.Click(nameof(PlayerUIHandler.OnClickKickButton));
        Assert.Equal([false], announced);
        Assert.Null(fight.Human.OtherPlayer);

        fight.Game.Step();
        fight.Game.Step();
        Assert.Equal([false, true], announced);
        Assert.Same(fight.Computer, fight.Human.OtherPlayer);
    }

    [Fact]
    public void The_overhead_camera_starts_hidden_and_follows_the_local_fighters_camera_event()
    {
        using var fight = RingFight.Start();
        Assert.False(fight.Match.upperCamera!.ActiveSelf);

        fight.Game.Run(() => fight.Match.ShowUpperCamera(true));
        Assert.True(fight.Match.upperCamera.ActiveSelf);
        fight.Game.Run(() => fight.Match.ShowUpperCamera(false));
        Assert.False(fight.Match.upperCamera.ActiveSelf);
    }

    [Fact]
    public void The_layout_binds_each_action_to_its_handler_and_the_shield_to_its_press_and_release()
    {
        using var fight = RingFight.Start();
        // Switched on by hand, because a click reaches only an active button and this fight has
        // not led to a throw.
        fight.Match.grabAndThrowButton!.SetActive(true);
        var raised = new List<string>();
        fight.Game.Run(() =>
        {
            PlayerUIHandler.OnGrabAndThrow += () => raised.Add("throw");
            PlayerUIHandler.OnShield += () => raised.Add("shield");
            PlayerUIHandler.OnShieldRelese += () => raised.Add("shield down");
            PlayerUIHandler.OnRelease += () => raised.Add("release");
        });

        fight.Click(nameof(PlayerUIHandler.OnClickGrabAndThrowButton));
        fight.Game.PressBound("OnShieldClick");
        fight.Game.ReleaseBound("OnShieldUnselected");
        // Called directly, unlike the three actions before it. The list compared below also proves
        // that each action raised its own event once and in this order.
        fight.Game.Run(fight.Match.OnClickReleaseButton);

        Assert.Equal(["throw", "shield", "shield down", "release"], raised);
    }
}
