using Dohyo.Game.Content.Poses;

namespace Dohyo.Game.Content;

/// <summary>
/// One state of the fighter's animator with its clip: the layer, the length in seconds, whether it loops, the
/// move whose key poses it shows and the operations it calls, at seconds into the clip. A sided clip is done
/// with the limb nearer the match camera, so the fighter whose right side faces away does it mirrored.
/// </summary>
public sealed record FighterClip(string State, int Layer, float Length, bool Loop, Move Move, IReadOnlyList<ClipCall> Calls, bool Sided = false)
{
    /// <summary>The time of the first call of that operation, or null.</summary>
    public float? TimeOf(string function)
    {
        foreach (var call in Calls)
        {
            if (call.Function == function)
            {
                return call.Time;
            }
        }

        return null;
    }

    /// <summary>Seconds into the clip at which its move's blow lands, or null for a move without one.</summary>
    public float? ImpactTime => Move.Impact is { } impact ? impact * Length : null;
}
