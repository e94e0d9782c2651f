namespace Dohyo.Game.Accounts;

/// <summary>The profile picture part of the first provider's profile.</summary>
public sealed class PictureData
{
    public PictureURLData data = new();
}
