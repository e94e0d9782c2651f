namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/forget-password". Field names are the answer's JSON keys.</summary>
public sealed class ForgetOPT
{
    public bool success;

    public string msg = "";
}
