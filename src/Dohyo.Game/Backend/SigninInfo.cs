namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/signup". Field names are the answer's JSON keys.</summary>
public sealed class SigninInfo : IAccountAnswer
{
    public bool success;

    public string msg = "";

    bool IAccountAnswer.Succeeded => success;

    string IAccountAnswer.Message => msg;
}
