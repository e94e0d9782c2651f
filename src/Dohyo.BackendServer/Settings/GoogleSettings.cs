namespace Dohyo.BackendServer.Settings;

/// <summary>Where Google ID tokens are checked. An empty client id turns Google sign-in off.</summary>
public sealed class GoogleSettings
{
    public string ClientId { get; set; } = "";

    public string JwksUrl { get; set; } = "https://www.googleapis.com/oauth2/v3/certs";

    public List<string> Issuers { get; set; } = ["https://accounts.google.com", "accounts.google.com"];

    /// <summary>How long fetched signing keys are used before they are fetched again.</summary>
    public int KeyCacheMinutes { get; set; } = 60;
}
