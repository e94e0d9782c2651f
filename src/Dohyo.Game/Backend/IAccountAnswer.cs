namespace Dohyo.Game.Backend;

/// <summary>An account step's answer: whether the backend did it, and the message it gives either way.</summary>
public interface IAccountAnswer
{
    bool Succeeded { get; }

    string Message { get; }
}
