namespace Dohyo.BackendServer.Settings;

/// <summary>The account that every installation shares in guest mode.</summary>
public sealed class GuestSettings
{
    public string Email { get; set; } = "guest@dohyo.local";

    /// <summary>Six decimal digits; the game sends the same value from its own settings.</summary>
    public string Password { get; set; } = "246810";

    public string FullName { get; set; } = "Guest";
}
