/*
 * Plays one offline match from the menu to its result and checks the report sent to a live test
 * backend. The token made for the new player starts the game, so the backend's counters for that
 * player begin at zero. A scripted player then fights until RoundController has reported, and the
 * recorded wire traffic, the backend's answer and the result panel are compared with the rounds
 * won.
 */
using System.Text.Json;
using Dohyo.Game.Economy;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Match;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Match;

public sealed class MatchRewardTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    [Fact]
    public async Task A_whole_match_from_the_menu_reports_its_result_once_to_the_backend_which_counts_one_match()
    {
        var (_, _, token) = await backend.NewPlayerAsync("Asashoryu");
        using var accounts = AccountsGame.StartInMenu(backend.BaseAddress, token, guest: false);
        var game = accounts.Game;
        accounts.Preferences.SetInt("S_Player", 1);

        // single player from the menu: the opponent's pick, the offline room with the bot, its countdown, the fight scene
        game.Click("SinglePlayerMode");
        game.ClickBound(nameof(LobbyManager.OnClickPlay));
        game.RunUntil(() => game.ActiveSceneName == GameScenes.Fight, 20, "the fight scene");

        var player = new ScriptedPlayer(game);
        var rounds = game.Find<RoundController>(includeInactive: true)!;
        // The condition also drives the fight: the scripted player acts on each check, and the run
        // ends at the first reported result.
        game.RunUntil(() =>
        {
            player.Act();
            return rounds.ReportedResults > 0;
        }, 900, "the match result");
        game.Advance(1);

        // The winner is not fixed beforehand, so the expected values follow the round counts: a
        // win sends "1", anything else "2".
        var won = rounds.playerOneWonCount > rounds.playerTwoWonCount;
        var sent = Assert.Single(accounts.Wire.To("api/update-match-winning"));
        Assert.Equal(won ? "1" : "2", sent.Field("is_win"));
        Assert.Equal(token, sent.Field("UserTokenKey"));
        var counts = JsonDocument.Parse(accounts.Wire.OutcomeOf(sent).Body).RootElement.GetProperty("updated_game_data");
        Assert.Equal(1, counts.GetProperty("total_match_played").GetInt32());
        Assert.Equal(won ? 1 : 0, counts.GetProperty("total_win").GetInt32());

        // the result panel shows the backend's counts
        var reward = game.Find<RewardManager>(includeInactive: true)!;
        Assert.Equal("1", reward.Totalmatch!.Text);
        Assert.Same(game.Find<PlayerUIHandler>(includeInactive: true)!.Totalmatch, reward.Totalmatch);

        // Time runs on with the result showing, so a repeated report would make a second request
        // and fail Assert.Single.
        game.Advance(15);
        Assert.Single(accounts.Wire.To("api/update-match-winning"));
    }
}
