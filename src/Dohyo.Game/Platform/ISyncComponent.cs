namespace Dohyo.Game.Platform;

/// <summary>A component that carries one sync stream of its object's network view.</summary>
public interface ISyncComponent
{
    /// <summary>Which stream of the view this component reads and writes.</summary>
    byte StreamId { get; }

    /// <summary>A payload from the owner: the newest state (sequenced) or one event (reliable, in order).</summary>
    void Receive(ReadOnlySpan<byte> payload, bool reliable);
}
