namespace Dohyo.BackendServer.Records;

/// <summary>How a player signs in.</summary>
internal sealed class GetAuthId
{
    public string SourceId { get; set; } = "";

    public string Source { get; set; } = "";

    public int UserId { get; set; }
}
