/*
 * Holds no data, since the scheduler recognises an end-of-frame wait by its type alone.
 */
namespace Dohyo.Engine.Routines;

public sealed class EndOfFrameWait
{
    internal EndOfFrameWait()
    {
    }
}
