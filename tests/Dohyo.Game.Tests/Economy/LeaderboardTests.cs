/*
 * Checks what the leaderboard asks the backend for, how an answer fills its rows and what stays on
 * them when an answer is short or bad. The first test ranks real players on a backend of its own.
 * The others open the board with OpenBoardAsync and feed it scripted bodies: Answer sets the
 * script, and Reopen closes and opens the panel, because the click on the button is what sends the
 * request. Rows keep their text between openings, and several tests rely on that by writing
 * "Earlier" rows first.
 */
using System.Globalization;
using System.Text.Json;
using Dohyo.Game.Economy;
using Dohyo.Game.Layouts;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Economy;

public sealed class LeaderboardTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    [Fact]
    public async Task The_board_opens_at_once_and_fills_its_rows_in_the_backends_order_with_the_players_own_line_under_them()
    {
        // Wins reported by other tests on the shared backend could change the order expected
        // below.
        await using var own = await LiveBackend.StartAsync();
        // The players are made in an order that differs from their ranking by wins (3, 1, 2), so
        // rows in order of creation would fail.
        foreach (var (name, wins) in new[] { ("Hakuho", 3), ("Kitanoumi", 1), ("Taiho", 2) })
        {
            var (_, _, rival) = await own.NewPlayerAsync(name);
            for (var i = 0; i < wins; i++)
            {
                await own.SendAsync("POST", "api/update-match-winning", rival, ("UserTokenKey", rival), ("is_win", "1"), ("coin", "50"));
            }
        }

        var (_, _, token) = await own.NewPlayerAsync("Takanohana");
        using var accounts = AccountsGame.StartInMenu(own.BaseAddress, token, guest: false);
        var game = accounts.Game;
        accounts.PastDailyReward();
        // Drops the menu's own requests, so that the single one found below is the board's.
        accounts.Wire.Clear();
        var board = game.Find<LeaderboardManger>()!;
        var rows = board.LeaderboardUIInfo!;

        game.ClickBound(nameof(LeaderboardManger.OnLeaderboardButtonClicked));
        // Checked before a frame has run: the panel does not wait for the answer, and the rows
        // still hold their placeholder.
        Assert.True(board.LeaderboardPanal!.ActiveSelf);
        Assert.All(rows.playerName, l => Assert.Equal(MenuLeaderboard.EmptyRow, l.Text));
        var sent = Assert.Single(accounts.Wire.Sent);
        Assert.Equal((HttpMethod.Post, "api/leatherboard", token), (sent.Method, sent.Endpoint(), sent.Authorization()));
        Assert.Empty(sent.Form!);
        game.Step();

        // The expected rows are taken from the very answer the game received, so the test checks
        // how it is shown and not the backend's numbers.
        using var answer = JsonDocument.Parse(accounts.Wire.OutcomeOf(sent).Body);
        var table = answer.RootElement.GetProperty("leatherboard").EnumerateArray().ToList();
        Assert.Equal(["Hakuho", "Taiho", "Kitanoumi"], table.Take(3).Select(e => e.GetProperty("full_name").GetString()));
        Assert.Equal(10, rows.Rows);
        for (var k = 0; k < rows.Rows; k++)
        {
            var shown = (rows.playerName[k].Text, rows.TotalWin[k].Text, rows.TotalMatch[k].Text);
            // Rows past the end of the table keep the placeholder name and blank counts.
            var expected = k < table.Count
                ? (table[k].GetProperty("full_name").GetString()!, Number(table[k], "total_win"), Number(table[k], "total_match_played"))
                : (MenuLeaderboard.EmptyRow, "", "");
            Assert.Equal(expected, shown);
        }

        var mine = answer.RootElement.GetProperty("myleatherboard");
        Assert.Equal(("Takanohana", Number(mine, "rank"), "0", "0"), (rows.myName!.Text, rows.myRank!.Text, rows.myTotalWin!.Text, rows.myTotalMatch!.Text));
        // Three rivals have wins and this player has none, so the rank must be 4 or more.
        Assert.True(mine.GetProperty("rank").GetInt32() > 3);

        game.ClickBound(nameof(MenuPanels.CloseLeaderboard));
        Assert.False(board.LeaderboardPanal.ActiveSelf);
    }

    /// <summary>
    /// The board has 10 rows, so the smaller of entries and 10 is filled: 25 entries fill 10 and
    /// the rest are dropped. With 3 entries, row 2 reads "Now 2" with 98 and 198, and row 3 still
    /// reads "Earlier 3" with 97 and 197.
    /// </summary>
    [Theory]
    [InlineData(25, 10)]
    [InlineData(10, 10)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public async Task Entries_fill_rows_from_the_top_as_far_as_both_go_and_rows_beyond_keep_the_earlier_answers_text(int entries, int filled)
    {
        using var accounts = await OpenBoardAsync();
        var rows = accounts.Game.Find<LeaderboardManger>()!.LeaderboardUIInfo!;
        // Twelve entries are more than the ten rows, so each row has a known earlier text before
        // the second answer.
        Answer(accounts, Table(12, "Earlier"));
        Answer(accounts, Table(entries, "Now"));

        for (var k = 0; k < rows.Rows; k++)
        {
            var who = k < filled ? "Now" : "Earlier";
            Assert.Equal(($"{who} {k}", (100 - k).ToString(CultureInfo.InvariantCulture), (200 - k).ToString(CultureInfo.InvariantCulture)),
                (rows.playerName[k].Text, rows.TotalWin[k].Text, rows.TotalMatch[k].Text));
        }
    }

    /// <summary>
    /// A failed status beats a good body, and a refusal is no reading error, so both pass null and
    /// the log is not checked. A numeric name or plain text cannot be read and must log exactly one
    /// entry.
    /// </summary>
    [Theory]
    [InlineData(503, """{"success":true,"leatherboard":[{"full_name":"Intruder"}]}""", null)]
    [InlineData(200, """{"success":false,"msg":"The session has ended."}""", null)]
    [InlineData(200, """{"success":true,"leatherboard":[{"full_name":7}]}""", "could not be read as Leaderboard")]
    [InlineData(200, "Service Unavailable", "could not be read as Leaderboard")]
    public async Task An_answer_that_fails_is_refused_or_cannot_be_read_leaves_the_rows_and_the_panel_open(int status, string body, string? diagnostic)
    {
        using var accounts = await OpenBoardAsync();
        var board = accounts.Game.Find<LeaderboardManger>()!;
        Answer(accounts, Table(10, "Earlier"));
        accounts.Wire.Script = request => request.Endpoint() == "api/leatherboard" ? BackendWire.Answer(body, status) : null;

        // Reopened directly, because Answer would replace the script with one that cannot carry a
        // status.
        Reopen(accounts);
        accounts.Game.Advance(0.5);

        Assert.True(board.LeaderboardPanal!.ActiveSelf);
        Assert.All(board.LeaderboardUIInfo!.playerName.Select((l, k) => (l, k)), row => Assert.Equal($"Earlier {row.k}", row.l.Text));
        if (diagnostic is not null)
        {
            Assert.Single(accounts.Game.Context.Log.Entries, e => e.Message.Contains(diagnostic, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task An_empty_name_shows_an_empty_row_label()
    {
        using var accounts = await OpenBoardAsync();
        // An entry with an empty name still takes its row: the name is shown as it came and the
        // counts beside it are filled.
        Answer(accounts, """{"success":true,"leatherboard":[{"full_name":"","total_win":4,"total_match_played":9}]}""");
        var rows = accounts.Game.Find<LeaderboardManger>()!.LeaderboardUIInfo!;
        Assert.Equal(("", "4", "9"), (rows.playerName[0].Text, rows.TotalWin[0].Text, rows.TotalMatch[0].Text));
    }

    /// <summary>
    /// The daily reward is put away before the board's button is clicked, and one frame is run for
    /// the first answer. The caller must dispose the game it gets.
    /// </summary>
    private async Task<AccountsGame> OpenBoardAsync()
    {
        var accounts = await AccountsGame.InMenuAsync(backend, "Tochinoshin");
        accounts.PastDailyReward();
        accounts.Game.ClickBound(nameof(LeaderboardManger.OnLeaderboardButtonClicked));
        accounts.Game.Step();
        return accounts;
    }

    /// <summary>The board closed and opened again, answered with <paramref name="body"/>.</summary>
    private static void Answer(AccountsGame accounts, string body)
    {
        // The script stays in place after the call, so any later opening gets the same body until
        // another script is set.
        accounts.Wire.Script = request => request.Endpoint() == "api/leatherboard" ? BackendWire.Answer(body) : null;
        Reopen(accounts);
    }

    private static void Reopen(AccountsGame accounts)
    {
        // Only an opening sends a request, so a panel that is already open has to be closed first.
        if (accounts.Game.Find<LeaderboardManger>()!.LeaderboardPanal!.ActiveSelf)
        {
            accounts.Game.ClickBound(nameof(MenuPanels.CloseLeaderboard));
        }

        accounts.Game.ClickBound(nameof(LeaderboardManger.OnLeaderboardButtonClicked));
        accounts.Game.Step();
        accounts.Game.Step();
    }

    /// <summary>
    /// Numbers fall as the row rises, so that a row in the wrong place shows: Table(3, "Now") ends
    /// with "Now 2", 98 wins, 198 matches and rank 3.
    /// </summary>
    private static string Table(int entries, string who) => JsonSerializer.Serialize(new
    {
        success = true,
        msg = "",
        leatherboard = Enumerable.Range(0, entries).Select(k => new { full_name = $"{who} {k}", total_win = 100 - k, total_match_played = 200 - k, rank = k + 1 }),
    });

    /// <summary>
    /// Throws when the field is missing or is not a whole number, so a changed answer fails the
    /// test instead of comparing blanks.
    /// </summary>
    private static string Number(JsonElement entry, string field) => entry.GetProperty(field).GetInt32().ToString(CultureInfo.InvariantCulture);
}
