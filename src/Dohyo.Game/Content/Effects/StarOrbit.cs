using Dohyo.Engine.Core;

namespace Dohyo.Game.Content.Effects;

/// <summary>Turns a ring of stars about its up axis and spins each star, tipped, on game time.</summary>
public sealed class StarOrbit : Component
{
    /// <summary>Turn of the ring in degrees per second.</summary>
    public float DegreesPerSecond { get; set; } = 220f;

    protected override void Update()
    {
        var t = (float)Context.Time.Elapsed;
        Transform.LocalRotation = MathUtil.Euler(0, t * DegreesPerSecond, 0);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var star = Transform.GetChild(i);
            star.LocalRotation = MathUtil.Euler(35f, t * 260f, 45f);
        }
    }
}
