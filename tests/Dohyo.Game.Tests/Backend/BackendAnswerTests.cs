/*
 * Sends requests to a live backend and compares the raw JSON of its answers with the records
 * JsonHelper decodes from them. The theory takes a request and a record type from Answers, fills
 * in the details of a new player, sends it, decodes the body and hands both to AssertSame, which
 * walks them together. A key without a field fails the test, and so does a field without a key, so
 * a change to the backend's answer or to a record must be matched on the other side.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Dohyo.Game.Backend;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Backend;

/// <summary>The records read exactly what the real backend writes: every key it sends, and no field it never sends.</summary>
public sealed class BackendAnswerTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    /// <summary>
    /// A row holds the method, path, record type and a flat form list of alternating names and
    /// values, so the list needs an even length. Values in braces are placeholders that the test
    /// fills in at run time. Some rows send wrong input on purpose, such as a false password or an
    /// email already in use, because those answers must fit the same record.
    /// </summary>
    public static TheoryData<string, string, Type, string[]> Answers => new()
    {
        { "POST", "api/userlogin", typeof(LoginInfo), ["username", "{email}", "password", "{password}"] },
        { "POST", "api/userlogin", typeof(LoginInfo), ["username", "{email}", "password", "not the password"] },
        { "POST", "api/signup", typeof(SigninInfo), ["full_name", "Takanohana", "email", "{new-email}", "password", "Sekiwake!1"] },
        { "POST", "api/signup", typeof(SigninInfo), ["full_name", "Again", "email", "{email}", "password", "Sekiwake!1"] },
        { "GET", "api/userdetails", typeof(UserInfo), [] },
        { "POST", "api/daily-bonus", typeof(DailyBonus), ["amount", "100"] },
        { "POST", "api/update-match-winning", typeof(WinReward), ["UserTokenKey", "{token}", "is_win", "1", "coin", "50"] },
        { "POST", "api/buy-charactor", typeof(UnlockCharacters), ["product_id", "2", "product_name", "Hayate", "p_height", "1.85", "p_weight", "150.5", "price", "100"] },
        { "POST", "api/buy-charactors-list", typeof(ListOfUnlockCharacters), [] },
        { "POST", "api/leatherboard", typeof(Leaderboard), [] },
        { "POST", "api/forget-password", typeof(ForgetOPT), ["email", "{email}"] },
        { "POST", "api/match-code", typeof(MatchOPT), ["email", "{email}", "code", "000000"] },
        { "POST", "api/changepassword", typeof(ChangePassword), ["oldpassword", "wrong", "newpassword", "a", "confirmpassword", "b"] },
        { "POST", "api/guestlogout", typeof(GuestLogout), [] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Each_answer_reads_into_its_record_key_for_key(string method, string path, Type record, string[] form)
    {
        // The backend is shared by the tests of this class, so each run registers its own player
        // and does not depend on what another row changed.
        var (email, password, token) = await backend.NewPlayerAsync("Kotoshogiku");
        // Replaces a value only when the whole of it is a placeholder. The new email carries a
        // fresh GUID, so that the sign-up cannot meet an existing account.
        string Fill(string value) => value switch
        {
            "{email}" => email,
            "{password}" => password,
            "{token}" => token,
            "{new-email}" => $"new.{Guid.NewGuid():N}@example.com",
            _ => value,
        };
        // Chunk(2) turns the flat list into pairs: "username", "{email}", "password", "{password}"
        // becomes two fields, username with the player's email and password with the player's
        // password. An empty form gives no fields.
        var fields = form.Chunk(2).Select(pair => (pair[0], Fill(pair[1]))).ToArray();
        // These four paths are sent without a token; the rest act for the player just made.
        var authorization = path is "api/userlogin" or "api/signup" or "api/forget-password" or "api/match-code" ? null : token;

        var (status, body) = await backend.SendAsync(method, path, authorization, fields);

        // Rows with wrong input must answer 200 as well: a refusal is expected in the body, not in
        // the status.
        Assert.True(status == 200, $"{path} answered {status}: {body}");
        // The record type is known only at run time, so the generic Decode has to be closed over
        // it by reflection.
        var decoded = typeof(JsonHelper).GetMethod(nameof(JsonHelper.Decode))!.MakeGenericMethod(record).Invoke(null, [body]);
        Assert.NotNull(decoded);
        using var json = JsonDocument.Parse(body);
        AssertSame(json.RootElement, decoded, record.Name);
    }

    [Fact]
    public async Task A_fresh_account_reads_as_the_user_the_menu_shows()
    {
        var (email, _, token) = await backend.NewPlayerAsync("Wakanohana Kanji");

        var (_, body) = await backend.SendAsync("GET", "api/userdetails", token);
        var info = JsonHelper.GetData_User_Online(body);

        Assert.NotNull(info);
        Assert.True(info.success);
        Assert.Equal("Wakanohana Kanji", info.data.full_name);
        Assert.Equal(email, info.data.email);
        // The day depends on when the test runs, so any English weekday name is accepted.
        Assert.Contains(info.today, new[] { "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday", "Sunday" });
        Assert.NotEqual("clamed", info.todaybonus);
    }

    /// <summary>The JSON and the record agree level by level: the same keys, the same values.</summary>
    private static void AssertSame(JsonElement json, object? value, string where)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                Assert.NotNull(value);
                var fields = value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
                var keys = json.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
                // Compares the names in both directions, ignoring order but not case. The message
                // lists both sides sorted, so the odd one out is easy to spot.
                Assert.True(keys.SetEquals(fields.Select(f => f.Name)),
                    $"{where}: the backend sends [{string.Join(", ", keys.Order())}], the record has [{string.Join(", ", fields.Select(f => f.Name).Order())}]");
                foreach (var field in fields)
                {
                    // The path grows with each level, as in "UserInfo.data.coin", so that a failed
                    // name check tells where it happened.
                    AssertSame(json.GetProperty(field.Name), field.GetValue(value), $"{where}.{field.Name}");
                }

                break;
            case JsonValueKind.Array:
                var list = Assert.IsAssignableFrom<IList>(value);
                // Checked before the loop, so the index below cannot run past the end of the list.
                Assert.Equal(json.GetArrayLength(), list.Count);
                var index = 0;
                foreach (var item in json.EnumerateArray())
                {
                    AssertSame(item, list[index], $"{where}[{index}]");
                    index++;
                }

                break;
            case JsonValueKind.String:
                Assert.Equal(json.GetString(), value);
                break;
            case JsonValueKind.Number:
                // GetInt32 throws on a fraction or a value beyond 32 bits, so such a number fails
                // the test too.
                Assert.Equal(json.GetInt32(), value);
                break;
            default:
                // True and false end up here, and so does null, for which GetBoolean throws. An
                // answer with a null in it therefore fails.
                Assert.Equal(json.GetBoolean(), value);
                break;
        }
    }
}
