using System.Numerics;
using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Content.Effects;

/// <summary>How one spray of particles looks and flies (see <see cref="ParticleBurst"/>), as plain data.</summary>
public sealed record BurstStyle
{
    public int Count { get; init; } = 24;

    public float MinSpeed { get; init; } = 1.5f;

    public float MaxSpeed { get; init; } = 4f;

    public float MinLifetime { get; init; } = 0.35f;

    public float MaxLifetime { get; init; } = 0.8f;

    /// <summary>Half-angle of the cone round the effect's up axis, in degrees; 180 throws in every direction.</summary>
    public float Spread { get; init; } = 60f;

    public Vector3 Gravity { get; init; } = new(0, -9.81f, 0);

    public float Drag { get; init; } = 1.5f;

    public float StartSize { get; init; } = 0.18f;

    public float EndSize { get; init; } = 0.04f;

    public Vector4 StartColor { get; init; } = new(1f, 0.85f, 0.45f, 1f);

    public Vector4 EndColor { get; init; } = new(1f, 0.35f, 0.1f, 0f);

    /// <summary>Where the spray starts, from the effect's origin.</summary>
    public Vector3 Offset { get; init; }

    /// <summary>Copies the style onto a burst component.</summary>
    public void ApplyTo(ParticleBurst burst)
    {
        ArgumentNullException.ThrowIfNull(burst);
        burst.Count = Count;
        burst.MaxParticles = Math.Max(Count * 4, 64);
        burst.MinSpeed = MinSpeed;
        burst.MaxSpeed = MaxSpeed;
        burst.MinLifetime = MinLifetime;
        burst.MaxLifetime = MaxLifetime;
        burst.Spread = Spread;
        burst.Gravity = Gravity;
        burst.Drag = Drag;
        burst.StartSize = StartSize;
        burst.EndSize = EndSize;
        burst.StartColor = StartColor;
        burst.EndColor = EndColor;
    }
}
