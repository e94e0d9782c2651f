namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/resetpassword". Field names are the answer's JSON keys.</summary>
public sealed class NewPassword
{
    public bool success;

    public string msg = "";
}
