/*
 * Names the reasons a refused room operation can carry; numbers are explicit, with 0 for no error,
 * so reordering members changes no value.
 */
namespace Dohyo.Rooms;

/// <summary>Why the server refused an operation.</summary>
public enum RoomErrorCode
{
    None = 0,
    InvalidOperation = 1,
    NotInRoom = 2,
    AlreadyInRoom = 3,
    RoomNameTaken = 4,
    RoomNotFound = 5,
    RoomClosed = 6,
    RoomFull = 7,
    NoMatchFound = 8,
    ServerFull = 9,
    LimitExceeded = 10,
    NotOwner = 11,
    UnknownView = 12,
    NotMasterClient = 13,
    UnknownPlayer = 14,
    NotConnected = 15,
}
