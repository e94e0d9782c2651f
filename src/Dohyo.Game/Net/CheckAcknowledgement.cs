using Dohyo.Engine.Core;
using Dohyo.Game.Layouts;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Game.Net;

/// <summary>
/// The pre-fight scene's acknowledgement: the master client keeps asking the other peer to answer,
/// and the other peer's answer, relayed by the server to both, makes both load the fight scene.
/// So neither peer enters the fight before the other has the pre-fight scene running.
/// </summary>
public sealed class CheckAcknowledgement : Component
{
    /// <summary>The network view on this object.</summary>
    public NetworkView? pv { get; set; }

    protected override void Start()
    {
        pv ??= GetComponent<NetworkView>();
        ScheduleRepeating(CheckForOtherPlayer, 0.2f, 0.5f);
    }

    /// <summary>On the master client only: asks the other peer to answer.</summary>
    public void CheckForOtherPlayer()
    {
        if (Context.System<NetworkService>().Client.IsMasterClient)
        {
            pv?.RPC(NetVocabulary.RespondToMaster, RpcTarget.Others);
        }
    }

    /// <summary>Remote call "RespondToMaster": the peer that is not the master answers through the server.</summary>
    [Rpc]
    public void RespondToMaster()
    {
        if (!Context.System<NetworkService>().Client.IsMasterClient)
        {
            pv?.RPC(NetVocabulary.ReceiveResponse, RpcTarget.AllViaServer);
        }
    }

    /// <summary>Remote call "ReceiveResponse": both peers load the fight scene.</summary>
    [Rpc]
    public void ReceiveResponse() => Context.Scenes.LoadScene(GameScenes.Fight);
}
