namespace Dohyo.BackendServer.Records;

/// <summary>Answer of a daily bonus claim.</summary>
internal sealed class DailyBonus : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";

    public UserFigures UpdateCoin { get; set; } = new();
}
