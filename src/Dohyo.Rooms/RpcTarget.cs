namespace Dohyo.Rooms;

/// <summary>Who runs a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every peer; the sender runs it at once, inside the send.</summary>
    All = 0,

    /// <summary>Every peer but the sender.</summary>
    Others = 1,

    /// <summary>Every peer, the sender too, in the order the server relays them.</summary>
    AllViaServer = 2,

    /// <summary>As <see cref="AllViaServer"/>, and kept for peers that join later until its view's owner leaves.</summary>
    AllBufferedViaServer = 3,
}
