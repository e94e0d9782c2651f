using System.Numerics;
using System.Text.Json;
using Dohyo.Engine.Core;
using Dohyo.Game.Economy;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Tests.Support;
using Dohyo.RoomServer.InProcess;

namespace Dohyo.Game.Tests.Match;

public sealed class TwoPeerMatchTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    [Theory]
    [InlineData(0.05, 0.05)]
    [InlineData(0.4, 0.02)]
    [InlineData(0.02, 0.4)]
    public void Two_peers_set_up_as_the_lobby_sets_them_up_have_their_seats_both_fighters_and_one_MatchStart_from_the_master(double masterDelay, double otherDelay)
    {
        // either peer may start its fight scene first: a master that starts later still hears the buffered call for the seats
        using var match = TwoPeerMatch.Start(fromService: new LinkConditions { Delay = otherDelay }, masterLink: new LinkConditions { Delay = masterDelay });
        var (a, b) = (match.A, match.B);
        Assert.Equal(true, a.Client.CurrentRoom!.CustomProperties[NetVocabulary.IsRandom]);
        Assert.Equal(2, a.Client.CurrentRoom.MaxPlayers);

        match.PumpUntil(() => a.HasBoth && b.HasBoth, "both fighters on both peers");
        match.RunUntilMatchStart();
        match.Pump(60);
        foreach (var (side, seat, theirs) in new[] { (a, 0, b), (b, 1, a) })
        {
            // the master's load of the pre-fight scene for the room, whose acknowledgement took each peer on into the fight
            Assert.Equal([GameScenes.BeforeFight, GameScenes.Fight], side.Loads);

            // seats by the master's "gameID": the master first in the player list
            Assert.Equal(seat, side.Client.LocalPlayer!.CustomProperties[NetVocabulary.GameId]);
            Assert.Equal(NetVocabulary.FighterTemplates[side.Character], side.Mine.Name);
            Assert.Equal(NetVocabulary.FighterTemplates[theirs.Character], side.Theirs.Name);
            Assert.Equal((seat, 1 - seat), (side.Mine.gameID, side.Theirs.gameID));
            Assert.Equal((side.Name, theirs.Name), (side.Mine.myPlayerName, side.Theirs.myPlayerName));
            Assert.True(side.Mine.isMyPlayer && !side.Theirs.isMyPlayer && !side.Match.isPlayerTwoIsSystem);
            Assert.Equal(2, side.Game.FindAll<NetFighterSpawner>().Count);
            Assert.DoesNotContain(side.Game.FindAll<NetFighterSpawner>(), s => s.IsAI);

            // "MatchStart" went once, from the master: a second sender would have reached both peers too
            Assert.Equal(1, side.MatchStarts);
            Assert.Empty(side.Log(LogLevel.Error));
        }

        // round one on both: one round start from the master's call, and the fight begins with one shared round time
        match.RunUntilFight();
        match.Pump(60);
        Assert.Equal(a.Clock.startTime, b.Clock.startTime);
        Assert.Equal("Round One", a.Match.roundTextUI!.Text);
        Assert.Equal("Round One", b.Match.roundTextUI!.Text);
    }

    [Theory]
    [InlineData(1, 3, 0.0, 0.0)]
    [InlineData(4, 0, 0.08, 0.0)]
    [InlineData(2, 2, 0.05, 0.1)]
    [InlineData(3, 1, 0.12, 0.2)]
    public void Two_scripted_players_play_a_whole_match_and_both_peers_decide_every_round_alike_to_agreeing_result_panels(int characterA, int characterB, double delay, double loss)
    {
        var link = new LinkConditions { Delay = delay, LossRate = loss };
        using var match = TwoPeerMatch.Start(characterA: characterA, characterB: characterB, fromService: link, toService: link);
        var (a, b) = (match.A, match.B);
        var players = match.Both.Select(side => new ScriptedPlayer(side.Game)).ToList();
        match.RunUntilFight();
        match.PumpUntil(() =>
        {
            players.ForEach(p => p.Act());
            a.Watch();
            b.Watch();
            return a.Reports.Count > 0 && b.Reports.Count > 0;
        }, "the match result on both peers", 900);
        match.AssertSameDecisions();

        // both result panels tell one result, each from its own side
        var aWon = a.Rounds.playerOneWonCount > a.Rounds.playerTwoWonCount;
        var bWon = b.Rounds.playerOneWonCount > b.Rounds.playerTwoWonCount;
        Assert.False(aWon && bWon);
        Assert.Equal((a.Rounds.playerOneWonCount, a.Rounds.playerTwoWonCount), (b.Rounds.playerTwoWonCount, b.Rounds.playerOneWonCount));
        Assert.InRange(a.Decisions.Count, 2, 3);
        Assert.Equal([aWon ? 1 : 2], a.Reports);
        Assert.Equal([bWon ? 1 : 2], b.Reports);
        foreach (var (side, won) in new[] { (a, aWon), (b, bWon) })
        {
            Assert.Equal(won, TwoPeerMatch.Side.Pictured(side.Match.FinalWinGuest));
            Assert.Equal(!won, TwoPeerMatch.Side.Pictured(side.Match.FinalLooseGuest));
        }

        Assert.True(players.All(p => p.Actions > 10), "a scripted player hardly acted");
        match.PumpUntil(() => a.Shown(a.Match.goToMainMenuButton) == (aWon || bWon) && b.Shown(b.Match.goToMainMenuButton) == (aWon || bWon), "the result panels' buttons", 15);
        match.Pump(120);
        Assert.Single(a.Reports);
        Assert.Single(b.Reports);
        Assert.All(match.Both, side => Assert.Empty(side.Log(LogLevel.Error)));
    }

    [Theory]
    [InlineData("disconnects", "fight", "b")]
    [InlineData("leaves the room", "fight", "b")]
    [InlineData("closes the game", "fight", "b")]
    [InlineData("disconnects", "fight", "a")]
    [InlineData("closes the game", "fight", "a")]
    [InlineData("disconnects", "slow motion", "b")]
    [InlineData("disconnects", "countdown", "b")]
    [InlineData("disconnects", "rest", "a")]
    public void The_other_peer_leaving_gives_the_match_by_disconnection_with_the_main_menu_button_at_once(string how, string when, string leaver)
    {
        using var match = TwoPeerMatch.Start(fromService: new LinkConditions { Delay = 0.03 });
        // b leaves a, or the master a leaves b
        var (a, b) = leaver == "b" ? (match.A, match.B) : (match.B, match.A);
        match.RunUntilFight();
        switch (when)
        {
            case "slow motion":
                match.Finishes(a);
                break;
            case "countdown":
                match.Finishes(a);
                match.RunUntilDecided(1);
                match.PumpUntil(() => a.Match.countdownScreen!.ActiveInHierarchy, "round two's countdown", 15);
                break;
            case "rest":
                match.Finishes(a);
                match.RunUntilDecided(1);
                break;
        }

        var menuLoads = 0;
        b.Game.Context.Scenes.SceneLoaded += scene => menuLoads += scene == GameScenes.Menu ? 1 : 0;
        switch (how)
        {
            case "disconnects":
                b.Game.Run(() => b.Client.Disconnect());
                break;
            case "leaves the room":
                b.Game.Run(() => b.Client.LeaveRoom());
                break;
            default:
                b.Game.Dispose();
                break;
        }

        match.PumpUntil(() => a.Match.notificationText!.Text == RoundController.OpponentDisconnectedText, "the win by disconnection on a", 20);
        Assert.Equal(" Opponent is disconnected", a.Match.notificationText!.Text);
        Assert.True(a.Shown(a.Match.gameOverroundScreen) && a.Shown(a.Match.goToMainMenuButton));
        Assert.True(TwoPeerMatch.Side.Pictured(a.Match.FinalWinGuest));
        Assert.False(TwoPeerMatch.Side.Pictured(a.Match.Win) || TwoPeerMatch.Side.Pictured(a.Match.Loose) || TwoPeerMatch.Side.Pictured(a.Match.FinalLooseGuest));
        Assert.Equal([Game.Economy.RewardManager.Won], a.Reports);
        Assert.False(a.Match.MatchStarted);
        match.Pump(300);
        Assert.Single(a.Reports);
        Assert.Empty(a.Log(LogLevel.Error));
        if (how == "disconnects")
        {
            // the leaver is back in the menu, with no result of its own
            Assert.Equal(GameScenes.Menu, b.Game.ActiveSceneName);
            Assert.Equal(1, menuLoads);
            Assert.Empty(b.Reports);
        }
    }

    [Fact]
    public void A_time_out_with_the_fighters_apart_blocks_both_players_and_15_s_later_both_peers_decide_the_round_on_health()
    {
        using var match = TwoPeerMatch.Start(fromService: new LinkConditions { Delay = 0.04 });
        var (a, b) = (match.A, match.B);
        match.RunUntilFight();

        // b's fighter has taken blows; the two stand apart on their seats, out of reach
        a.Game.Run(() => a.Client.SetPlayerCustomProperties(b.Client.LocalPlayer!, new Dictionary<string, object?> { [NetVocabulary.Health] = 60 }));
        match.PumpUntil(() => a.Theirs.health == 60 && b.Mine.health == 60, "b's health on both peers");
        Assert.True(a.Mine.OtherPlayer is null && b.Mine.OtherPlayer is null);

        // the round's time as written 89.5 s ago: both clocks run out together
        a.Game.Run(() => a.Client.SetRoomCustomProperties(new Dictionary<string, object?> { [NetVocabulary.StartTime] = (float)(a.Client.ServiceTime - 89.5) }));
        match.PumpUntil(() => a.Match.TimeOver && b.Match.TimeOver, "the time-out on both peers", 3);
        var expiry = match.Net.Lockstep!.Time;

        // nobody is in reach, so no slam begins, and the blocker keeps both players' hands off
        match.PumpUntil(() => match.Net.Lockstep.Time - expiry >= 14.5, "most of the grace", 20);
        foreach (var side in match.Both)
        {
            Assert.True(side.Match.MatchStarted && side.Shown(side.Match.doNotPressButton) && !side.Shown(side.Match.gameOverroundScreen));
            Assert.False(side.Mine.SlamIsOn || side.Theirs.SlamIsOn);
        }

        match.RunUntilDecided(1, 10);
        Assert.InRange(match.Net.Lockstep.Time - expiry, 15 + 5 - 0.1, 15 + 5 + 0.2);
        match.AssertSameDecisions();
        Assert.Equal((100, 60, RoundController.WonText), (a.Decisions[0].Mine, a.Decisions[0].Theirs, a.Decisions[0].Text));
        match.PumpUntil(() => a.Fighting && b.Fighting, "round two on both peers", 15);
        Assert.Equal("Round Two", b.Match.roundTextUI!.Text);
        Assert.All(match.Both, side => Assert.Single(side.Log(LogLevel.Warning), w => w.Contains("no finishing slam began", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Over_the_UDP_room_server_two_peers_come_through_the_set_up_trade_a_blow_by_the_Health_echo_and_play_the_match_to_one_result_on_the_backend()
    {
        var (_, _, tokenA) = await backend.NewPlayerAsync("Chiyonofuji");
        var (_, _, tokenB) = await backend.NewPlayerAsync("Takanohana");
        using var match = TwoPeerMatch.Start(overUdp: true, characterA: 2, characterB: 0, backend: backend.BaseAddress, tokenA: tokenA, tokenB: tokenB);
        var (a, b) = (match.A, match.B);
        match.PumpUntil(() => a.HasBoth && b.HasBoth, "both fighters on both peers");
        match.RunUntilFight(60);
        foreach (var (side, seat, theirs) in new[] { (a, 0, b), (b, 1, a) })
        {
            // the pre-fight scene's acknowledgement took each peer on into the fight
            Assert.Equal([GameScenes.BeforeFight, GameScenes.Fight], side.Loads);

            // the master's seats, and on each peer its own fighter and its copy of the other user's
            Assert.Equal(seat, side.Client.LocalPlayer!.CustomProperties[NetVocabulary.GameId]);
            Assert.Equal((seat, 1 - seat), (side.Mine.gameID, side.Theirs.gameID));
            Assert.Equal((NetVocabulary.FighterTemplates[side.Character], NetVocabulary.FighterTemplates[theirs.Character]), (side.Mine.Name, side.Theirs.Name));
            Assert.Equal((side.Name, theirs.Name), (side.Mine.myPlayerName, side.Theirs.myPlayerName));
            Assert.Equal(1, side.MatchStarts);
            Assert.Equal(2, side.Game.FindAll<NetFighterSpawner>().Count);
        }

        // a's blow lands on a's copy of b's fighter at once, and on b's own fighter by the echo of its "Health"
        match.PumpUntil(() =>
        {
            a.Game.SetJoystick(a.Mine.OtherPlayer is null ? 1f : 0f, 0f);
            if (a.Mine.OtherPlayer is not null && a.Match.punchButton is { ActiveInHierarchy: true } && a.Theirs.health == 100 && TrueActions(a) == 0)
            {
                a.Game.ClickBound(nameof(PlayerUIHandler.OnClickPunchButton));
            }

            return a.Theirs.health < 100;
        }, "a's blow on b", 20);
        a.Game.SetJoystick(0f, 0f);
        match.PumpUntil(() => b.Mine.health == a.Theirs.health, "b's health echoed to b", 10);
        Assert.Equal(a.Theirs.health, b.Client.LocalPlayer!.CustomProperties[NetVocabulary.Health]);

        // a takes round one, b round two, a the final round: every round start after the first comes from each
        // peer's own round controller, so the master's one "MatchStart" is all either peer ever hears
        foreach (var (round, winner) in new[] { (1, a), (2, b), (3, a) })
        {
            match.RunUntilFight(60);
            match.Finishes(winner);
            match.RunUntilDecided(round, 60);
            Assert.Equal(RoundController.WonText, winner.Match.wonAndLoseText!.Text);
            Assert.Equal(RoundController.LostText, (winner == a ? b : a).Match.wonAndLoseText!.Text);
        }

        match.PumpUntil(() => a.Reports.Count > 0 && b.Reports.Count > 0, "both results reported", 20);
        match.AssertSameDecisions();
        Assert.Equal([(1, 0), (1, 1), (2, 1)], a.Decisions.Select(d => (d.MyWins, d.TheirWins)));
        Assert.Equal([RewardManager.Won], a.Reports);
        Assert.Equal([RewardManager.Lost], b.Reports);

        // each result reached the backend once, with its own user's token, and each account counts one match
        foreach (var (side, token, won) in new[] { (a, tokenA, true), (b, tokenB, false) })
        {
            match.PumpUntil(() => side.Wire!.To("api/update-match-winning") is [var r] && side.Wire.Answered(r), $"{side.Name}'s report answered", 20);
            var sent = Assert.Single(side.Wire!.To("api/update-match-winning"));
            Assert.Equal((token, won ? "1" : "2"), (sent.Field("UserTokenKey"), sent.Field("is_win")));
            var counts = JsonDocument.Parse(side.Wire.OutcomeOf(sent).Body).RootElement.GetProperty("updated_game_data");
            Assert.Equal((1, won ? 1 : 0), (counts.GetProperty("total_match_played").GetInt32(), counts.GetProperty("total_win").GetInt32()));
            Assert.Equal(won, TwoPeerMatch.Side.Pictured(side.Match.FinalWin));
            Assert.Equal(!won, TwoPeerMatch.Side.Pictured(side.Match.FinalLoose));
        }

        match.PumpUntil(() => a.Shown(a.Match.goToMainMenuButton) && b.Shown(b.Match.goToMainMenuButton), "the main-menu buttons", 30);
        Assert.All(match.Both, side => Assert.Equal(1, side.MatchStarts));
        Assert.Single(a.Wire!.To("api/update-match-winning"));
        Assert.Single(b.Wire!.To("api/update-match-winning"));
        Assert.All(match.Both, side => Assert.Empty(side.Log(LogLevel.Error)));
    }

    private static int TrueActions(TwoPeerMatch.Side side) => Fighters.RingFight.TrueBools(side.Mine.characterAnimator!).Count(b => b.EndsWith("punch", StringComparison.Ordinal));

    [Theory]
    [InlineData("b")]
    [InlineData("a")]
    public void A_ring_out_puts_the_fighter_back_on_its_own_seats_mark_on_both_peers_apart_from_the_other_and_the_fight_goes_on(string leaver)
    {
        using var match = TwoPeerMatch.Start(fromService: new LinkConditions { Delay = 0.04 });
        var (a, b) = (match.A, match.B);
        match.RunUntilFight();
        var side = leaver == "a" ? a : b;

        // the fighter steps out of the ring on its own peer, which puts it back before the step reaches the other
        side.Game.Run(() => side.Mine.Transform.Position = new Vector3(side.Mine.Transform.Position.X * 2.3f, 0f, 1.4f));
        match.PumpUntil(() => side.Match.RingOuts > 0, "the ring-out", 1);
        Assert.True(side.Shown(side.Match.WaitingScreen));
        match.Pump(120);

        // on both peers the leaver stands on its seat's mark and the other fighter on the other seat's, 2.4 apart
        foreach (var peer in match.Both)
        {
            var (zero, one) = peer.Mine.gameID == 0 ? (peer.Mine, peer.Theirs) : (peer.Theirs, peer.Mine);
            Assert.True(Vector3.Distance(GameSceneMultiplayer.SeatMarks[0], zero.Transform.Position) < 0.05f, $"{peer.Name}: seat 0 at {zero.Transform.Position}");
            Assert.True(Vector3.Distance(GameSceneMultiplayer.SeatMarks[1], one.Transform.Position) < 0.05f, $"{peer.Name}: seat 1 at {one.Transform.Position}");
            Assert.False(peer.Shown(peer.Match.WaitingScreen));
            Assert.True(peer.Match.MatchStarted);
        }

        // and they stay there: one step out is one ring-out, not a run of them
        var ringOuts = (a.Match.RingOuts, b.Match.RingOuts);
        Assert.Equal(1, ringOuts.Item1 + ringOuts.Item2);
        match.Pump(180);
        Assert.Equal(ringOuts, (a.Match.RingOuts, b.Match.RingOuts));
    }
}
