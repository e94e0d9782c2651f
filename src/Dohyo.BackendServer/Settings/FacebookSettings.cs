namespace Dohyo.BackendServer.Settings;

/// <summary>Where Facebook access tokens are checked (debug_token). An empty app id turns Facebook sign-in off.</summary>
public sealed class FacebookSettings
{
    public string AppId { get; set; } = "";

    /// <summary>The app access token, "APPID|SECRET"; a secret, never logged.</summary>
    public string AppToken { get; set; } = "";

    public string GraphBaseUrl { get; set; } = "https://graph.facebook.com/";
}
