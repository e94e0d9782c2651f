/*
 * Runs particle bursts inside a headless game and checks their ageing, motion, limit,
 * interpolation and registration with the renderer. Each test creates its burst on a scene object
 * inside game.Run, then either advances the game clock or calls the burst directly, and reads back
 * the live particles. Advance and Step exercise time as the game passes it on, while Simulate
 * applies an exact time step without the game loop.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;

namespace Dohyo.Desktop.Tests.Rendering;

public class ParticleBurstTests
{
    [Fact]
    public void A_burst_lives_for_its_lifetime_of_game_time_and_then_is_gone()
    {
        using var game = RenderTestGame.Start();
        var burst = game.Run(() =>
        {
            var b = new SceneObject("Dust").AddComponent<ParticleBurst>();
            // Equal bounds leave no spread in lifetime, so all 20 particles must expire together.
            b.MinLifetime = 0.5f;
            b.MaxLifetime = 0.5f;
            b.Emit(20);
            return b;
        });

        Assert.Equal(20, burst.LiveCount);
        game.Advance(0.4);
        Assert.Equal(20, burst.LiveCount);
        // Total time is now 0.6 s, past the 0.5 s lifetime; the check at 0.4 s lies before it.
        game.Advance(0.2);
        Assert.Equal(0, burst.LiveCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_where_they_are()
    {
        using var game = RenderTestGame.Start();
        var burst = game.Run(() =>
        {
            var b = new SceneObject("Sparks").AddComponent<ParticleBurst>();
            b.Emit(5);
            return b;
        });
        game.Step();
        // ToArray takes a snapshot, so later changes to the burst can't alter the values compared
        // against.
        var before = burst.Particles.ToArray();

        game.Context.Time.TimeScale = 0f;
        game.Advance(1.0);

        Assert.Equal(before, burst.Particles.ToArray());
    }

    [Fact]
    public void Particles_fly_inside_the_cone_round_the_objects_up_axis_and_fall()
    {
        using var game = RenderTestGame.Start(seed: 3);
        var burst = game.Run(() =>
        {
            var o = new SceneObject("Spray");
            o.Transform.LocalPosition = new Vector3(1, 2, 3);
            o.Transform.LocalRotation = MathUtil.Euler(0, 0, -90); // up axis turned to +X
            var b = o.AddComponent<ParticleBurst>();
            b.Spread = 10f;
            b.Drag = 0f;
            b.Gravity = new Vector3(0, -10, 0);
            // Five seconds outlasts the half second simulated below, so no particle dies and index
            // i means the same particle before and after.
            b.MinLifetime = b.MaxLifetime = 5f;
            b.Emit(50);
            return b;
        });

        var up = game.Run(() => burst.Transform.Up);
        // No game time has been advanced since Emit, so the particles must still sit at the
        // object's position, with only their velocities differing.
        foreach (var p in burst.Particles)
        {
            Assert.Equal(new Vector3(1, 2, 3), p.Position);
            // The extra 0.01 degrees absorbs rounding in the angle of a particle at the cone's
            // edge.
            Assert.True(MathUtil.Angle(up, p.Velocity) <= 10.01f, $"velocity {p.Velocity} leaves the cone round {up}");
        }

        var startY = burst.Particles.ToArray().Select(p => p.Velocity.Y).ToArray();
        burst.Simulate(0.5f);
        var after = burst.Particles.ToArray();
        for (var i = 0; i < after.Length; i++)
        {
            // Gravity of -10 over 0.5 s changes the vertical speed by -5. Drag was set to 0 so
            // that nothing else alters it.
            Assert.Equal(startY[i] - 5f, after[i].Velocity.Y, 3);
        }
    }

    [Fact]
    public void Emitting_past_the_limit_drops_the_extra_particles()
    {
        using var game = RenderTestGame.Start();
        var burst = game.Run(() =>
        {
            var b = new SceneObject("Confetti").AddComponent<ParticleBurst>();
            b.MaxParticles = 30;
            b.Emit(20);
            // The second call has room for only 10 of its 20 particles, so the count stops at 30
            // rather than 40.
            b.Emit(20);
            return b;
        });

        Assert.Equal(30, burst.LiveCount);
    }

    [Fact]
    public void Size_and_colour_move_from_start_to_end_over_a_particles_life()
    {
        using var game = RenderTestGame.Start();
        var burst = game.Run(() => new SceneObject("Fade").AddComponent<ParticleBurst>());
        burst.StartSize = 1f;
        burst.EndSize = 0f;
        burst.StartColor = Vector4.One;
        burst.EndColor = Vector4.Zero;
        // Age 1 of lifetime 2 is a fraction of 0.5, so size and each colour channel must be midway
        // between 1 and 0.
        var halfway = new Particle { Age = 1f, Lifetime = 2f };

        Assert.Equal(0.5f, burst.SizeAt(halfway), 4);
        Assert.Equal(new Vector4(0.5f), burst.ColorAt(halfway));
    }

    [Fact]
    public void Switching_a_burst_off_clears_it_and_takes_it_off_the_renderers_list()
    {
        using var game = RenderTestGame.Start();
        var burst = game.Run(() =>
        {
            var b = new SceneObject("Smoke").AddComponent<ParticleBurst>();
            b.Emit(10);
            return b;
        });
        var registry = game.Context.System<RenderRegistry>();
        // Asserted before switching off, so that the absence checked at the end proves a removal
        // and not a burst that was never listed.
        Assert.Contains(burst, registry.Particles);

        game.Run(() => burst.SceneObject.SetActive(false));

        Assert.Equal(0, burst.LiveCount);
        Assert.DoesNotContain(burst, registry.Particles);
    }
}
