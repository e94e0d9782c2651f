namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/userlogin" and "api/social-signup". The session token is "barear " followed by <c>token</c>. Field names are the answer's JSON keys.</summary>
public sealed class LoginInfo
{
    public bool success;

    public string msg = "";

    public string token = "";
}
