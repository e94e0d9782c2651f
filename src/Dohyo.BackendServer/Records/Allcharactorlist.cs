/*
 * Plain data for one purchase, with measures, price and times kept as text and strings starting
 * empty, so an unset one is not null.
 */
namespace Dohyo.BackendServer.Records;

/// <summary>One bought character.</summary>
internal sealed class Allcharactorlist
{
    public int Id { get; set; }

    public int UserId { get; set; }

    public string ProductId { get; set; } = "";

    public string ProductName { get; set; } = "";

    public string PHeight { get; set; } = "";

    public string PWeight { get; set; } = "";

    public string Price { get; set; } = "";

    public string CreatedAt { get; set; } = "";

    public string UpdatedAt { get; set; } = "";
}
