namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/forget-password". Field names are the answer's JSON keys.</summary>
public sealed class ForgetOPT : IAccountAnswer
{
    public bool success;

    public string msg = "";

    bool IAccountAnswer.Succeeded => success;

    string IAccountAnswer.Message => msg;
}
