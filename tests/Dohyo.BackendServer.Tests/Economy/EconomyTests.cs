/*
 * Tests how coins are earned and spent through the daily bonus, match reports and character
 * purchases, with the database picked by a subclass. Small helpers post the forms; the tests then
 * compare the answer, the balance from a details call and the ledger read from the store, which
 * must agree. Well-formed requests that the rules turn down are 200 refusals, while malformed ones
 * are 4xx, and neither may move coins. Parallel tests check that a bonus or purchase cannot be
 * counted twice.
 */
using System.Net;
using Dohyo.BackendServer.Settings;
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Economy;

public abstract class EconomyTests<TDatabase>(TDatabase database) : BackendTestBase<TDatabase>(database)
    where TDatabase : DatabaseFixture
{
    /// <summary>
    /// The expected numbers below rest on these amounts, so a change here means working them out
    /// again.
    /// </summary>
    protected override void Configure(BackendSettings settings)
    {
        settings.Economy.DailyBonus = 1000;
        settings.Economy.WinCredit = 50;
        settings.Economy.LossCredit = 20;
        settings.Economy.RewardCap = 150;
    }

    /// <summary>
    /// The amount is what the client asks for; the server credits its configured bonus, so the
    /// default of 5 still yields 1000.
    /// </summary>
    private Task<Answer> ClaimAsync(string session, string amount = "5") => Api.PostAsync("api/daily-bonus", session, ("amount", amount));

    /// <summary>
    /// An isWin of 1 reports a win and 2 a loss. The session goes both in the header and in the
    /// UserTokenKey field, and the two must match.
    /// </summary>
    private Task<Answer> ReportAsync(string session, int isWin, int coin) =>
        Api.PostAsync("api/update-match-winning", session, ("UserTokenKey", session), ("is_win", isWin.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("coin", coin.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The price is the client's claim and must equal the catalogue price for the purchase to
    /// succeed. Height and weight are text so that a test can send a decimal comma.
    /// </summary>
    private Task<Answer> BuyAsync(string session, int productId, int price, string height = "1.85", string weight = "165.5") =>
        Api.PostAsync("api/buy-charactor", session, ("product_id", productId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("product_name", "Kenta"), ("p_height", height), ("p_weight", weight), ("price", price.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private async Task<int> CoinsAsync(string session) => (await Api.DetailsAsync(session)).Ok().Int("data.coin");

    private async Task<long> UserIdAsync(string session) => (await Api.DetailsAsync(session)).Ok().Int("data.id");

    [DbFact]
    public async Task The_daily_bonus_credits_the_configured_amount_once_a_day()
    {
        var (_, session) = await Api.NewPlayerAsync();
        var claim = (await ClaimAsync(session, "5")).Ok();
        Assert.Equal(1000, claim.Int("update_coin.coin"));

        var details = (await Api.DetailsAsync(session)).Ok();
        Assert.Equal("clamed", details.Text("todaybonus"));
        Assert.Equal(1000, details.Int("data.coin"));
        Assert.Equal("1", details.Text("daycount"));
        (await ClaimAsync(session)).Refused();
        Assert.Equal(1000, await CoinsAsync(session));

        // The test clock starts on a Monday, so one day on is Tuesday and the claimed mark is
        // cleared.
        Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("Tuesday", (await Api.DetailsAsync(session)).Ok().Text("today"));
        Assert.Equal("", (await Api.DetailsAsync(session)).Text("todaybonus"));
        // Asking for 999999 still adds 1000 to the 1000 already held.
        Assert.Equal(2000, (await ClaimAsync(session, "999999")).Ok().Int("update_coin.coin"));

        var ledger = await Host.Store.LedgerAsync(await UserIdAsync(session));
        // Each entry holds the change, the balance after it and the reason; the refused second
        // claim left no entry.
        Assert.Equal([(1000L, 1000L, "daily_bonus"), (1000L, 2000L, "daily_bonus")], ledger);
    }

    [DbFact]
    public async Task Parallel_bonus_claims_credit_the_bonus_once()
    {
        var (_, session) = await Api.NewPlayerAsync();
        // Sixteen claims race for the same day's bonus, so a check separate from the credit would
        // let several through.
        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => ClaimAsync(session)));
        // The fifteen losers are ordinary refusals with status 200, not server errors or
        // conflicts.
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Single(answers, a => a.Success);
        Assert.Equal(1000, await CoinsAsync(session));
        Assert.Single(await Host.Store.LedgerAsync(await UserIdAsync(session)));
    }

    /// <summary>
    /// The credit is 50 for a win or 20 for a loss, plus whatever the report claims above 50, up to
    /// 150. A win reporting 80 gets 50 + 30 = 80, a loss reporting 90 gets 20 + 40 = 60, and a win
    /// reporting 0 still gets 50.
    /// </summary>
    [DbTheory]
    [InlineData(1, 50, 50)]
    [InlineData(1, 80, 80)]
    [InlineData(1, 0, 50)]
    [InlineData(1, 5000, 150)]
    [InlineData(2, 50, 20)]
    [InlineData(2, 90, 60)]
    [InlineData(2, 100000, 150)]
    public async Task A_match_report_credits_the_server_amount_with_the_reported_extra_up_to_the_cap(int isWin, int coin, int credited)
    {
        var (_, session) = await Api.NewPlayerAsync();
        var answer = (await ReportAsync(session, isWin, coin)).Ok();
        Assert.Equal(credited, answer.Int("updated_game_data.coin"));
        Assert.Equal(1, answer.Int("updated_game_data.total_match_played"));
        Assert.Equal(isWin == 1 ? 1 : 0, answer.Int("updated_game_data.total_win"));
        Assert.Equal(isWin == 2 ? 1 : 0, answer.Int("updated_game_data.total_lose"));
        Assert.Equal(credited, await CoinsAsync(session));
        // The player is new, so the change and the balance are equal, and one report writes
        // exactly one entry.
        Assert.Equal([(credited, credited, "match")], (await Host.Store.LedgerAsync(await UserIdAsync(session))).Select(l => ((int)l.Delta, (int)l.Balance, l.Reason)));
    }

    [DbFact]
    public async Task Match_reports_count_matches_wins_and_losses()
    {
        var (_, session) = await Api.NewPlayerAsync();
        await ReportAsync(session, 1, 50);
        await ReportAsync(session, 2, 50);
        var last = (await ReportAsync(session, 1, 50)).Ok();
        Assert.Equal(3, last.Int("updated_game_data.total_match_played"));
        Assert.Equal(2, last.Int("updated_game_data.total_win"));
        Assert.Equal(1, last.Int("updated_game_data.total_lose"));
        var data = (await Api.DetailsAsync(session)).Json.GetProperty("data");
        // Two wins and a loss, each reporting 50, give 50 + 20 + 50 = 120.
        Assert.Equal(120, data.GetProperty("coin").GetInt32());
        Assert.Equal(3, data.GetProperty("total_match_played").GetInt32());
    }

    /// <summary>
    /// Each row is a flat list of names and values, with {session} marking where the live session
    /// goes, since none exists when this data is built. The rows cover a bad or unknown result, a
    /// coin that is negative, fractional or too large for an int, a missing field, another
    /// session's token and a repeated field.
    /// </summary>
    public static TheoryData<string[]> MalformedReports => new()
    {
        new[] { "UserTokenKey", "{session}", "is_win", "yes", "coin", "50" },
        new[] { "UserTokenKey", "{session}", "is_win", "3", "coin", "50" },
        new[] { "UserTokenKey", "{session}", "is_win", "0", "coin", "50" },
        new[] { "UserTokenKey", "{session}", "is_win", "1", "coin", "-5" },
        new[] { "UserTokenKey", "{session}", "is_win", "1", "coin", "99999999999" },
        new[] { "UserTokenKey", "{session}", "is_win", "1", "coin", "1.5" },
        new[] { "UserTokenKey", "{session}", "is_win", "1" },
        new[] { "is_win", "1", "coin", "50" },
        new[] { "UserTokenKey", "barear someone-else", "is_win", "1", "coin", "50" },
        new[] { "UserTokenKey", "{session}", "is_win", "1", "is_win", "1", "coin", "50" },
    };

    [DbTheory]
    [MemberData(nameof(MalformedReports))]
    public async Task A_malformed_match_report_is_a_4xx_and_changes_nothing(string[] fields)
    {
        var (_, session) = await Api.NewPlayerAsync();
        // Chunk pairs each name with its value. Pairs are used instead of a dictionary so that the
        // row sending is_win twice keeps both.
        var pairs = fields.Chunk(2).Select(p => (p[0], p[1] == "{session}" ? session : p[1])).ToArray();
        (await Api.PostAsync("api/update-match-winning", session, pairs)).Malformed();
        // A details call after the 4xx shows that neither the coins nor the match count moved.
        var data = (await Api.DetailsAsync(session)).Json.GetProperty("data");
        Assert.Equal(0, data.GetProperty("coin").GetInt32());
        Assert.Equal(0, data.GetProperty("total_match_played").GetInt32());
    }

    [DbFact]
    public async Task A_character_is_bought_at_the_catalogue_price_once()
    {
        var (_, session) = await Api.NewPlayerAsync();
        // A new player has 0 coins, so the refusal must be about the balance and say so.
        var short1 = (await BuyAsync(session, 2, 500)).Refused();
        Assert.Contains("coins", short1.Msg, StringComparison.Ordinal);
        await ClaimAsync(session);

        // A height with a decimal comma is accepted and comes back with a point, as 1.85.
        var bought = (await BuyAsync(session, 2, 500, height: "1,85")).Ok();
        var detail = bought.Json.GetProperty("buydetail");
        Assert.Equal("2", detail.GetProperty("product_id").GetString());
        Assert.Equal("500", detail.GetProperty("price").GetString());
        Assert.Equal("Kenta", detail.GetProperty("product_name").GetString());
        Assert.Equal("1.85", detail.GetProperty("p_height").GetString());
        // The bonus of 1000 less the price of 500.
        Assert.Equal(500, await CoinsAsync(session));

        (await BuyAsync(session, 2, 500)).Refused();
        (await BuyAsync(session, 3, 1000)).Refused();
        (await BuyAsync(session, 4, 1)).Refused();
        (await BuyAsync(session, 1, 0)).Refused();
        // The refusals above are a character already owned, one costing 1000 with only 500 left,
        // one offered at 1 when its price is 1500, and product 1 at 0. The player could afford the
        // last two, so it is not the balance that stops them.
        Assert.Equal(500, await CoinsAsync(session));

        var list = (await Api.PostAsync("api/buy-charactors-list", session)).Ok();
        var item = Assert.Single(list.Json.GetProperty("allcharactorlist").EnumerateArray());
        Assert.Equal("2", item.GetProperty("product_id").GetString());
        // The id in the purchase answer is the same one the list shows.
        Assert.Equal(detail.GetProperty("id").GetInt32(), item.GetProperty("id").GetInt32());
        // Only the claim and the one successful purchase are in the ledger, in that order.
        Assert.Equal(["daily_bonus", "buy"], (await Host.Store.LedgerAsync(await UserIdAsync(session))).Select(l => l.Reason));
    }

    /// <summary>
    /// A product id outside the catalogue counts as malformed, like text in a number field, unlike
    /// a wrong price for a real product, which is a 200 refusal.
    /// </summary>
    [DbTheory]
    [InlineData("99", "500", "1.8", "150")]
    [InlineData("-1", "500", "1.8", "150")]
    [InlineData("two", "500", "1.8", "150")]
    [InlineData("2", "five hundred", "1.8", "150")]
    [InlineData("2", "500", "tall", "150")]
    [InlineData("2", "500", "1.8", "")]
    [InlineData("2", "-500", "1.8", "150")]
    public async Task A_malformed_purchase_is_a_4xx_and_costs_nothing(string productId, string price, string height, string weight)
    {
        var (_, session) = await Api.NewPlayerAsync();
        // The player gets 1000 coins first, so a lack of coins cannot be what stops the purchase.
        await ClaimAsync(session);
        (await Api.PostAsync("api/buy-charactor", session, ("product_id", productId), ("product_name", "Kenta"), ("p_height", height),
            ("p_weight", weight), ("price", price))).Malformed();
        Assert.Equal(1000, await CoinsAsync(session));
        Assert.Empty((await Api.PostAsync("api/buy-charactors-list", session)).Ok().Json.GetProperty("allcharactorlist").EnumerateArray());
    }

    [DbFact]
    public async Task Parallel_purchases_never_spend_more_than_the_balance_nor_buy_twice()
    {
        var (_, session) = await Api.NewPlayerAsync();
        await ClaimAsync(session);
        // These must equal the catalogue prices, or the purchases would be refused for the price
        // and the race would test nothing.
        var prices = new Dictionary<int, int> { [2] = 500, [3] = 1000, [4] = 1500, [5] = 2000 };
        // The ids cycle 2, 3, 4, 5, giving six attempts at each character.
        var attempts = Enumerable.Range(0, 24).Select(i => 2 + (i % 4)).ToArray();
        var answers = await Task.WhenAll(attempts.Select(id => BuyAsync(session, id, prices[id])));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));

        var boughtIds = answers.Where(a => a.Success).Select(a => int.Parse(a.Json.GetProperty("buydetail").GetProperty("product_id").GetString()!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Equal counts mean that no character was sold twice.
        Assert.Equal(boughtIds.Distinct().Count(), boughtIds.Count);
        var spent = boughtIds.Sum(id => prices[id]);
        // With 1000 coins only character 2 at 500 or character 3 at 1000 can be bought, and both
        // together would need 1500, so the total spent is 500 or 1000.
        Assert.InRange(spent, 500, 1000);
        Assert.Equal(1000 - spent, await CoinsAsync(session));
        var ledger = await Host.Store.LedgerAsync(await UserIdAsync(session));
        // The ledger starts with the bonus of 1000, so its changes must add up to what is left.
        Assert.Equal(1000 - spent, ledger.Sum(l => l.Delta));
        // Checks the balance after each step, since a dip below zero could be hidden by the final
        // sum.
        Assert.All(ledger, l => Assert.True(l.Balance >= 0));
    }

    [DbFact]
    public async Task Eight_players_reporting_and_buying_at_once_each_end_with_exactly_their_coins()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Api.NewPlayerAsync($"Writer{i}")));
        // Each player's own calls run in order, while the eight players write at the same time.
        await Task.WhenAll(players.Select(p => Task.Run(async () =>
        {
            // 34 won matches of 50 coins; Kenta (500) bought after the 10th, Daichi (1,000) after the 30th.
            for (var i = 1; i <= 34; i++)
            {
                (await ReportAsync(p.Session, 1, 50)).Ok();
                // Ten wins make exactly 500 coins, and the next twenty exactly 1000. Each purchase
                // empties the balance, so one lost credit would make it fail.
                if (i is 10 or 30)
                {
                    (await BuyAsync(p.Session, i == 10 ? 2 : 3, i == 10 ? 500 : 1000)).Ok();
                }
            }
        })));

        foreach (var (_, session) in players)
        {
            var details = (await Api.DetailsAsync(session)).Ok();
            // After the second purchase the balance is 0, and the last four wins add 4 x 50 = 200.
            Assert.Equal(200, details.Int("data.coin"));
            Assert.Equal(34, details.Int("data.total_win"));
            var ledger = await Host.Store.LedgerAsync(details.Int("data.id"));
            // 34 match credits plus 2 purchases.
            Assert.Equal(36, ledger.Count);
            Assert.Equal(200, ledger.Sum(l => l.Delta));
            // The last entry must hold the current balance, which also depends on entries being
            // written in order.
            Assert.Equal(200, ledger[^1].Balance);
        }
    }

    [DbFact]
    public async Task The_guest_cannot_claim_report_or_buy()
    {
        var guest = await Api.LoginAsync(Settings.Guest.Email, Settings.Guest.Password);
        (await ClaimAsync(guest)).Refused();
        (await ReportAsync(guest, 1, 50)).Refused();
        (await BuyAsync(guest, 2, 500)).Refused();
        // The guest account is shared, so coins or matches stored on it would show up for everyone
        // who uses it. Only the list call below is allowed.
        var data = (await Api.DetailsAsync(guest)).Json.GetProperty("data");
        Assert.Equal(0, data.GetProperty("coin").GetInt32());
        Assert.Equal(0, data.GetProperty("total_match_played").GetInt32());
        (await Api.PostAsync("api/buy-charactors-list", guest)).Ok();
    }

    [DbFact]
    public async Task Economy_calls_without_a_live_session_are_200_refusals()
    {
        // Has the prefix of a session token but belongs to no session. The fields sent with it are
        // well formed, so the session alone causes the refusals.
        const string Stale = "barear AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA";
        (await ClaimAsync(Stale)).Refused();
        (await ReportAsync(Stale, 1, 50)).Refused();
        (await BuyAsync(Stale, 2, 500)).Refused();
        (await Api.PostAsync("api/buy-charactors-list", Stale)).Refused();
        (await Api.PostAsync("api/leatherboard", Stale)).Refused();
        (await Api.PostAsync("api/guestlogout", "")).Refused();
    }
}
