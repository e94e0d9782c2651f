namespace Dohyo.Engine.Physics;

/// <summary>Axes along which physics does not move a body. Bodies never turn by physics, so rotation needs no freezing.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
}
