namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/match-code". The recovery key is "barear " followed by <c>auth_key</c>. Field names are the answer's JSON keys.</summary>
public sealed class MatchOPT : IAccountAnswer
{
    public bool success;

    public string auth_key = "";

    public string msg = "";

    bool IAccountAnswer.Succeeded => success;

    string IAccountAnswer.Message => msg;
}
