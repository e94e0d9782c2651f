using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Accounts;

/// <summary>The first provider's data of a sign-in: its log-in result and the profile it gives. Field names are the provider's JSON keys.</summary>
public sealed class FBLoginResponse
{
    /// <summary>The provider credential of this sign-in, sent with the social sign-up.</summary>
    public string access_token = "";

    /// <summary>The provider's user id.</summary>
    public string id = "";

    public string name = "";

    public string first_name = "";

    public string last_name = "";

    public string email = "";

    public PictureData picture = new();

    /// <summary>The downloaded profile picture; never read from a JSON text (a property, which the decoder leaves alone).</summary>
    public ImageTexture? profile_pic { get; set; }
}
