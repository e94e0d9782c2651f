namespace Dohyo.Game.Tests.Platform.Http;

/// <summary>A request as <see cref="LoopbackHttpServer"/> received it: each header line as sent, the body as text.</summary>
internal sealed record ReceivedRequest(string Method, string Path, IReadOnlyList<(string Name, string Value)> Headers, string Body)
{
    public string? Header(string name) =>
        Headers.Where(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}
