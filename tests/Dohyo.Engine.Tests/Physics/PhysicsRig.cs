/*
 * Sets up a game context with a fixed step of 0.02 s, makes it the current one and exposes its
 * physics world to the tests. A test adds objects, calls Run to advance time, reads the results
 * and disposes the rig.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;

namespace Dohyo.Engine.Tests.Physics;

/// <summary>A context with a ring (a static box whose top is at y = 0.5) and helpers to add fighters.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public const float RingTop = 0.5f;
    public const float RingHalfWidth = 2f;
    public const float Radius = 0.3f;
    private readonly GameContext.Scope _scope;

    public PhysicsRig(bool withRing = true)
    {
        Context = new GameContext();
        Context.Time.FixedDeltaTime = 0.02f;
        // Must come before the ring is made: scene objects are created without being handed a
        // context, so they depend on the entered one.
        _scope = Context.Enter();
        World = Context.System<PhysicsWorld>();
        if (withRing)
        {
            Ring = new SceneObject("ring").AddComponent<BoxCollider>();
            // Centred on the origin with height 1, which puts the top at RingTop and the sides at
            // plus and minus RingHalfWidth.
            Ring.Size = new Vector3(RingHalfWidth * 2f, 1f, RingHalfWidth * 2f);
        }
    }

    public GameContext Context { get; }

    public PhysicsWorld World { get; }

    public BoxCollider? Ring { get; }

    public IEnumerable<string> Errors => Context.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>A fighter: a dynamic capsule 1.8 tall whose feet are at the object's position.</summary>
    public (SceneObject Object, Rigidbody Body, CapsuleCollider Capsule) Fighter(string name, Vector3 feet, float mass = 1f)
    {
        var fighter = new SceneObject(name) { Tag = "Player" };
        fighter.Transform.Position = feet;
        var body = fighter.AddComponent<Rigidbody>();
        body.Mass = mass;
        var capsule = fighter.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = 1.8f;
        // Half the height of 1.8, so the capsule's lower end is at the object's position.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        return (fighter, body, capsule);
    }

    public void Run(float seconds)
    {
        // Rounding keeps float error from dropping a frame: 0.04 s gives 2 frames. Times below
        // 0.01 s run none.
        var frames = (int)MathF.Round(seconds * 50f);
        for (var i = 0; i < frames; i++)
        {
            Context.Step(0.02f);
        }
    }

    public void Dispose()
    {
        // The scope is left first, while the context it belongs to still exists.
        _scope.Dispose();
        Context.Dispose();
    }
}
