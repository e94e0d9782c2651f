namespace Dohyo.RoomServer;

/// <summary>
/// The table and keys a property change writes: a queued change whose keys a later change of the same table all
/// writes again says nothing the later one does not, so a peer that is behind can be spared it.
/// </summary>
/// <param name="Room">The room whose table it is (actor numbers repeat across rooms).</param>
/// <param name="Table">The actor number of a player's table, <see cref="RoomTable"/> for the room's.</param>
/// <param name="Keys">Null: the message is no property change and gives way to nothing.</param>
internal readonly record struct PropertyKeys(object? Room, int Table, string[]? Keys)
{
    public const int RoomTable = 0;

    public bool IsReplaceable => Keys is not null;
}
