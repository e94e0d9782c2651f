using Dohyo.Engine.Core;

namespace Dohyo.Game.Presentation;

/// <summary>
/// Slow motion for the finishing slam: drops the time scale at once, then lets it climb back to 1
/// over real time. The physics step shrinks with the drop and keeps its slowed length during the
/// whole climb, so the slowed slam is simulated finely; it is restored once the scale is back at 1.
/// </summary>
public sealed class TimeManager : Component
{
    private float fixeddeltatime;

    /// <summary>The time scale slow motion sets.</summary>
    public float slowdownFactor { get; set; } = 0.05f;

    /// <summary>Seconds of real time the time scale needs to climb from 0 to 1.</summary>
    public float slowdownLength { get; set; } = 2f;

    protected override void Start() => fixeddeltatime = Context.Time.FixedDeltaTime;

    public void DoSlowmotion()
    {
        Context.Time.TimeScale = slowdownFactor;
        if (slowdownFactor > 0f)
        {
            Context.Time.FixedDeltaTime = 0.02f * Context.Time.TimeScale;
        }
    }

    protected override void Update()
    {
        var time = Context.Time;
        var scale = time.TimeScale + (time.UnscaledDeltaTime / slowdownLength);
        time.TimeScale = Math.Clamp(scale, 0f, 1f);
        if (time.TimeScale >= 1f && fixeddeltatime > 0f)
        {
            time.FixedDeltaTime = fixeddeltatime;
        }
    }
}
