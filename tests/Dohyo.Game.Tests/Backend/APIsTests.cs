/*
 * Checks that the endpoint addresses are the configured backend address followed directly by a
 * relative path, and that they belong to the running game. The APIs properties are static, yet
 * their values depend on the game whose Run call surrounds the read, so the tests read them only
 * inside Run.
 */
using Dohyo.Game.Backend;

namespace Dohyo.Game.Tests.Backend;

public class APIsTests
{
    [Theory]
    [InlineData(nameof(APIs.UserLoginAPI), "api/userlogin")]
    [InlineData(nameof(APIs.SignUpAPI), "api/signup")]
    [InlineData(nameof(APIs.UserDetailsAPI), "api/userdetails")]
    [InlineData(nameof(APIs.socialSignUpAPI), "api/social-signup")]
    [InlineData(nameof(APIs.DailyBonusAPI), "api/daily-bonus")]
    [InlineData(nameof(APIs.WinRewardAPI), "api/update-match-winning")]
    [InlineData(nameof(APIs.BuyCharactor), "api/buy-charactor")]
    [InlineData(nameof(APIs.BuyCharactorsList), "api/buy-charactors-list")]
    [InlineData(nameof(APIs.LeatherboardAPI), "api/leatherboard")]
    [InlineData(nameof(APIs.ForgetPassword), "api/forget-password")]
    [InlineData(nameof(APIs.MatchCode), "api/match-code")]
    [InlineData(nameof(APIs.ResetPassword), "api/resetpassword")]
    [InlineData(nameof(APIs.ChangePassword), "api/changepassword")]
    [InlineData(nameof(APIs.GuestLogoutAPI), "api/guestlogout")]
    public void Every_endpoint_is_the_base_address_with_its_path_appended_as_it_is(string field, string path)
    {
        // The base has a path of its own and ends in a slash, so the test shows that "season/v1/"
        // is kept and that no second slash is added.
        using var game = GameInstance.StartHeadless(new GameSettings { BackendAddress = new Uri("https://api.dohyo.example/season/v1/") });

        // GetProperty finds public properties only, so an endpoint that became a field or lost its
        // public access would fail here.
        var address = game.Run(() => (string)typeof(APIs).GetProperty(field)!.GetValue(null)!);

        Assert.Equal("https://api.dohyo.example/season/v1/" + path, address);
        Assert.Equal("https://api.dohyo.example/season/v1/", game.Run(() => APIs.MainAPI));
    }

    [Fact]
    public void Two_games_in_one_process_keep_their_own_tables()
    {
        using var first = GameInstance.StartHeadless(new GameSettings { BackendAddress = new Uri("http://127.0.0.1:5080/v1/") });
        using var second = GameInstance.StartHeadless(new GameSettings { BackendAddress = new Uri("https://other.example/v1/") });
        // Without a configured address the base adds nothing, and the endpoint is the bare
        // relative path.
        using var none = GameInstance.StartHeadless();

        Assert.Equal("http://127.0.0.1:5080/v1/api/userlogin", first.Run(() => APIs.UserLoginAPI));
        Assert.Equal("https://other.example/v1/api/userlogin", second.Run(() => APIs.UserLoginAPI));
        Assert.Equal("api/userlogin", none.Run(() => APIs.UserLoginAPI));
    }
}
