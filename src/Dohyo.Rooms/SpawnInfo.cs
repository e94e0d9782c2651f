using System.Numerics;

namespace Dohyo.Rooms;

/// <summary>A networked object spawned by template name; it lives until its owner leaves or despawns it.</summary>
public sealed record SpawnInfo(int ViewId, string Template, Vector3 Position, Quaternion Rotation, int OwnerActor, object?[] Data);
