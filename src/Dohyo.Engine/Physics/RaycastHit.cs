/*
 * Carries one ray hit as an immutable value.
 */
using System.Numerics;

namespace Dohyo.Engine.Physics;

/// <summary>
/// Collider is null in a default value.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
