/*
 * Pairs the endpoint paths that Pipeline maps with factories for the records those endpoints
 * answer with. Refusal looks up a request's path in that table and fills in a fresh record, so a
 * refused log-in still has the shape of LoginInfo. A new path needs an entry in the table as well,
 * or its refusals fall back to HealthAnswer.
 */
using Dohyo.BackendServer.Records;

namespace Dohyo.BackendServer.Api;

/// <summary>The endpoint paths and the record each answers with, also when it refuses.</summary>
internal static class Routes
{
    public const string Base = "/v1/";

    public const string UserLogin = Base + "api/userlogin";
    public const string SignUp = Base + "api/signup";
    public const string UserDetails = Base + "api/userdetails";
    public const string SocialSignUp = Base + "api/social-signup";
    public const string DailyBonus = Base + "api/daily-bonus";
    public const string WinReward = Base + "api/update-match-winning";
    public const string BuyCharactor = Base + "api/buy-charactor";
    public const string BuyCharactorsList = Base + "api/buy-charactors-list";
    public const string Leatherboard = Base + "api/leatherboard";
    public const string ForgetPassword = Base + "api/forget-password";
    public const string MatchCode = Base + "api/match-code";
    public const string ResetPassword = Base + "api/resetpassword";
    public const string ChangePassword = Base + "api/changepassword";
    public const string GuestLogout = Base + "api/guestlogout";
    public const string Health = "/health";

    /// <summary>
    /// Holds factories rather than instances because Refusal writes into the record it gets, and a
    /// shared one would mix up concurrent requests. Letter case is ignored, as it is in routing.
    /// </summary>
    private static readonly Dictionary<string, Func<IAnswer>> _records = new(StringComparer.OrdinalIgnoreCase)
    {
        [UserLogin] = () => new LoginInfo(),
        [SignUp] = () => new SigninInfo(),
        [UserDetails] = () => new UserInfo(),
        [SocialSignUp] = () => new LoginInfo(),
        [DailyBonus] = () => new Records.DailyBonus(),
        [WinReward] = () => new Records.WinReward(),
        [BuyCharactor] = () => new UnlockCharacters(),
        [BuyCharactorsList] = () => new ListOfUnlockCharacters(),
        [Leatherboard] = () => new Leaderboard(),
        [ForgetPassword] = () => new ForgetOtp(),
        [MatchCode] = () => new MatchOtp(),
        [ResetPassword] = () => new NewPassword(),
        [ChangePassword] = () => new Records.ChangePassword(),
        [GuestLogout] = () => new Records.GuestLogout(),
    };

    /// <summary>A refusal in the record of the endpoint at <paramref name="path"/>; a plain record for unknown paths.</summary>
    public static IAnswer Refusal(PathString path, string message)
    {
        // Routing accepts a trailing slash but the keys have none, so "/V1/api/UserLogin/" is
        // trimmed and still finds the log-in record. Health has no entry and gets HealthAnswer
        // through the fallback.
        var answer = path.HasValue && _records.TryGetValue(path.Value!.TrimEnd('/'), out var make) ? make() : new HealthAnswer();
        answer.Success = false;
        answer.Msg = message;
        return answer;
    }
}
