/*
 * Checks that fixed physics steps add up to the game time that has passed, whatever the time scale
 * or step length. StepCounter counts the steps and sums the time each one covered; the tests
 * compare that sum with the context's elapsed time after a run of frames. Time not yet covered may
 * amount to one step at most, except after a long stall, where the surplus is dropped.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Timing;

public class FixedStepTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameContext _context = new();
    private readonly GameContext.Scope _scope;
    private readonly StepCounter _counter;

    public FixedStepTests()
    {
        _scope = _context.Enter();
        _counter = new SceneObject("physics").AddComponent<StepCounter>();
    }

    public void Dispose()
    {
        _scope.Dispose();
        _context.Dispose();
    }

    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(0.05f, 0.02f)]
    [InlineData(0.05f, 0.001f)]
    [InlineData(1f, 0.001f)]
    [InlineData(0.5f, 0.0005f)]
    public void Physics_steps_cover_all_game_time_whatever_the_scale_and_step(float scale, float step)
    {
        _context.Time.TimeScale = scale;
        _context.Time.FixedDeltaTime = step;
        // 180 frames of 1/60 s are 3 s of real time, hence 3 * scale below.
        for (var i = 0; i < 180; i++)
        {
            _context.Step(Frame);
        }

        Assert.Equal(3d * scale, _context.Time.Elapsed, 5);
        // A remainder shorter than one step waits for the next frame, so the physics may lag by up
        // to one step but must not run ahead. The 1e-6 allows for rounding.
        Assert.InRange(_context.Time.Elapsed - _counter.Simulated, -1e-6, step + 1e-6);
        Assert.Equal(_counter.Simulated, _context.Time.FixedElapsed, 6);
    }

    [Fact]
    public void A_slow_motion_climb_on_its_short_step_loses_no_physics_time()
    {
        // the finishing slam: scale 0.05 on a step of 0.02 x 0.05, the scale climbs back to 1
        // over 1.9 s of real time with the step still short, then the step is restored
        _context.Time.FixedDeltaTime = 0.02f;
        _context.Time.TimeScale = 0.05f;
        _context.Time.FixedDeltaTime = 0.02f * 0.05f;
        while (_context.Time.TimeScale < 1f)
        {
            _context.Step(Frame);
            // The scale gains 1/120 per frame, so climbing from 0.05 to 1 takes 0.95 * 120 = 114
            // frames, or 1.9 s.
            _context.Time.TimeScale = Math.Min(1f, _context.Time.TimeScale + (Frame / 2f));
        }

        Assert.InRange(_context.Time.Elapsed - _counter.Simulated, -1e-6, 0.001 + 1e-6);

        // Changing the step must carry over the time still waiting; losing it would widen the gap
        // checked below.
        _context.Time.FixedDeltaTime = 0.02f;
        for (var i = 0; i < 60; i++)
        {
            _context.Step(Frame);
        }

        Assert.InRange(_context.Time.Elapsed - _counter.Simulated, -1e-6, 0.02 + 1e-6);
    }

    [Theory]
    [InlineData(0.02f, 25)]
    [InlineData(0.001f, 500)]
    public void A_stall_runs_half_a_second_of_steps_and_drops_the_rest(float step, int expectedSteps)
    {
        // Raised so that the frame limit does not shorten the 5 s frame before the limit on
        // physics steps applies. Half a second then gives 0.5 / 0.02 = 25 steps, or 500 of 0.001
        // s.
        _context.Time.MaximumDeltaTime = 100f;
        _context.Time.FixedDeltaTime = step;
        _context.Step(5f);

        Assert.Equal(expectedSteps, _counter.Steps);
        Assert.Equal(0d, _context.Time.Accumulator.Pending);

        // A frame exactly one step long must bring one more step, which shows that the dropped
        // time does not come back.
        _context.Step(step);
        Assert.Equal(expectedSteps + 1, _counter.Steps);
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        /// <summary>Game time the steps have covered, summed from the step each one ran with.</summary>
        public double Simulated { get; private set; }

        protected internal override void FixedUpdate()
        {
            Steps++;
            // Inside FixedUpdate, DeltaTime has to be the length of the physics step, not of the
            // frame; the sum relies on that.
            Simulated += Context.Time.DeltaTime;
        }
    }
}
