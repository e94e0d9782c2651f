using Dohyo.Engine.Core;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Backend;

/// <summary>
/// The backend's endpoint addresses: <see cref="MainAPI"/> (the base address, ending in "v1/") with each
/// endpoint's path appended as it is, no separator added or removed. Each game has its own table, made on
/// first use from the game's base-address setting and never changed afterwards.
/// </summary>
public static class APIs
{
    private static readonly ContextStatic<string> _main = new(() => GameContext.Current.Platform().Settings.BackendAddress?.AbsoluteUri ?? "");
    private static readonly ContextStatic<string> _userLogin = Endpoint("api/userlogin");
    private static readonly ContextStatic<string> _signUp = Endpoint("api/signup");
    private static readonly ContextStatic<string> _userDetails = Endpoint("api/userdetails");
    private static readonly ContextStatic<string> _socialSignUp = Endpoint("api/social-signup");
    private static readonly ContextStatic<string> _dailyBonus = Endpoint("api/daily-bonus");
    private static readonly ContextStatic<string> _winReward = Endpoint("api/update-match-winning");
    private static readonly ContextStatic<string> _buyCharactor = Endpoint("api/buy-charactor");
    private static readonly ContextStatic<string> _buyCharactorsList = Endpoint("api/buy-charactors-list");
    private static readonly ContextStatic<string> _leatherboard = Endpoint("api/leatherboard");
    private static readonly ContextStatic<string> _forgetPassword = Endpoint("api/forget-password");
    private static readonly ContextStatic<string> _matchCode = Endpoint("api/match-code");
    private static readonly ContextStatic<string> _resetPassword = Endpoint("api/resetpassword");
    private static readonly ContextStatic<string> _changePassword = Endpoint("api/changepassword");
    private static readonly ContextStatic<string> _guestLogout = Endpoint("api/guestlogout");

    /// <summary>The base address; empty when the game has none configured (every call then fails as a network error).</summary>
    public static string MainAPI => _main.Value;

    /// <summary>POST, no header; answers <see cref="LoginInfo"/>.</summary>
    public static string UserLoginAPI => _userLogin.Value;

    /// <summary>POST, no header; answers <see cref="SigninInfo"/>.</summary>
    public static string SignUpAPI => _signUp.Value;

    /// <summary>GET with the session token; answers <see cref="UserInfo"/>.</summary>
    public static string UserDetailsAPI => _userDetails.Value;

    /// <summary>POST, no header; answers <see cref="LoginInfo"/>.</summary>
    public static string socialSignUpAPI => _socialSignUp.Value;

    /// <summary>POST with the session token; answers <see cref="DailyBonus"/>.</summary>
    public static string DailyBonusAPI => _dailyBonus.Value;

    /// <summary>POST with the session token; answers <see cref="WinReward"/>.</summary>
    public static string WinRewardAPI => _winReward.Value;

    /// <summary>POST with the session token; answers <see cref="UnlockCharacters"/>.</summary>
    public static string BuyCharactor => _buyCharactor.Value;

    /// <summary>POST with the session token, empty form; answers <see cref="ListOfUnlockCharacters"/>.</summary>
    public static string BuyCharactorsList => _buyCharactorsList.Value;

    /// <summary>POST with the session token, empty form; answers <see cref="Leaderboard"/>.</summary>
    public static string LeatherboardAPI => _leatherboard.Value;

    /// <summary>POST, no header; answers <see cref="ForgetOPT"/>.</summary>
    public static string ForgetPassword => _forgetPassword.Value;

    /// <summary>POST, no header; answers <see cref="MatchOPT"/>.</summary>
    public static string MatchCode => _matchCode.Value;

    /// <summary>POST with the recovery key; answers <see cref="NewPassword"/>.</summary>
    public static string ResetPassword => _resetPassword.Value;

    /// <summary>POST with the session token; answers <see cref="Backend.ChangePassword"/>.</summary>
    public static string ChangePassword => _changePassword.Value;

    /// <summary>POST with the session token, empty form; answers <see cref="GuestLogout"/>.</summary>
    public static string GuestLogoutAPI => _guestLogout.Value;

    private static ContextStatic<string> Endpoint(string path) => new(() => MainAPI + path);
}
