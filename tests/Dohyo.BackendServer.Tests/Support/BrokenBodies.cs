using System.Text;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>Form posts whose body the server cannot read to the end, as a flaky network or a hostile client leaves them.</summary>
public static class BrokenBodies
{
    /// <summary>All bytes announced arrive, but the multipart form lacks its closing boundary.</summary>
    public const string CutMultipart = "multipart cut before its closing boundary";

    /// <summary>A chunk size line that is no number.</summary>
    public const string BadChunk = "chunk size that is no number";

    /// <summary>The connection ends inside a chunk.</summary>
    public const string CutChunks = "chunks cut short";

    /// <summary>The connection ends before the announced length.</summary>
    public const string ShortOfLength = "fewer bytes than announced";

    /// <summary>The connection ends inside a multipart form, before the announced length.</summary>
    public const string ShortMultipart = "multipart shorter than announced";

    /// <summary>Bodies the server sees are broken while the connection stays open, so it can answer.</summary>
    public static readonly string[] Answerable = [CutMultipart, BadChunk];

    /// <summary>Bodies that only end when the connection does.</summary>
    public static readonly string[] Dropped = [CutChunks, ShortOfLength, ShortMultipart];

    /// <summary>The head and body of a POST to <paramref name="endpoint"/> (after "v1/") of that kind.</summary>
    public static (string Head, byte[] Body) Request(string kind, Uri baseAddress, string endpoint, string? session)
    {
        var path = new Uri(baseAddress, endpoint).AbsolutePath;
        var auth = session is null ? [] : new[] { "Authorizations: " + session };
        switch (kind)
        {
            case CutMultipart or ShortMultipart:
                var multipart = Encoding.ASCII.GetBytes("--b0undary\r\nContent-Disposition: form-data; name=\"username\"\r\n\r\nplayer@example.com\r\n--b0undary\r\n" +
                    "Content-Disposition: form-data; name=\"password\"\r\n\r\npass");
                var announced = kind == CutMultipart ? multipart.Length : multipart.Length + 100;
                return (RawHttp.Head(baseAddress, path, [.. auth, "Content-Type: multipart/form-data; boundary=b0undary", $"Content-Length: {announced}"]), multipart);
            case BadChunk:
                return (RawHttp.Head(baseAddress, path, [.. auth, "Content-Type: application/x-www-form-urlencoded", "Transfer-Encoding: chunked"]),
                    Encoding.ASCII.GetBytes("zz\r\nusername=player%40example.com\r\n0\r\n\r\n"));
            case CutChunks:
                return (RawHttp.Head(baseAddress, path, [.. auth, "Content-Type: application/x-www-form-urlencoded", "Transfer-Encoding: chunked"]),
                    Encoding.ASCII.GetBytes("40\r\nusername=player%40example.com&pass"));
            case ShortOfLength:
                return (RawHttp.Head(baseAddress, path, [.. auth, "Content-Type: application/x-www-form-urlencoded", "Content-Length: 100"]),
                    Encoding.ASCII.GetBytes("username=player%40example.com&pass"));
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
