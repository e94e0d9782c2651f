/*
 * Wraps the user's data with three bonus and day texts; an answer that sets only Success and Msg
 * still holds a blank UserData and empty texts.
 */
namespace Dohyo.BackendServer.Records;

/// <summary>Answer of the user details read.</summary>
internal sealed class UserInfo : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";

    public UserData Data { get; set; } = new();

    public string Todaybonus { get; set; } = "";

    public string Daycount { get; set; } = "";

    public string Today { get; set; } = "";
}
