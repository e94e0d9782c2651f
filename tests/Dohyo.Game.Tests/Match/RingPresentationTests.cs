/*
 * Covers what surrounds the fight: the intro with its handshake, the referee's walk, the cheering
 * crowd and a spinning object. The first three run a SoloMatch and read scene objects and animator
 * states at moments found with RunUntil, which returns the game time at which its condition came
 * true. The spinner needs no match and gets a scene of its own with a single object.
 */
using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Game.Content;
using Dohyo.Game.Match;
using Dohyo.Game.Presentation;

namespace Dohyo.Game.Tests.Match;

public sealed class RingPresentationTests
{
    [Fact]
    public void The_intro_walks_the_players_character_in_shakes_hands_and_then_hands_over_to_the_HUD_and_the_match_cameras()
    {
        using var match = SoloMatch.Start(human: 2, computer: 4);
        var ui = match.Match;
        // The figures hang under the entry's second child in character order, so character 2 is
        // child 2.
        var figures = ui.PlayerEntry!.Transform.GetChild(1);
        match.RunUntil(() => figures.GetChild(2).SceneObject.ActiveSelf, "the player's figure", 1);
        Assert.Equal(PlayerUIHandler.EntryState, figures.GetChild(2).SceneObject.GetComponent<Animator>()!.GetCurrentStateName());
        // Collecting the active indices proves two things at once: the chosen figure is shown, and
        // the other four are hidden.
        Assert.Equal([2], Enumerable.Range(0, 5).Where(i => figures.GetChild(i).SceneObject.ActiveSelf));
        Assert.True(ui.entryCamera!.GetComponent<Animator>()!.Enabled);
        Assert.False(match.Shown(ui.Canvas));
        Assert.False(match.Shown(ui.Camera));

        // the handshake: player one's character on the left, player two's on the right
        var handShake = ui.entryCamera.GetComponent<PlayerHandShake>()!;
        match.RunUntil(() => handShake.LeftPlayer!.ActiveSelf, "the handshake", 6);
        Assert.False(figures.SceneObject.ActiveSelf);
        // Both hand-shake lists are indexed by character too: 2 is the player's choice on the
        // left, 4 the computer's on the right.
        Assert.Equal(PlayerHandShake.HandShakeState, handShake.AnimPlayersLeft[2].GetCurrentStateName());
        Assert.Equal(PlayerHandShake.HandShakeState, handShake.AnimPlayersRight[4].GetCurrentStateName());

        match.RunUntil(() => match.Shown(ui.Canvas), "the HUD", 4);
        Assert.False(ui.PlayerEntry.ActiveSelf);
        Assert.False(handShake.LeftPlayer!.ActiveSelf);
        Assert.True(match.Shown(ui.Camera) && match.Shown(ui.Camera2) && match.Shown(ui.upperCamera));
        Assert.True(match.Shown(ui.refereeController!.refree));

        // the intro ends before the countdown routine's 8 s are up, so round one still counts down from 11 s
        Assert.True(match.Time - match.MatchStartAt < 11);
    }

    [Fact]
    public void At_every_round_start_the_referee_walks_from_the_middle_to_his_mark_and_then_stands_facing_player_one()
    {
        // Round one has to be played out first, because the walk is observed at the start of round
        // two.
        using var match = SoloMatch.Start();
        match.QuietFight();
        match.PlayerOneFinishes();
        match.RunUntilRoundOver(1);
        var referee = match.Match.refereeController!;
        var figure = referee.refree!;
        var animator = figure.GetComponent<Animator>()!;

        var start = match.RunUntil(() => match.Match.isMatchStarted, "round two's start", 10);
        // The start point is worked out from the match object before the next step, since the
        // referee begins to move away from it at once.
        var from = match.Match.Transform.Position + new Vector3(0f, PlayerUIHandler.RefereeLift, 0f);
        Assert.True(Vector3.Distance(from, figure.Transform.Position) < 0.05f, "the referee starts 0.35 above the match object");
        match.Game.Step();
        Assert.True(animator.GetBool(RefereeController.IsWalking));
        Assert.False(animator.GetBool(RefereeController.Idle));

        // isMatchStarted turns true as the walk begins and false as it ends, so the difference of
        // the two times is how long he walked.
        var stood = match.RunUntil(() => !match.Match.isMatchStarted, "the end of the walk", 5) - start;
        // He stops StandDistance short of the goal, so that part is taken off the path. At 1.2
        // units a second a path of 2.4 would take 2 s, and 1.95 to 2.05 s would pass.
        var walk = Vector3.Distance(from, referee.SpawnPointgoal!.Position) - RefereeController.StandDistance;
        Assert.InRange(stood, (walk / 1.2) - 0.05, (walk / 1.2) + 0.05);
        Assert.True(animator.GetBool(RefereeController.Idle));
        Assert.False(animator.GetBool(RefereeController.IsWalking));
        // Arriving and facing the player are checked apart: this second gives him time to turn
        // after the walk.
        match.Game.Advance(1);
        var toPlayer = match.Human.Transform.Position - figure.Transform.Position;
        // Height is dropped so that only the heading counts. A dot product above 0.99 means he is
        // within about 8 degrees of the player.
        toPlayer.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), figure.Transform.Forward) > 0.99f, "the referee faces player one");
    }

    [Fact]
    public void A_direct_hit_on_the_computer_wakes_the_crowd_to_cheer_and_lets_it_sit_still_again()
    {
        using var match = SoloMatch.Start();
        match.QuietFight();
        var crowd = match.Game.Find<CrowdController>()!;
        var people = crowd.FighterOne.Select(p => p.GetComponent<Animator>()!).ToList();
        Assert.NotEmpty(people);
        // A resting spectator has its animator switched off, so Enabled tells whether the crowd is
        // awake.
        Assert.All(people, a => Assert.False(a.Enabled));

        // The random answers are set before the click, so that the punch draws them and its
        // outcome is the same on each run.
        match.Random.Answer(1, 4, 1);
        match.Game.ClickBound(nameof(PlayerUIHandler.OnClickPunchButton));
        match.RunUntil(() => crowd.Cheers > 0, "a cheer", 2);
        match.Game.Step();
        Assert.All(people, a => Assert.Equal(FigureClips.Cheer, a.GetCurrentStateName()));

        // A tenth of a second past the cheer's length puts the check after its end, when the
        // animators must be off again and back in the seated clip.
        match.Game.Advance(CrowdController.CheerSeconds + 0.1);
        Assert.All(people, a =>
        {
            Assert.False(a.Enabled);
            Assert.Equal(FigureClips.Seated, a.GetCurrentStateName());
        });
    }

    [Fact]
    public void The_spinner_turns_its_object_about_the_vertical_axis_at_100_degrees_a_second()
    {
        using var game = GameInstance.StartHeadless(new GameSettings { Name = "spin", Scenes = [new("Spin", c =>
        {
            var top = new SceneObject(c, "Top");
            // The starting tilt about X shows that the spin leaves the other axis alone; with zero
            // tilt a mix-up of axes would be harder to see.
            top.Transform.LocalEulerAngles = new Vector3(10f, 20f, 0f);
            top.AddComponent<Rotate>();
        })] });
        game.Step();
        var spinner = game.Find<Rotate>()!;
        var before = spinner.Angle;
        game.Advance(0.5);
        // Half a second at 100 degrees a second is 50 degrees. Starting near 20, the angle ends
        // near 70, so it does not wrap at 360.
        Assert.Equal(before.Y + 50f, spinner.Angle.Y, 1);
        Assert.Equal(before.X, spinner.Angle.X, 3);
    }
}
