namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/changepassword". Field names are the answer's JSON keys.</summary>
public sealed class ChangePassword
{
    public bool success;

    public string msg = "";
}
