using Dohyo.Engine.Core;

namespace Dohyo.Game.Backend;

/// <summary>
/// Reads backend answers into their records. An answer that is not a JSON object, or holds a field of the
/// wrong kind, gives null and one diagnostic in the game's log (the body itself is never logged: it may
/// carry a token), so the caller takes its failure branch.
/// </summary>
public static class JsonHelper
{
    public static UserInfo? GetData_User_Online(string data) => Decode<UserInfo>(data);

    public static LoginInfo? Getdata_Login(string jsonstring) => Decode<LoginInfo>(jsonstring);

    public static SigninInfo? Getdata_SignIn(string jsonstring) => Decode<SigninInfo>(jsonstring);

    public static ForgetOPT? GetForget_OPT(string jsonstring) => Decode<ForgetOPT>(jsonstring);

    public static MatchOPT? GetmatchOtp(string jsonstring) => Decode<MatchOPT>(jsonstring);

    public static NewPassword? GetNewPassword(string jsonstring) => Decode<NewPassword>(jsonstring);

    public static ChangePassword? GetchangePassword(string jsonstring) => Decode<ChangePassword>(jsonstring);

    /// <summary>Any answer record by the same rules (the callers of the other endpoints use it directly).</summary>
    public static T? Decode<T>(string? body)
        where T : class, new()
    {
        var record = AnswerMapping.Read<T>(body, out var problem);
        if (record is null)
        {
            GameContext.CurrentOrNull?.Log.Warning($"backend: an answer could not be read as {typeof(T).Name}: {problem}");
        }

        return record;
    }
}
