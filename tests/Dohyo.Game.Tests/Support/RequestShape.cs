using Dohyo.Game.Platform.Http;

namespace Dohyo.Game.Tests.Support;

/// <summary>Reads back what a request carries.</summary>
internal static class RequestShape
{
    /// <summary>The value of the "Authorizations" header, or null when the request has none.</summary>
    public static string? Authorization(this OutgoingRequest request) =>
        request.Headers.Where(h => h.Name == "Authorizations").Select(h => h.Value).SingleOrDefault();

    /// <summary>The value of a form field, or null when the form has no such field.</summary>
    public static string? Field(this OutgoingRequest request, string name) =>
        request.Form?.Where(f => f.Name == name).Select(f => f.Value).SingleOrDefault();

    public static string Endpoint(this OutgoingRequest request) => BackendWire.Endpoint(request);
}
