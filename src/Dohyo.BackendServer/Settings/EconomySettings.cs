namespace Dohyo.BackendServer.Settings;

/// <summary>Coins are decided here, never by what a client claims.</summary>
public sealed class EconomySettings
{
    public int DailyBonus { get; set; } = 100;

    /// <summary>Coins for a won match.</summary>
    public int WinCredit { get; set; } = 50;

    /// <summary>Coins for a lost or level match.</summary>
    public int LossCredit { get; set; } = 20;

    /// <summary>
    /// Most coins one match report can credit. The game reports its own match coins (the win credit) plus the
    /// rewarded-ad coins it collected since the last report; the server pays its win or loss credit plus what the
    /// report holds beyond the win credit, and never more than this cap.
    /// </summary>
    public int RewardCap { get; set; } = 150;

    public List<CharacterSettings> Characters { get; set; } =
    [
        new() { ProductId = 1, Name = "Hiro", Height = "1.8", Weight = "150", Price = 0, OwnedFromStart = true },
        new() { ProductId = 2, Name = "Kenta", Height = "1.85", Weight = "165.5", Price = 500 },
        new() { ProductId = 3, Name = "Daichi", Height = "1.9", Weight = "180", Price = 1000 },
        new() { ProductId = 4, Name = "Takeshi", Height = "1.75", Weight = "140", Price = 1500 },
        new() { ProductId = 5, Name = "Ryu", Height = "1.95", Weight = "195.5", Price = 2000 },
    ];
}
