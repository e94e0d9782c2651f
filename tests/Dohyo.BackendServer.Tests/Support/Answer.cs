using System.Net;
using System.Text.Json;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>An answer of the backend: status, headers and the JSON record.</summary>
public sealed record Answer(HttpStatusCode Status, JsonElement Json, HttpResponseMessage Response)
{
    public bool Success => Json.GetProperty("success").GetBoolean();

    public string Msg => Json.GetProperty("msg").GetString()!;

    public string Text(string key) => Json.GetProperty(key).GetString()!;

    public int Int(string path)
    {
        var element = Json;
        foreach (var part in path.Split('.'))
        {
            element = element.GetProperty(part);
        }

        return element.GetInt32();
    }

    /// <summary>Asserts an HTTP 200 refusal, the form a person's mistake is answered in.</summary>
    public Answer Refused()
    {
        Assert.Equal(HttpStatusCode.OK, Status);
        Assert.False(Success, Json.ToString());
        Assert.False(string.IsNullOrWhiteSpace(Msg));
        return this;
    }

    public Answer Ok()
    {
        Assert.True(Status == HttpStatusCode.OK && Success, $"{(int)Status}: {Json}");
        return this;
    }

    /// <summary>Asserts a 4xx refusal of malformed input, with its record and a message.</summary>
    public Answer Malformed()
    {
        Assert.True((int)Status is >= 400 and < 500, $"expected a 4xx, got {(int)Status}: {Json}");
        Assert.False(Success);
        Assert.False(string.IsNullOrWhiteSpace(Msg));
        return this;
    }
}
