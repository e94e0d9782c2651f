/*
 * Checks how a finished match is reported and how the result panel follows the answer.
 * AddWinReward hides the claim button, adds the unreported video coins to the match's 50 and, for
 * a registered player, sends one report; the labels change only when a good answer comes back a
 * frame later. Most tests begin with InFightAsync, which hands over a fight scene with its refresh
 * done and the wire empty. The labels start as "layout", so finding that text later means nothing
 * has written to them.
 */
using System.Globalization;
using System.Text.Json;
using Dohyo.Game.Economy;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Economy;

public sealed class RewardManagerTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    /// <summary>
    /// The report carries 50 coins for a win and a loss alike. The backend decides what to credit
    /// from is_win: 50 for a win, 20 for a loss.
    /// </summary>
    [Theory]
    [InlineData(RewardManager.Won, 50, 1)]
    [InlineData(RewardManager.Lost, 20, 0)]
    public async Task A_registered_players_result_goes_to_the_backend_with_the_match_coins_and_the_panel_shows_its_counts(int status, int credited, int wins)
    {
        var (accounts, token) = await InFightAsync("Kisenosato");
        // The game came out of a tuple, so this second variable is there to have it disposed at
        // the end.
        using var _ = accounts;
        var game = accounts.Game;
        var reward = accounts.Reward();
        var before = await backend.CoinsAsync(token);

        game.Run(() => reward.AddWinReward(status));
        Assert.False(reward.ClaimCoinButton!.ActiveSelf);
        var sent = Assert.Single(accounts.Wire.To("api/update-match-winning"));
        Assert.Equal(token, sent.Authorization());
        Assert.Equal([("UserTokenKey", token), ("is_win", status.ToString(CultureInfo.InvariantCulture)), ("coin", "50")], sent.Form);
        game.Step();

        var answer = JsonDocument.Parse(accounts.Wire.OutcomeOf(sent).Body).RootElement.GetProperty("updated_game_data");
        var coins = answer.GetProperty("coin").GetInt32();
        Assert.Equal(before + credited, coins);
        Assert.Equal((1, wins), (answer.GetProperty("total_match_played").GetInt32(), answer.GetProperty("total_win").GetInt32()));
        Assert.Equal(CoinText.Of(coins), reward.Totalcoins!.Text);
        Assert.Equal(CoinText.Of(coins), reward.TotalPoints!.Text);
        Assert.Equal(("1", wins.ToString(CultureInfo.InvariantCulture)), (reward.Totalmatch!.Text, reward.TotalWin!.Text));
        // The new count goes to the session's store and to preferences, where the next scene start
        // reads it.
        Assert.Equal(coins, accounts.Store.userTotalCoins);
        Assert.Equal(coins, accounts.Preferences.GetInt("TotalCoins"));
        Assert.Equal(MenuEconomy.FightScene, game.ActiveSceneName);
    }

    [Fact]
    public async Task The_unreported_ad_coins_travel_with_the_report_and_the_tally_is_empty_before_the_answer_comes()
    {
        var (accounts, token) = await InFightAsync("Harumafuji");
        using var _ = accounts;
        var game = accounts.Game;
        var reward = accounts.Reward();
        game.Run(() => VideoAdRewardMAnager.instance!.SaveRewardCoins(30));
        var before = await backend.CoinsAsync(token);

        // the answer is taken at the next frame at the earliest: what follows is the state while it is out
        game.Run(() => reward.AddWinReward(RewardManager.Won));

        // 50 for the match plus the 30 saved above.
        Assert.Equal("80", accounts.Wire.To("api/update-match-winning").Single().Field("coin"));
        Assert.Equal(80, reward.WinRewardCoins);
        Assert.Equal(0, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
        Assert.False(accounts.Preferences.HasKey("RewardCoinsSaved"));
        // No answer yet, so the label is untouched although the tally is already gone.
        Assert.Equal("layout", reward.TotalPoints!.Text);

        game.Step();
        Assert.Equal(CoinText.Of(before + 80), reward.TotalPoints.Text);
    }

    /// <summary>
    /// A guest's coins have nowhere to go, so the 20 stay in the tally and are not added to the
    /// reward, which remains 50 and not 70.
    /// </summary>
    [Fact]
    public async Task A_guest_reports_nothing_and_keeps_the_tally()
    {
        var token = await backend.LogInAsync(LiveBackend.GuestEmail, LiveBackend.GuestPassword);
        using var accounts = AccountsGame.StartInMenu(backend.BaseAddress, token, guest: true, extraScenes: [MenuEconomy.RewardScene]);
        accounts.Game.Run(() => VideoAdRewardMAnager.instance!.SaveRewardCoins(20));
        accounts.Load(MenuEconomy.FightScene);
        accounts.Wire.Clear();

        accounts.Game.Run(() => accounts.Reward().AddWinReward(RewardManager.Won));
        // Leaves time for a request that is sent late, so that the empty wire means something.
        accounts.Game.Advance(1);

        Assert.Empty(accounts.Wire.Sent);
        Assert.False(accounts.Reward().ClaimCoinButton!.ActiveSelf);
        Assert.Equal(20, accounts.Preferences.GetInt("RewardCoinsSaved"));
        Assert.Equal(50, accounts.Reward().WinRewardCoins);
    }

    [Fact]
    public async Task A_match_makes_one_report_even_when_its_result_is_told_twice()
    {
        var (accounts, token) = await InFightAsync("Terunofuji");
        using var _ = accounts;
        var before = await backend.CoinsAsync(token);

        accounts.Game.Run(() => accounts.Reward().AddWinReward(RewardManager.Won));
        // Told again with no frame in between, so the guard must already hold while the first
        // report is still unanswered.
        accounts.Game.Run(() => accounts.Reward().AddWinReward(RewardManager.Won));
        accounts.Game.Advance(1);

        Assert.Single(accounts.Wire.To("api/update-match-winning"));
        Assert.Equal(before + 50, await backend.CoinsAsync(token));
        Assert.Single(accounts.Game.Context.Log.Entries, e => e.Message.Contains("already reported", StringComparison.Ordinal));
    }

    /// <summary>
    /// No row may touch the panel, whether the status fails, the backend refuses or the body has
    /// the wrong shape. The log tells them apart: a failed status logs the failure, an unreadable
    /// body logs a reading error, and a plain refusal logs neither.
    /// </summary>
    [Theory]
    [InlineData(503, """{"success":true,"updated_game_data":{"coin":9999}}""", false)]
    [InlineData(200, """{"success":false,"msg":"The session has ended."}""", false)]
    [InlineData(200, """{"success":true,"updated_game_data":{"coin":"9999"}}""", true)]
    [InlineData(200, "[]", true)]
    public async Task A_report_that_fails_or_is_refused_changes_nothing_on_the_panel_and_the_tally_stays_emptied(int status, string body, bool unreadable)
    {
        var (accounts, _) = await InFightAsync("Kakuryu");
        using var __ = accounts;
        var game = accounts.Game;
        game.Run(() => VideoAdRewardMAnager.instance!.SaveRewardCoins(10));
        var stored = accounts.Store.userTotalCoins;
        accounts.Wire.Script = request => request.Endpoint() == "api/update-match-winning" ? BackendWire.Answer(body, status) : null;

        game.Run(() => accounts.Reward().AddWinReward(RewardManager.Won));
        game.Advance(1);

        Assert.Equal(("layout", "layout", "layout"), (accounts.Reward().TotalPoints!.Text, accounts.Reward().Totalmatch!.Text, accounts.Reward().TotalWin!.Text));
        Assert.Equal(stored, accounts.Store.userTotalCoins);
        // The tally was emptied on sending and a failed report does not put the 10 coins back.
        Assert.False(accounts.Preferences.HasKey("RewardCoinsSaved"));
        Assert.Equal(unreadable ? 1 : 0, game.Context.Log.Entries.Count(e => e.Message.Contains("could not be read as WinReward", StringComparison.Ordinal)));
        Assert.Equal(status >= 400 ? 1 : 0, game.Context.Log.Entries.Count(e => e.Message.Contains("api/update-match-winning failed", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task At_scene_start_the_panel_shows_the_stored_count_and_then_the_backends_with_the_unreported_ad_coins()
    {
        var (_, _, token) = await backend.NewPlayerAsync("Goeido");
        var coins = await backend.EarnAsync(token, 150);
        using var accounts = AccountsGame.StartInMenu(backend.BaseAddress, token, guest: false, extraScenes: [MenuEconomy.RewardScene]);
        accounts.Game.Run(() => VideoAdRewardMAnager.instance!.SaveRewardCoins(40));

        // the stored count, not the session's, is what the panel loads first
        accounts.Preferences.SetInt("TotalCoins", 7);
        // The 7 matches neither the account's 150 nor the session's count, so a label showing it
        // can only have read preferences.
        accounts.Load(MenuEconomy.FightScene);
        Assert.Equal(("7", 7), (accounts.Reward().Totalcoins!.Text, accounts.Reward().Playercoins));
        Assert.Single(accounts.Wire.To("api/userdetails"));

        accounts.AwaitRefresh();
        // The label adds the unreported coins, 150 + 40 = 190, while the store below keeps the
        // backend's own 150.
        Assert.Equal(CoinText.Of(coins + 40), accounts.Reward().Totalcoins!.Text);
        Assert.Equal(coins, accounts.Store.userTotalCoins);
    }

    /// <summary>A registered player of a new account in the fight scene, the wire cleared.</summary>
    private async Task<(AccountsGame Accounts, string Token)> InFightAsync(string name)
    {
        var (_, _, token) = await backend.NewPlayerAsync(name);
        var accounts = AccountsGame.StartInMenu(backend.BaseAddress, token, guest: false, extraScenes: [MenuEconomy.RewardScene]);
        accounts.Load(MenuEconomy.FightScene);
        // The scene's start sends a user refresh of its own. It has to finish before the wire is
        // cleared, or its late answer could change the coin label during a test. The caller
        // disposes the game.
        accounts.AwaitRefresh();
        accounts.Wire.Clear();
        return (accounts, token);
    }
}
