namespace Dohyo.Engine.Core;

/// <summary>Hands out the slot numbers of context statics; one counter for every value type, so slots never collide.</summary>
internal static class ContextStaticSlots
{
    private static int _next = -1;

    public static int Next() => Interlocked.Increment(ref _next);
}
