namespace Dohyo.Engine.Tweening;

public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops go there and back in turn.</summary>
    PingPong,
}
