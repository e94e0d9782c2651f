/*
 * Names the stages of a client's connection and room membership.
 */
namespace Dohyo.Rooms;

public enum ClientState
{
    /// <summary>
    /// Zero, so an unassigned state reads as this.
    /// </summary>
    Disconnected,
    Connecting,
    ConnectedToMaster,
    Joining,
    Joined,
    Leaving,
}
