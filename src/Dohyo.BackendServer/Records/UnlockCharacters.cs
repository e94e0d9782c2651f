/*
 * Pairs the outcome with a Buydetail that starts as a new object, so an answer that leaves it
 * unset still carries one.
 */
namespace Dohyo.BackendServer.Records;

/// <summary>Answer of a character purchase.</summary>
internal sealed class UnlockCharacters : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";

    public Buydetail Buydetail { get; set; } = new();
}
