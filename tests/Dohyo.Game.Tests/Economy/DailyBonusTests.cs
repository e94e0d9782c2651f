/*
 * Plays the daily bonus in the real menu and checks what the player sees (popup, day slots, coin
 * labels) against what goes over the wire. Each test starts a game through AccountsGame, lets the
 * menu's user refresh answer with AwaitRefresh, then reads the state through the MenuEconomy
 * extensions such as ClaimableDays, TakenDays and Purse. The day comes from the backend, so the
 * claim test runs a backend of its own on a clock it can move. The other tests share the class
 * fixture, and those that need an odd answer put it in through Wire.Script, which returns null for
 * requests it does not answer.
 */
using Dohyo.Engine.Preferences;
using Dohyo.Game.Economy;
using Dohyo.Game.Layouts;
using Dohyo.Game.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Dohyo.Game.Tests.Economy;

public sealed class DailyBonusTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    /// <summary>
    /// Index into DaySlots, counted from Monday as 0, so Friday is Thursday + 1 = 4.
    /// </summary>
    private const int Thursday = 3;

    [Fact]
    public async Task The_bonus_is_offered_on_todays_slot_claimed_once_and_offered_again_only_on_the_backends_next_day()
    {
        // a Thursday morning on the backend's clock
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 5, 9, 0, 0, TimeSpan.Zero));
        // The clock is moved during the test, so it goes to a backend that no other test shares.
        await using var own = await LiveBackend.StartAsync(clock: clock);
        var (_, _, token) = await own.NewPlayerAsync("Tochiazuma");
        // One store serves all three sessions below, so each later one starts with what the
        // earlier ones saved, like the same device started again.
        var preferences = new MemoryPreferenceStore();
        using (var accounts = AccountsGame.StartInMenu(own.BaseAddress, token, guest: false, preferences))
        {
            var game = accounts.Game;
            var coins = accounts.Coins();
            // Shut before the refresh has answered and open after it: the answer opens the popup,
            // not the scene's start.
            Assert.False(coins.DailyBonusPopup!.ActiveSelf);
            accounts.AwaitRefresh();

            Assert.True(coins.DailyBonusPopup.ActiveSelf && coins.DailyRewardPanel!.ActiveSelf);
            Assert.Equal([Thursday], accounts.ClaimableDays());
            Assert.Equal([Thursday], accounts.GlowingDays());
            Assert.Empty(accounts.TakenDays());
            Assert.Same(coins.DaySlots[Thursday].highlight, coins.TodayRewardAnimator);
            // Read from the backend itself, so that the 100 coins can be checked below without
            // trusting the game's own labels.
            var before = await own.CoinsAsync(token);
            Assert.Equal(CoinText.Of(before), accounts.Purse());

            // the only interactable slot is today's: the claim goes 0.1 s later, with the menu's amount
            game.ClickBound(nameof(GameCurrenyManager.OnClickDaliyBonus));
            Assert.False(coins.DailyRewardPanel.ActiveSelf);
            Assert.False(coins.TodayRewardAnimator!.Enabled);
            // The click shuts the panel and stops the highlight at once, but nothing is sent yet.
            // Advancing 0.12 s just passes the 0.1 s delay.
            Assert.Empty(accounts.Wire.To("api/daily-bonus"));
            game.Advance(0.12);
            var claim = Assert.Single(accounts.Wire.To("api/daily-bonus"));
            Assert.Equal((HttpMethod.Post, token, "100"), (claim.Method, claim.Authorization(), claim.Field("amount")));
            // The form holds the amount and nothing else. The backend learns who claims from the
            // Authorization value alone.
            Assert.Equal(["amount"], claim.Form!.Select(f => f.Name));

            // granted: the collect control is done for today and a second refresh brings the backend's count
            game.Step();
            Assert.False(coins.CollectBTN!.Interactable);
            game.Advance(MenuEconomy.RefreshSeconds);
            var after = await own.CoinsAsync(token);
            Assert.Equal(before + 100, after);
            Assert.Equal((CoinText.Of(after), CoinText.Of(after)), (coins.Totalcoins!.Text, coins.Totalcoins2!.Text));
            Assert.Equal(CoinText.Of(after), accounts.Purse());
            Assert.Equal([Thursday], accounts.TakenDays());
            // One user request is on record here, so a granted claim that refreshed more than once
            // would fail this line.
            Assert.Single(accounts.Wire.To("api/userdetails"));

            // the reward card's OK leaves the notice on the menu
            game.ClickBound(nameof(GameCurrenyManager.CloseRewardPanal));
            Assert.True(coins.RewardNotification!.ActiveSelf);
            Assert.False(coins.DailyBonusPopup.ActiveSelf);
        }

        // later that day, back in the menu: the bonus is taken, so the popup stays shut and today's mark shows
        clock.Advance(TimeSpan.FromHours(14));
        // 09:00 plus 14 hours is 23:00, which is still Thursday for the backend.
        using (var again = AccountsGame.StartInMenu(own.BaseAddress, token, guest: false, preferences))
        {
            again.AwaitRefresh();
            Assert.False(again.Coins().DailyBonusPopup!.ActiveSelf);
            Assert.Equal([Thursday], again.TakenDays());
            Assert.Empty(again.ClaimableDays());
            // Today's slot is still picked when its bonus is taken; only its highlight is switched
            // off. A null animator would mean that no slot was picked.
            Assert.Same(again.Coins().DaySlots[Thursday].highlight, again.Coins().TodayRewardAnimator);
            Assert.False(again.Coins().TodayRewardAnimator!.Enabled);
        }

        // past midnight on the backend's clock it is Friday's turn
        clock.Advance(TimeSpan.FromHours(2));
        // 23:00 plus 2 hours is 01:00 on Friday. Only 16 hours have passed since the claim, so the
        // offer follows the calendar day and not a 24-hour wait.
        using var friday = AccountsGame.StartInMenu(own.BaseAddress, token, guest: false, preferences);
        friday.AwaitRefresh();
        Assert.True(friday.Coins().DailyBonusPopup!.ActiveSelf);
        Assert.Equal([Thursday + 1], friday.ClaimableDays());
        // Thursday's mark belongs to its own day and is not carried over to Friday.
        Assert.Empty(friday.TakenDays());
    }

    /// <summary>
    /// A guest's refresh opens the popup but picks no slot, which is why the animator stays null
    /// here, while for a registered player it is set even when the bonus is taken.
    /// </summary>
    [Fact]
    public async Task A_guest_gets_the_open_popup_with_the_slots_left_as_they_were_and_no_way_to_claim()
    {
        using var accounts = await AccountsGame.GuestInMenuAsync(backend);
        accounts.AwaitRefresh();
        var coins = accounts.Coins();

        Assert.True(coins.DailyBonusPopup!.ActiveSelf && coins.DailyRewardPanel!.ActiveSelf);
        Assert.Empty(accounts.ClaimableDays());
        Assert.Empty(accounts.GlowingDays());
        Assert.Null(coins.TodayRewardAnimator);
        Assert.False(accounts.Game.CanClickBound(nameof(GameCurrenyManager.OnClickDaliyBonus)));
        Assert.Equal("Log in with a registered account to collect the daily reward.", accounts.Game.Run(() =>
            coins.DailyRewardPanel.GetComponent<GuestText>()!.Label!.Text));
    }

    /// <summary>
    /// The day name must match exactly: lower case, a trailing space, another language and an empty
    /// name each pick no slot. The last row tests the other field: the day is good, but "Clamed"
    /// does not count as taken, so slot 3 stays claimable and carries no mark.
    /// </summary>
    [Theory]
    [InlineData("thursday", "")]
    [InlineData("Thursday ", "")]
    [InlineData("Donnerstag", "")]
    [InlineData("", "")]
    [InlineData("Thursday", "Clamed")]
    public async Task A_day_name_that_is_no_weekday_as_written_makes_no_slot_claimable_and_the_popup_opens_all_the_same(string today, string todaybonus)
    {
        var (_, _, token) = await backend.NewPlayerAsync("Wakanohana");
        using var accounts = AccountsGame.StartInMenu(backend.BaseAddress, token, guest: false);
        accounts.Wire.Script = request => request.Endpoint() == "api/userdetails"
            ? BackendWire.Answer($$"""{"success":true,"data":{"full_name":"Wakanohana","coin":70},"todaybonus":"{{todaybonus}}","today":"{{today}}"}""")
            : null;

        // The refresh is started by hand once the script is in place, so that a request is sure to
        // get the scripted answer.
        accounts.Game.Run(() => accounts.Coins().StartRoutine(accounts.Coins().GetUserDetail()));
        accounts.AwaitRefresh();

        var coins = accounts.Coins();
        Assert.True(coins.DailyBonusPopup!.ActiveSelf);
        Assert.Equal(today == "Thursday" ? [Thursday] : [], accounts.ClaimableDays());
        Assert.Empty(accounts.TakenDays());
        // An unknown day spoils only the choice of slot; the coin count in the same answer still
        // reaches both labels.
        Assert.Equal(("70", "70"), (coins.Totalcoins!.Text, coins.Totalcoins2!.Text));
    }

    /// <summary>
    /// The 503 row has a well-formed body with 999 coins, so the status must win over the body. The
    /// refusal can be read and logs nothing. The last three cannot be read as UserInfo (no JSON, a
    /// coin count given as a string, an array in place of the data object) and log one entry each.
    /// </summary>
    [Theory]
    [InlineData(503, """{"success":true,"data":{"coin":999},"todaybonus":"","today":"Monday"}""", false)]
    [InlineData(200, """{"success":false,"msg":"The session has ended."}""", false)]
    [InlineData(200, "<html>bad gateway</html>", true)]
    [InlineData(200, """{"success":true,"data":{"coin":"999"},"today":"Monday"}""", true)]
    [InlineData(200, """{"success":true,"data":[],"today":"Monday"}""", true)]
    public async Task A_refresh_that_fails_or_is_refused_leaves_the_labels_at_the_stored_count_and_the_popup_shut(int status, string body, bool unreadable)
    {
        var (_, _, token) = await backend.NewPlayerAsync("Kotooshu");
        // The stored count is 150, so an answer with 999 that was applied by mistake would show in
        // the labels.
        await backend.EarnAsync(token, 150);
        using var accounts = AccountsGame.StartInMenu(backend.BaseAddress, token, guest: false);
        accounts.Wire.Script = request => request.Endpoint() == "api/userdetails" ? BackendWire.Answer(body, status) : null;

        // the menu entered again: its refresh gets the odd answer
        accounts.Load(GameScenes.Menu);
        // Well past the 1.1 s a good refresh needs, so a popup that opened late would be caught.
        // The single request below also shows that a failed refresh is not retried.
        accounts.Game.Advance(2.5);

        var coins = accounts.Coins();
        Assert.Single(accounts.Wire.To("api/userdetails"));
        Assert.False(coins.DailyBonusPopup!.ActiveSelf);
        Assert.Equal(("150", "150"), (coins.Totalcoins!.Text, accounts.Purse()));
        Assert.Equal(150, accounts.Store.userTotalCoins);
        Assert.Empty(accounts.ClaimableDays());
        Assert.Equal(unreadable ? 1 : 0, accounts.Game.Context.Log.Entries.Count(e => e.Message.Contains("could not be read as UserInfo", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Three ways not to be granted: a readable refusal, a success body under status 500, and a
    /// success given as the number 1 where the grant needs true.
    /// </summary>
    [Theory]
    [InlineData(200, """{"success":false,"msg":"You have already taken today's bonus. Come back tomorrow."}""")]
    [InlineData(500, """{"success":true}""")]
    [InlineData(200, """{"success":1}""")]
    public async Task A_claim_that_is_refused_or_fails_leaves_the_collect_control_usable_and_runs_no_refresh(int status, string body)
    {
        var (_, _, token) = await backend.NewPlayerAsync("Baruto");
        using var accounts = AccountsGame.StartInMenu(backend.BaseAddress, token, guest: false);
        accounts.AwaitRefresh();
        // Set only after the ordinary refresh has opened the popup, since the claim needs a
        // claimable slot. Clearing the wire then makes a later user request show up as one the
        // claim caused.
        accounts.Wire.Script = request => request.Endpoint() == "api/daily-bonus" ? BackendWire.Answer(body, status) : null;
        accounts.Wire.Clear();

        accounts.Game.ClickBound(nameof(GameCurrenyManager.OnClickDaliyBonus));
        // Long enough for the 0.1 s claim delay and for the refresh that a granted claim would
        // start.
        accounts.Game.Advance(3);

        var coins = accounts.Coins();
        Assert.Single(accounts.Wire.To("api/daily-bonus"));
        Assert.Empty(accounts.Wire.To("api/userdetails"));
        Assert.True(coins.CollectBTN!.Interactable);
        // The panel shuts on the click, before the outcome is known, and a refusal does not open
        // it again.
        Assert.False(coins.DailyRewardPanel!.ActiveSelf);
        Assert.Empty(accounts.TakenDays());
        Assert.Equal(CoinText.Of(await backend.CoinsAsync(token)), coins.Totalcoins!.Text);
    }

    [Fact]
    public async Task Coins_are_never_shown_below_zero_even_when_an_answer_says_so()
    {
        var (_, _, token) = await backend.NewPlayerAsync("Kaio");
        using var accounts = AccountsGame.StartInMenu(backend.BaseAddress, token, guest: false);
        accounts.Wire.Script = request => request.Endpoint() == "api/userdetails"
            ? BackendWire.Answer("""{"success":true,"data":{"coin":-40},"todaybonus":"clamed","today":"Monday"}""")
            : null;

        accounts.Game.Run(() => accounts.Coins().StartRoutine(accounts.Coins().GetUserDetail()));
        accounts.AwaitRefresh();

        // The floor of zero applies to the shown text only: for -40 the labels and the purse read
        // "0", while the store keeps -40 as received.
        Assert.Equal(("0", "0", "0"), (accounts.Coins().Totalcoins!.Text, accounts.Coins().Totalcoins2!.Text, accounts.Purse()));
        Assert.Equal(-40, accounts.Store.userTotalCoins);
    }
}
