namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/guestlogout". Field names are the answer's JSON keys.</summary>
public sealed class GuestLogout
{
    public bool success;

    public string msg = "";
}
