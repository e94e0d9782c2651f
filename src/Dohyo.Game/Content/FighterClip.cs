namespace Dohyo.Game.Content;

/// <summary>
/// One state of the fighter's animator with its clip: the layer, the length in seconds, whether
/// it loops, the key poses it shows and the operations it calls, at seconds into the clip.
/// </summary>
public sealed record FighterClip(string State, int Layer, float Length, bool Loop, FighterMove Move, IReadOnlyList<ClipCall> Calls)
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
}
