using Dohyo.Engine.Core;

namespace Dohyo.Game.Platform;

/// <summary>The sync streams of a network view and their delivery to the sync components of its object.</summary>
public static class SyncStreams
{
    public const byte Transform = 0;
    public const byte Animator = 1;

    /// <summary>A fighter's own state, of which there is none to send.</summary>
    public const byte Fighter = 2;

    internal static void Deliver(NetworkView view, byte stream, ReadOnlySpan<byte> payload, bool reliable)
    {
        var components = view.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ISyncComponent sync && sync.StreamId == stream && !components[i].IsMissing())
            {
                try
                {
                    sync.Receive(payload, reliable);
                }
                catch (Exception error)
                {
                    // a malformed payload from a peer must not break the frame
                    view.Context.Log.Warning($"sync stream {stream} of '{view.Name}' rejected a payload: {error.Message}");
                }

                return;
            }
        }
    }

    internal static bool CanSend(Component component, NetworkView? view, out NetworkService service)
    {
        service = component.Context.System<NetworkService>();
        return view is { ViewId: > 0 } && service.Client is { OfflineMode: false, InRoom: true } && view.IsMine;
    }
}
