using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Accounts;

/// <summary>The second provider's data of a sign-in, copied field by field from its result.</summary>
public sealed class GoogleLoginResponse
{
    /// <summary>The ID token: the provider credential sent with the social sign-up.</summary>
    public string IdToken = "";

    public string UserId = "";

    public string DisplayName = "";

    /// <summary>The display name up to its first space.</summary>
    public string FirstName = "";

    public string FamilyName = "";

    public string Email = "";

    /// <summary>Web address of the profile picture.</summary>
    public string ImageUrl = "";

    /// <summary>The picture downloaded from <see cref="ImageUrl"/>, named "ProfilePic"; none until it has come.</summary>
    public ImageTexture? profile_pic;
}
