using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Rendering;

/// <summary>
/// Sparks, dust or sweat thrown out on demand (a hit, a slam). <see cref="Emit(int)"/> throws particles from the
/// object's position inside a cone round its up axis; they fly, fall, slow down and fade on game time, so
/// slow motion slows them too. A renderer only draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] _particles = new Particle[64];
    private int _count;

    /// <summary>Particles emitted by a call of <see cref="Emit()"/> without a count.</summary>
    public int Count { get; set; } = 24;

    /// <summary>The most particles alive at once; emitting past it drops the extra ones.</summary>
    public int MaxParticles { get; set; } = 512;

    public float MinSpeed { get; set; } = 1.5f;

    public float MaxSpeed { get; set; } = 4f;

    public float MinLifetime { get; set; } = 0.35f;

    public float MaxLifetime { get; set; } = 0.8f;

    /// <summary>Half-angle of the emission cone round the object's up axis, in degrees; 180 throws in every direction.</summary>
    public float Spread { get; set; } = 60f;

    /// <summary>Acceleration in scene units per second squared, world axes.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; } = 1.5f;

    public float StartSize { get; set; } = 0.18f;

    public float EndSize { get; set; } = 0.04f;

    public Vector4 StartColor { get; set; } = new(1f, 0.85f, 0.45f, 1f);

    public Vector4 EndColor { get; set; } = new(1f, 0.35f, 0.1f, 0f);

    /// <summary>The particles alive now.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int LiveCount => _count;

    public void Emit() => Emit(Count);

    public void Emit(int count)
    {
        var random = Context.Random;
        var origin = Transform.Position;
        var up = Transform.Up;
        var spread = Math.Clamp(Spread, 0f, 180f) * MathUtil.Deg2Rad;
        count = Math.Clamp(count, 0, Math.Max(0, MaxParticles - _count));
        if (_particles.Length < _count + count)
        {
            Array.Resize(ref _particles, Math.Max(_count + count, _particles.Length * 2));
        }

        for (var i = 0; i < count; i++)
        {
            var direction = RandomInCone(random, up, spread);
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = direction * random.Range(MinSpeed, MaxSpeed),
                Lifetime = MathF.Max(0.01f, random.Range(MinLifetime, MaxLifetime)),
            };
        }
    }

    /// <summary>Size of a particle at its stage of life.</summary>
    public float SizeAt(in Particle particle) => StartSize + ((EndSize - StartSize) * particle.Progress);

    public Vector4 ColorAt(in Particle particle) => Vector4.Lerp(StartColor, EndColor, particle.Progress);

    protected internal override void OnEnable() => RenderRegistry.Of(this).Add(this);

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(this).Remove(this);
        _count = 0;
    }

    protected internal override void Update() => Simulate(Context.Time.DeltaTime);

    /// <summary>Advances every particle by <paramref name="seconds"/> of game time and removes the dead ones.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0 || _count == 0)
        {
            return;
        }

        var keep = MathF.Max(0f, 1f - (Drag * seconds));
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var p = _particles[read];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity = (p.Velocity + (Gravity * seconds)) * keep;
            p.Position += p.Velocity * seconds;
            _particles[write++] = p;
        }

        _count = write;
    }

    private static Vector3 RandomInCone(RandomSource random, Vector3 axis, float halfAngle)
    {
        // uniform over the cap of the unit sphere within halfAngle of the axis
        var cosMax = MathF.Cos(halfAngle);
        var z = random.Range(cosMax, 1f);
        var phi = random.Range(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var local = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        var rotation = RotationFromUp(axis);
        return Vector3.Normalize(Vector3.Transform(local, rotation));
    }

    private static Quaternion RotationFromUp(Vector3 axis)
    {
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var dot = Vector3.Dot(Vector3.UnitY, axis);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var cross = Vector3.Cross(Vector3.UnitY, axis);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
