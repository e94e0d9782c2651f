namespace Dohyo.Engine.Routines;

/// <summary>Something a routine can yield to wait on; checked once per frame until it is done.</summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}
