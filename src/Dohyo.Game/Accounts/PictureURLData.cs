namespace Dohyo.Game.Accounts;

public sealed class PictureURLData
{
    /// <summary>Web address of the profile picture.</summary>
    public string url = "";
}
