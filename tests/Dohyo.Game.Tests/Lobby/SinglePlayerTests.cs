/*
 * Drives the single-player branch of the lobby, from the play button through the opponent pick and
 * the offline waiting room to the fight scene. Each test seats one player at a lockstep table,
 * clicks through the menu and runs the table until a named condition holds or a time limit is used
 * up. State is checked at three levels: the screens of the menu, the room client with its bot, and
 * the saved preferences and ads. The pick has to finish before the waiting room opens, and the
 * countdown then runs from the start time stored in the room.
 */
using Dohyo.Game.Content;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Platform.Ads;
using Dohyo.Game.Session;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Lobby;

/// <summary>
/// The class fixture gives the tests one shared backend. Only the first test signs a player in on
/// it; the others seat their player with a null address.
/// </summary>
public sealed class SinglePlayerTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    /// <summary>
    /// Follows one uninterrupted game, so later steps lean on earlier ones: the index picked here
    /// must turn up again in the preferences, the portrait, the name label and the fighter.
    /// </summary>
    [Fact]
    public async Task The_play_button_in_single_player_shows_the_interstitial_picks_the_opponent_and_after_a_10_s_countdown_opens_the_fight()
    {
        var (_, _, token) = await backend.NewPlayerAsync("Hakuho");
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(backend.BaseAddress, "hakuho", token, character: 2);
        var game = me.Game;
        var ads = game.Platform.Ads;
        // A banner has to be up first, or finding none after the play click would prove nothing.
        Assert.NotEmpty(ads.VisibleBanners);

        me.Play(LobbyManager.SinglePlayerMode);
        Assert.Equal(LobbyManager.SinglePlayerMode, me.Lobby.PlayMode);
        Assert.Equal(LobbyManager.SinglePlayerMode, game.Context.Preferences.GetString(PreferenceKeys.PlayMode));
        Assert.Empty(ads.VisibleBanners);
        Assert.IsType<InterstitialAd>(ads.Showing);
        Assert.True(me.Shown(me.Lobby.AI_RandomSelection));
        var pick = game.Find<RandomAIPlayerSelection>()!;
        // There is no way back while the pick runs; the button is checked again once the waiting
        // room is up.
        Assert.False(pick.backButton!.ActiveSelf);

        // The limit is the longest pick plus the pause on the player's own character, with 0.2 s
        // to spare.
        table.RunUntil(() => me.Waiting, RandomAIPlayerSelection.LongestPick + RandomAIPlayerSelection.OwnCharacterDelay + 0.2, "the waiting room");
        // Read only after the pick has ended, because the index changes while the portraits cycle.
        var opponent = pick.AIPlayerIndex;
        Assert.False(me.Shown(me.Lobby.AI_RandomSelection));
        Assert.False(me.Loading);
        Assert.Equal(opponent, game.Context.Preferences.GetInt(PreferenceKeys.AiPlayer));
        Assert.True(game.Run(() => UserInfoManager.instance!.IsOffline));

        // the offline room: the player and the bot, which only this peer knows
        Assert.True(me.Client.OfflineMode && me.Client.InRoom);
        Assert.Equal(2, me.Client.PlayerList.Count);
        var bot = me.Client.PlayerList[1];
        Assert.Equal((NetVocabulary.BotActorName, NetVocabulary.BotActorNumber, true), (bot.NickName, bot.ActorNumber, bot.IsLocalOnly));
        Assert.Equal(NetVocabulary.BotFlag, bot.CustomProperties[NetVocabulary.Isbot]);
        // With no character on the bot's properties, the opponent's portrait and fighter have to
        // come from the pick.
        Assert.False(bot.CustomProperties.ContainsKey(NetVocabulary.CharacterIndex));

        // the slots: the player with his portrait, "System" with the picked opponent's, and the opponent's name
        Assert.Equal((game.Run(() => UserInfoManager.instance!.playerName), NetVocabulary.BotDisplayName), me.Slots);
        Assert.Equal(SpriteCatalogue.Portrait(2), me.Lobby.roomPlayers[0].pic!.SpriteId);
        Assert.Equal(SpriteCatalogue.Portrait(opponent), me.Lobby.roomPlayers[1].pic!.SpriteId);
        Assert.Equal(CharacterRoster.All[opponent].Name, pick.AIplayerName!.Text);
        Assert.True(pick.backButton.ActiveSelf, "the waiting room can be left");
        Assert.False(me.Shown(me.Lobby.roomCodewindow));

        // ten seconds, not the random room's thirty, from the start time the room was given
        Assert.Equal(LobbyManager.SinglePlayerCountdown, me.Timer.Countdown);
        var start = me.Timer.startTime;
        // The property is a boxed object, hence the conversion. Exact equality holds only if timer
        // and room carry the same float.
        Assert.Equal(start, Convert.ToSingle(me.Client.CurrentRoom!.CustomProperties[NetVocabulary.StartTime]));
        // Brackets the end: at 9.95 s the menu must still be there, and 0.2 s later the fight must
        // be open, so an end that is early or late by more fails.
        table.RunUntil(() => me.ServiceTime >= start + 9.95, 12, "almost ten seconds");
        Assert.True(me.InMenu);
        table.RunUntil(() => game.ActiveSceneName == GameScenes.Fight, 0.2, "the fight scene at ten seconds");

        // the fight takes the player's and the picked opponent's wrestlers, and round one begins
        table.RunUntil(() => game.Find<PlayerUIHandler>() is { isMatchStarted: true }, 5, "round one");
        // The wait above also copes with a handler that does not exist yet, since the pattern
        // fails on null; from here on it is known to be found.
        var match = game.Find<PlayerUIHandler>()!;
        Assert.Equal(NetVocabulary.FighterTemplates[2], match.playerone!.Name);
        // The same index leads to different names for a human and a computer fighter, so the
        // opponent is looked up in the computer's table.
        Assert.Equal(NetVocabulary.ComputerFighterTemplates[opponent], match.playertwo!.Name);
        Assert.True(match.isPlayerTwoIsSystem);
    }

    /// <summary>
    /// Leaving must undo offline mode, the timer and the room together, or the second pick would
    /// start from stale state.
    /// </summary>
    [Fact]
    public void Leaving_the_single_player_waiting_room_goes_back_to_the_main_menu_online_mode_and_a_new_banner_and_a_second_pick_cycles_again()
    {
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(null, "kisenosato", character: 1);
        var ads = me.Game.Platform.Ads;
        me.Play(LobbyManager.SinglePlayerMode);
        table.RunUntil(() => me.Waiting, 5, "the waiting room");
        // Counted just before leaving, so exactly one further load can be pinned on the back
        // button.
        var banners = ads.CallsOf(AdKind.Banner).Count(c => c.Operation == AdOperation.Load);

        me.Click(nameof(LobbyManager.OnClickBackButton));
        // No frame is stepped between the click and these checks, so leaving an offline room has
        // to be complete within the click itself.
        Assert.False(me.Waiting);
        Assert.False(me.Loading);
        Assert.True(me.Shown(me.Lobby.MainMenuScreen));
        Assert.False(me.Client.OfflineMode);
        Assert.Equal(Rooms.ClientState.Disconnected, me.Client.State);
        Assert.False(me.Game.Run(() => UserInfoManager.instance!.IsOffline));
        Assert.False(me.Timer.isTimerRunning);
        Assert.True(me.Game.Run(() => LobbyManager.onPlayerDisconnected));
        Assert.Equal(banners + 1, ads.CallsOf(AdKind.Banner).Count(c => c.Operation == AdOperation.Load));

        // the countdown was stopped: the fight never comes
        table.Advance(12);
        // Twelve seconds outlast the ten-second countdown, so a timer still running would have
        // opened the fight by now.
        Assert.True(me.InMenu);

        // the same menu picks again: the portraits cycle anew and the pick ends in a new offline room
        var pick = me.Game.Find<RandomAIPlayerSelection>(includeInactive: true)!;
        // A set drops repeats, so its size is the number of different portraits seen while the
        // table ran.
        var seen = new HashSet<int>();
        // Only play is clicked, with no mode chosen again: the single-player choice has to survive
        // the trip back to the menu.
        me.Game.ClickBound(nameof(LobbyManager.OnClickPlay));
        table.RunUntil(() => me.Waiting, 5, "the second waiting room", () => seen.Add(pick.AIPlayerIndex));
        Assert.True(seen.Count >= 3, $"the second pick showed only the portraits {string.Join(", ", seen)}");
        Assert.True(me.Client.OfflineMode && me.Client.PlayerList.Count == 2);
        table.RunUntil(() => me.Game.ActiveSceneName == GameScenes.Fight, LobbyManager.SinglePlayerCountdown + 0.5, "the fight");
    }

    [Fact]
    public void Play_without_a_mode_only_puts_the_banner_away_and_the_last_mode_chosen_is_the_one_that_plays()
    {
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(null, "akebono");
        var ads = me.Game.Platform.Ads;
        Assert.NotEmpty(ads.VisibleBanners);

        me.Click(nameof(LobbyManager.OnClickPlay));
        Assert.Empty(ads.VisibleBanners);
        Assert.Null(ads.Showing);
        Assert.False(me.Shown(me.Lobby.AI_RandomSelection));
        Assert.False(me.Loading);
        table.Advance(1);
        // The second of frames before this gives a delayed connection time to show itself.
        Assert.Equal(Rooms.ClientState.Disconnected, me.Client.State);

        // single player, then multiplayer, then play: the rewarded video and the room service, not the pick
        me.Game.Click("SinglePlayerMode");
        // Chosen after single player and before anything was played, so the later choice must
        // replace the earlier one, on screen and in the preferences.
        me.Play(LobbyManager.MultiplayerMode);
        Assert.IsType<RewardedAd>(ads.Showing);
        Assert.False(me.Shown(me.Lobby.AI_RandomSelection));
        Assert.True(me.Loading);
        Assert.Equal(LobbyManager.MultiplayerMode, me.Game.Context.Preferences.GetString(PreferenceKeys.PlayMode));
    }
}
