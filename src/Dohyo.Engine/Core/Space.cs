namespace Dohyo.Engine.Core;

/// <summary>The axes a move or turn is expressed in.</summary>
public enum Space
{
    /// <summary>The object's own axes.</summary>
    Self,

    /// <summary>The scene's axes.</summary>
    World,
}
