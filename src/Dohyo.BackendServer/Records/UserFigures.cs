namespace Dohyo.BackendServer.Records;

/// <summary>The user's figures after a coin or match change.</summary>
internal sealed class UserFigures
{
    public int Id { get; set; }

    public string FullName { get; set; } = "";

    public string Email { get; set; } = "";

    public int Coin { get; set; }

    public int TotalMatchPlayed { get; set; }

    public int TotalWin { get; set; }

    public int TotalLose { get; set; }
}
