namespace Dohyo.Game.Platform.Http;

/// <summary>What a transport reports for a request: an HTTP answer (any status), or a network error without one.</summary>
public sealed record HttpOutcome
{
    private HttpOutcome()
    {
    }

    /// <summary>The answer's status code; 0 when no answer came.</summary>
    public int Status { get; private init; }

    /// <summary>The answer's status line ("HTTP/1.1 404 Not Found"), or the network error's description.</summary>
    public string Description { get; private init; } = "";

    public byte[] Body { get; private init; } = [];

    public bool IsNetworkError => Status == 0;

    public static HttpOutcome Answer(int status, string statusLine, byte[] body)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(status, 100);
        return new HttpOutcome { Status = status, Description = statusLine, Body = body };
    }

    public static HttpOutcome NetworkError(string description) => new() { Description = description };
}
