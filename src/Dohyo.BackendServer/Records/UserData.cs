namespace Dohyo.BackendServer.Records;

/// <summary>The user as the details read shows it.</summary>
internal sealed class UserData
{
    public int Id { get; set; }

    public string FullName { get; set; } = "";

    public string Email { get; set; } = "";

    public string Username { get; set; } = "";

    public int TotalWin { get; set; }

    public int TotalMatchPlayed { get; set; }

    public int TotalLose { get; set; }

    public int Coin { get; set; }

    /// <summary>Kept empty: the server's keys never leave it.</summary>
    public string AuthKey { get; set; } = "";

    public string Status { get; set; } = "";

    public int Level { get; set; }

    public int Points { get; set; }

    public string CreatedAt { get; set; } = "";
}
