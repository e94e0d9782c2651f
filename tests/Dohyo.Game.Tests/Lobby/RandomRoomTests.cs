/*
 * Takes two players through a whole random match against a real backend, once in lockstep and once
 * over UDP: menu, waiting room, pre-fight scene, fight, result and back to the menu. At each stage
 * both peers are compared, because each runs its own copy of the game and must reach the mirrored
 * state by itself. The static helpers bring a player from the menu to the multiplayer choices and
 * on into a random room, one player after the other. The main test uses only the first helper, as
 * it inspects the steps in between.
 */
using System.Text.Json;
using Dohyo.Engine.Core;
using Dohyo.Game.Ads;
using Dohyo.Game.Content;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Platform.Ads;
using Dohyo.Game.Session;
using Dohyo.Game.Tests.Match;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Lobby;

public sealed class RandomRoomTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Two_players_meet_in_a_random_room_and_play_a_whole_match_on_whose_result_both_panels_and_the_backend_agree(bool overUdp)
    {
        // The class fixture gives both cases the same backend, so each case registers new players;
        // the exact count of one match played further down would fail for an account used before.
        var (_, _, tokenA) = await backend.NewPlayerAsync("Terunofuji");
        var (_, _, tokenB) = await backend.NewPlayerAsync("Kirishima");
        using var table = overUdp ? LobbyTable.OverUdp() : LobbyTable.Lockstep();
        // Different characters, 1 and 3, let the portrait checks below tell whose picture a slot
        // shows.
        var a = table.Seat(backend.BaseAddress, "a", tokenA, character: 1);
        var b = table.Seat(backend.BaseAddress, "b", tokenB, character: 3);

        // the first player finds no room and makes one: the waiting room with a 30 s countdown and no code
        ToMultiplayerScreen(table, a);
        a.Click(nameof(LobbyManager.OnClickRandomButton));
        Assert.True(a.Loading);
        table.RunUntil(() => a.Waiting && a.Timer.isTimerRunning, 5, "a waits in a room of its own");
        Assert.True(a.Client.IsMasterClient);
        Assert.Equal(true, a.Client.CurrentRoom!.CustomProperties[NetVocabulary.IsRandom]);
        Assert.Equal(LobbyManager.MaxPlayers, a.Client.CurrentRoom.MaxPlayers);
        Assert.Equal(LobbyManager.RandomRoomCountdown, a.Timer.Countdown);
        Assert.False(a.Shown(a.Lobby.roomCodewindow));
        Assert.Equal(("Terunofuji", ""), a.Slots);
        Assert.False(a.Loading);

        // the second joins it: both slots on both peers, the overlay up, one countdown from one start time
        ToMultiplayerScreen(table, b);
        b.Click(nameof(LobbyManager.OnClickRandomButton));
        // Waits on the first player's view of the room, so the time noted next is when the master
        // sees the second player, and the start delay is measured from there.
        table.RunUntil(() => a.Client.PlayerList.Count == 2, 5, "b enters a's room");
        var entered = table.Net.Time;
        table.RunUntil(() => b.Waiting && b.Timer.isTimerRunning, 1, "b's waiting room");
        Assert.Equal(a.RoomName, b.RoomName);
        Assert.False(b.Client.IsMasterClient);
        foreach (var peer in new[] { a, b })
        {
            // The slots follow the same order on both peers, not the local player first: b also
            // sees a's name in the first slot.
            Assert.Equal(("Terunofuji", "Kirishima"), peer.Slots);
            Assert.True(peer.Loading);
            Assert.Equal(LobbyManager.RandomRoomCountdown, peer.Timer.Countdown);
        }

        Assert.Equal(a.Timer.startTime, b.Timer.startTime);
        // Each peer is checked for the other's portrait, which it can know only through the room.
        Assert.Equal(SpriteCatalogue.Portrait(3), a.Lobby.roomPlayers[1].pic!.SpriteId);
        Assert.Equal(SpriteCatalogue.Portrait(1), b.Lobby.roomPlayers[0].pic!.SpriteId);
        Assert.Equal(3, a.Game.Context.Preferences.GetInt(PreferenceKeys.SecondSlotPlayer));

        // two seconds later the master loads the pre-fight scene for both; the acknowledgement takes both into the fight
        table.RunUntil(() => a.Game.ActiveSceneName == GameScenes.BeforeFight, 2.5, "the pre-fight scene on the master");
        // The delay is a strict lower bound. In lockstep the slack of 0.05 s is three frames of
        // 1/60 s; over UDP it is doubled, since messages may take more frames to arrive.
        Assert.InRange(table.Net.Time - entered, LobbyManager.StartDelay, LobbyManager.StartDelay + (overUdp ? 0.1 : 0.05));
        table.RunUntil(() => b.Game.ActiveSceneName == GameScenes.BeforeFight, 0.5, "the pre-fight scene on the other peer");
        table.RunUntil(() => a.Game.ActiveSceneName == GameScenes.Fight && b.Game.ActiveSceneName == GameScenes.Fight, 3, "both in the fight");

        var (playerA, playerB) = (new ScriptedPlayer(a.Game), new ScriptedPlayer(b.Game));
        // Looked up anew on each call, so a peer that drops out of the fight midway fails the wait
        // below with its last eight log messages instead of a null reference.
        RoundController RoundsOf(LobbyPlayer peer) => peer.Game.Find<RoundController>(includeInactive: true)
            ?? throw new InvalidOperationException($"{peer.Name} left the fight: {string.Join(" | ", peer.Game.Context.Log.Entries.TakeLast(8).Select(e => e.Message))}");
        // The condition is tested first on each frame, then both scripts act, then the network
        // steps, so neither player gets a frame the other lacks.
        table.RunUntil(() => RoundsOf(a).ReportedResults > 0 && RoundsOf(b).ReportedResults > 0, 900, "the match result on both peers", () =>
        {
            playerA.Act();
            playerB.Act();
        });

        // each peer decided the rounds from its own copies of the healths: mirrored counts, opposite results
        var (ra, rb) = (RoundsOf(a), RoundsOf(b));
        // Each peer counts itself as player one, so 2 to 1 on one side must read 1 to 2 on the
        // other; hence the swapped pair.
        Assert.Equal((ra.playerOneWonCount, ra.playerTwoWonCount), (rb.playerTwoWonCount, rb.playerOneWonCount));
        var aWon = ra.playerOneWonCount > ra.playerTwoWonCount;
        var bWon = rb.playerOneWonCount > rb.playerTwoWonCount;
        // Both can be false: a level match such as 1 to 1 has no winner, and then the checks below
        // expect the losing panel on both peers.
        Assert.False(aWon && bWon);
        var (uiA, uiB) = (a.Game.Find<PlayerUIHandler>()!, b.Game.Find<PlayerUIHandler>()!);
        Assert.Equal(aWon, uiA.FinalWin!.IsActiveAndEnabled);
        Assert.Equal(!aWon, uiA.FinalLoose!.IsActiveAndEnabled);
        Assert.Equal(bWon, uiB.FinalWin!.IsActiveAndEnabled);
        Assert.Equal(!bWon, uiB.FinalLoose!.IsActiveAndEnabled);
        Assert.True(playerA.Actions > 10 && playerB.Actions > 10);

        // both results reached the backend, and each panel shows its player's counts from the answer
        table.RunUntil(() => uiA.Totalmatch!.Text == "1" && uiB.Totalmatch!.Text == "1", 5, "the backend's counts on both panels");
        foreach (var (token, won, ui) in new[] { (tokenA, aWon, uiA), (tokenB, bWon, uiB) })
        {
            // Asks the backend directly with the player's own token, so the panel's text is held
            // against the stored counts and not only against the other peer. A level match adds a
            // match played but no win for either.
            var (_, body) = await backend.SendAsync("GET", "api/userdetails", token);
            var data = JsonDocument.Parse(body).RootElement.GetProperty("data");
            Assert.Equal(1, data.GetProperty("total_match_played").GetInt32());
            Assert.Equal(won ? 1 : 0, data.GetProperty("total_win").GetInt32());
            Assert.Equal(won ? "1" : "0", ui.Totalwin!.Text);
        }

        // back to the menu: by the main-menu button after a decided match; a level one shows none, so by the pause panel's quit
        table.Advance(10.5);
        // Each entry pairs a peer's own win with the other's, so both flags are false only for a
        // level match.
        foreach (var (peer, ui, won, lost) in new[] { (a, uiA, aWon, bWon), (b, uiB, bWon, aWon) })
        {
            Assert.Equal(won || lost, ui.goToMainMenuButton!.ActiveInHierarchy);
            if (won || lost)
            {
                peer.Game.ClickBound(nameof(PlayerUIHandler.OnClickGoToMainMenu));
                continue;
            }

            // The key is down for exactly one step, so the game sees a single press; the pause
            // panel has to be open before its quit button can be clicked.
            peer.Game.HoldKey(Engine.Input.Key.Escape, true);
            table.Step();
            peer.Game.HoldKey(Engine.Input.Key.Escape, false);
            peer.Game.ClickBound(nameof(RoundController.OnClickQuit));
        }

        table.RunUntil(() => a.InMenu && b.InMenu, 10, "both in the menu");
        Assert.Equal(Rooms.ClientState.Disconnected, a.Client.State);
        Assert.Equal(Rooms.ClientState.Disconnected, b.Client.State);
        // Only entries of level Error fail the test; warnings may occur.
        Assert.DoesNotContain(a.Game.Context.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.DoesNotContain(b.Game.Context.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>Each player in turn from the menu into a random room, within the given seconds each.</summary>
    internal static void IntoRandomRoom(LobbyTable table, double seconds, params LobbyPlayer[] players)
    {
        // The next player starts only once the previous one is waiting, so that its random join
        // can find the room already there; started together, both might make a room of their own.
        foreach (var peer in players)
        {
            ToMultiplayerScreen(table, peer);
            peer.Click(nameof(LobbyManager.OnClickRandomButton));
            table.RunUntil(() => peer.Waiting, seconds, $"{peer.Name}'s waiting room");
        }
    }

    /// <summary>Multiplayer, play: the rewarded video (while one is loaded), the overlay while the game connects, then the multiplayer choices.</summary>
    internal static void ToMultiplayerScreen(LobbyTable table, LobbyPlayer peer)
    {
        // Read before play is pressed, because pressing it may put the video on screen. A missing
        // ad object counts as not loaded, as null == true is false.
        var video = peer.Game.Run(() => AdsManager.instance!.rewardedAd?.IsLoaded() == true);
        peer.Play(LobbyManager.MultiplayerMode);
        Assert.True(peer.Loading);
        if (video)
        {
            // The test takes the viewer's part here and reports the video as watched before it
            // waits for the connection.
            Assert.IsType<RewardedAd>(peer.Game.Platform.Ads.Showing);
            peer.Game.Platform.Ads.CompleteRewarded(watched: true);
        }
        else
        {
            Assert.Null(peer.Game.Platform.Ads.Showing);
        }

        table.RunUntil(() => peer.Shown(peer.Lobby.multiPlayerScreen), 5, $"{peer.Name} connects");
        Assert.False(peer.Loading);
        Assert.Equal(Rooms.ClientState.ConnectedToMaster, peer.Client.State);
    }
}
