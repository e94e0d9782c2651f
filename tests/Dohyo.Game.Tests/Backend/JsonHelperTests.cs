/*
 * Pins down how JsonHelper turns an answer's text into a record: lenient about keys that are
 * absent, unknown or null, strict about values of the wrong type. Good input is checked through
 * the decoded fields. Bad input must give null and a warning, which the tests read from the log of
 * a GameContext they have entered before decoding. The wording of the warnings is part of what is
 * tested, so changing a message means changing the expected texts here.
 */
using Dohyo.Engine.Core;
using Dohyo.Game.Backend;

namespace Dohyo.Game.Tests.Backend;

public class JsonHelperTests
{
    /// <summary>
    /// The rows cover key order, missing keys, an empty object, names in the wrong case, unknown
    /// nested keys, nulls, a repeated key and escaped characters. Names match by exact case, so
    /// "Success" leaves success false. Of two equal keys the last one counts: true followed by
    /// false reads as false.
    /// </summary>
    [Theory]
    [InlineData("""{"success":true,"msg":"Welcome","token":"abc"}""", true, "Welcome", "abc")]
    [InlineData("""{"token":"abc","msg":"Welcome","success":true}""", true, "Welcome", "abc")]
    [InlineData("""{"success":true}""", true, "", "")]
    [InlineData("""{}""", false, "", "")]
    [InlineData("""{"Success":true,"MSG":"x","Token":"y"}""", false, "", "")]
    [InlineData("""{"success":true,"extra":{"a":[1,{"b":null}]},"id":5,"token":"t"}""", true, "", "t")]
    [InlineData("""{"success":null,"msg":null,"token":null}""", false, "", "")]
    [InlineData("""{"success":true,"success":false}""", false, "", "")]
    [InlineData("""  {"success" : true , "msg" : "caf\u00e9 \ud83e\udd4b"}  """, true, "café 🥋", "")]
    public void A_key_fills_the_field_of_exactly_its_name_and_anything_missing_keeps_its_default(string body, bool success, string msg, string token)
    {
        var info = JsonHelper.Getdata_Login(body);

        Assert.NotNull(info);
        Assert.Equal((success, msg, token), (info.success, info.msg, info.token));
    }

    [Fact]
    public void Missing_nested_records_and_lists_read_as_empty_ones()
    {
        // The answer has no "data" at all, yet user.data can be used without a null check, with
        // empty strings and zeros inside.
        var user = JsonHelper.GetData_User_Online("""{"success":true}""")!;
        var board = JsonHelper.Decode<Leaderboard>("""{"success":true,"myleatherboard":{"full_name":"Me"}}""")!;
        var bought = JsonHelper.Decode<ListOfUnlockCharacters>("""{"success":true,"allcharactorlist":[{"product_id":"3"},{}]}""")!;

        Assert.Equal(("", 0, ""), (user.data.full_name, user.data.coin, user.today));
        Assert.Empty(board.leatherboard);
        Assert.Equal(("Me", 0, 0, ""), (board.myleatherboard.full_name, board.myleatherboard.rank, board.myleatherboard.total_win, board.myleatherboard.get_auth_id.source));
        // The empty object in the list still becomes an element, with an empty product_id, so
        // positions and count match the answer.
        Assert.Equal(["3", ""], bought.allcharactorlist.Select(c => c.product_id));
    }

    [Fact]
    public void Each_decoder_reads_the_fields_of_its_own_record()
    {
        // The second answer leaves out success, which shows that msg is read without it.
        Assert.Equal((true, "m"), (JsonHelper.Getdata_SignIn("""{"success":true,"msg":"m"}""")!.success, JsonHelper.Getdata_SignIn("""{"msg":"m"}""")!.msg));
        Assert.Equal("sent", JsonHelper.GetForget_OPT("""{"success":true,"msg":"sent"}""")!.msg);
        Assert.Equal("k3y", JsonHelper.GetmatchOtp("""{"success":true,"auth_key":"k3y"}""")!.auth_key);
        Assert.True(JsonHelper.GetNewPassword("""{"success":true}""")!.success);
        Assert.Equal("changed", JsonHelper.GetchangePassword("""{"success":true,"msg":"changed"}""")!.msg);
        Assert.Equal(77, JsonHelper.GetData_User_Online("""{"data":{"coin":77,"full_name":"A"}}""")!.data.coin);
    }

    /// <summary>
    /// Rows pair a body with a piece of the expected warning. Nested fields are named by their
    /// dotted path, such as 'data.coin'. The value 4294967296 is 2 to the power 32, beyond the
    /// largest int, 2147483647, so it is refused and not wrapped round to 0. Blank text counts as
    /// empty, while HTML and cut-off JSON count as invalid.
    /// </summary>
    [Theory]
    [InlineData("""{"success":"true"}""", "'success' should be true or false; it is a string")]
    [InlineData("""{"success":1}""", "'success' should be true or false; it is a number")]
    [InlineData("""{"msg":7}""", "'msg' should be a string; it is a number")]
    [InlineData("""{"data":{"coin":"12"}}""", "'data.coin' should be a whole number of 32 bits; it is a string")]
    [InlineData("""{"data":{"coin":1.5}}""", "'data.coin' should be a whole number of 32 bits; it is a number out of range or with a fraction")]
    [InlineData("""{"data":{"coin":4294967296}}""", "'data.coin' should be a whole number of 32 bits; it is a number out of range")]
    [InlineData("""{"data":[]}""", "'data' should be an object; it is an array")]
    [InlineData("""{"data":"none"}""", "'data' should be an object; it is a string")]
    [InlineData("""[{"success":true}]""", "the answer is a JSON array, not an object")]
    [InlineData("\"success\"", "the answer is a JSON string, not an object")]
    [InlineData("null", "the answer is a JSON null, not an object")]
    [InlineData("", "the answer is empty")]
    [InlineData("   ", "the answer is empty")]
    [InlineData("<html><body>502 Bad Gateway</body></html>", "the answer is not valid JSON")]
    [InlineData("""{"success":true""", "the answer is not valid JSON")]
    public void An_answer_of_the_wrong_shape_reads_as_nothing_with_one_diagnostic(string body, string reason)
    {
        using var context = new GameContext();
        // Warnings go to the context that is entered at the time, so the decoding must happen
        // inside this block for the log below to hold them.
        using (context.Enter())
        {
            Assert.Null(JsonHelper.GetData_User_Online(body));
        }

        // Single also fails on a second entry, so a bad answer may not be reported twice.
        var warning = Assert.Single(context.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("UserInfo", warning.Message, StringComparison.Ordinal);
        Assert.Contains(reason, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_wrong_element_of_a_list_spoils_the_whole_answer_and_the_diagnostic_names_it()
    {
        using var context = new GameContext();
        using (context.Enter())
        {
            // The first element is valid and the second holds a string, so the index in the
            // message is 1, counted from zero. The valid element is not returned on its own: the
            // result is null.
            Assert.Null(JsonHelper.Decode<Leaderboard>("""{"success":true,"leatherboard":[{"total_win":3},{"total_win":"3"}]}"""));
            Assert.Null(JsonHelper.Decode<Leaderboard>("""{"success":true,"leatherboard":{"total_win":3}}"""));
        }

        // Cuts off the start of each message. The search finds the colon, space and quote before
        // the field name, and adding 2 skips the colon and space, so the remaining text begins at
        // the quote. The entries must come in the order of the two calls.
        Assert.Equal(
            ["'leatherboard[1].total_win' should be a whole number of 32 bits; it is a string", "'leatherboard' should be an array; it is an object"],
            context.Log.Entries.Select(e => e.Message[(e.Message.IndexOf(": '", StringComparison.Ordinal) + 2)..]));
    }

    [Fact]
    public void The_diagnostic_never_repeats_the_answer_which_may_carry_a_token()
    {
        using var context = new GameContext();
        using (context.Enter())
        {
            // Two ways to fail are tried: a wrong type in a field beside the token, and broken
            // syntax directly after it, where a parser's own error text might quote its
            // surroundings.
            Assert.Null(JsonHelper.Getdata_Login("""{"success":"yes","token":"s3cret-t0ken-value"}"""));
            Assert.Null(JsonHelper.Getdata_Login("""{"token":"s3cret-t0ken-value" oops}"""));
        }

        // The count comes first because All passes on an empty list, which would prove nothing
        // about the messages.
        Assert.Equal(2, context.Log.Entries.Count);
        Assert.All(context.Log.Entries, e => Assert.DoesNotContain("s3cret", e.Message, StringComparison.Ordinal));
    }
}
