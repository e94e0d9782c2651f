namespace Dohyo.Rooms;

/// <summary>Options of a room being created.</summary>
public sealed class RoomOptions
{
    /// <summary>0 means the server's maximum.</summary>
    public int MaxPlayers { get; set; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public Dictionary<string, object?> CustomRoomProperties { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Property keys that a random join may match on.</summary>
    public string[] CustomRoomPropertiesForLobby { get; set; } = [];
}
