namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/userdetails": the user, and the day as the backend sees it. Field names are the answer's JSON keys.</summary>
public sealed class UserInfo
{
    public bool success;

    public string msg = "";

    public Data data = new();

    /// <summary>"clamed" once today's daily bonus has been taken.</summary>
    public string todaybonus = "";

    public string daycount = "";

    /// <summary>Today's weekday name, "Monday" to "Sunday".</summary>
    public string today = "";
}
