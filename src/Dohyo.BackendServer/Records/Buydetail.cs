namespace Dohyo.BackendServer.Records;

/// <summary>The character just bought; the numbers travel as text.</summary>
internal sealed class Buydetail
{
    public int UserId { get; set; }

    public string ProductId { get; set; } = "";

    public string ProductName { get; set; } = "";

    public string PHeight { get; set; } = "";

    public string PWeight { get; set; } = "";

    public string Price { get; set; } = "";

    public int Id { get; set; }
}
