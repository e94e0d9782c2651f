using System.Text.Json.Serialization;

namespace Dohyo.BackendServer.Records;

/// <summary>JSON keys are the snake_case of the property names: FullName is "full_name", PHeight "p_height".</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
[JsonSerializable(typeof(LoginInfo))]
[JsonSerializable(typeof(SigninInfo))]
[JsonSerializable(typeof(UserInfo))]
[JsonSerializable(typeof(ForgetOtp))]
[JsonSerializable(typeof(MatchOtp))]
[JsonSerializable(typeof(NewPassword))]
[JsonSerializable(typeof(ChangePassword))]
[JsonSerializable(typeof(DailyBonus))]
[JsonSerializable(typeof(WinReward))]
[JsonSerializable(typeof(UnlockCharacters))]
[JsonSerializable(typeof(ListOfUnlockCharacters))]
[JsonSerializable(typeof(Leaderboard))]
[JsonSerializable(typeof(GuestLogout))]
[JsonSerializable(typeof(HealthAnswer))]
[JsonSerializable(typeof(LeaderboardEntry))]
[JsonSerializable(typeof(List<LeaderboardEntry>))]
internal sealed partial class BackendJsonContext : JsonSerializerContext
{
    /// <summary>The context answers are written with: messages keep their apostrophes instead of \u0027.</summary>
    public static BackendJsonContext Answers { get; } = new(new System.Text.Json.JsonSerializerOptions
    {
        PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.SnakeCaseLower,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
