namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/signup". Field names are the answer's JSON keys.</summary>
public sealed class SigninInfo
{
    public bool success;

    public string msg = "";
}
