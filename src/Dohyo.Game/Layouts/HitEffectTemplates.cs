/*
 * Builds particle bursts for blows: All pairs each name with a builder, and each builder calls
 * Burst with its own count, colours and top speed, while the spread, lifetimes, gravity and sizes
 * are common to the three.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Game.Fighters;

namespace Dohyo.Game.Layouts;

/// <summary>The effects a blow throws: sparks where a punch or a kick lands, a flat grey puff where it meets a shield.</summary>
public static class HitEffectTemplates
{
    public const string Punch = "PunchHit";
    public const string Kick = "KickHit";
    public const string Block = "BlockHit";

    public static IEnumerable<(string Name, Func<GameContext, SceneObject> Build)> All { get; } =
    [
        (Punch, c => Burst(c, Punch, 18, new Vector4(1f, 0.85f, 0.45f, 1f), new Vector4(1f, 0.35f, 0.1f, 0f), 2.6f)),
        (Kick, c => Burst(c, Kick, 26, new Vector4(1f, 0.7f, 0.35f, 1f), new Vector4(0.9f, 0.25f, 0.1f, 0f), 3.2f)),
        (Block, c => Burst(c, Block, 14, new Vector4(0.85f, 0.9f, 1f, 0.9f), new Vector4(0.6f, 0.65f, 0.75f, 0f), 1.6f)),
    ];

    private static SceneObject Burst(GameContext context, string name, int count, Vector4 start, Vector4 end, float speed)
    {
        var effect = new SceneObject(context, name);
        var burst = effect.AddComponent<ParticleBurst>();
        burst.Count = count;
        burst.Spread = 180f;
        // The slowest particle gets 40 per cent of the top speed, so Punch, with 2.6, throws
        // between 1.04 and 2.6.
        burst.MinSpeed = speed * 0.4f;
        burst.MaxSpeed = speed;
        burst.MinLifetime = 0.2f;
        burst.MaxLifetime = 0.5f;
        burst.Gravity = new Vector3(0f, -3f, 0f);
        burst.StartSize = 0.09f;
        burst.EndSize = 0.02f;
        burst.StartColor = start;
        burst.EndColor = end;
        // This is 0.1 longer than the longest particle life, so raising MaxLifetime means raising
        // this too, or the last particles may be cut off.
        effect.AddComponent<ShortLivedEffect>().Seconds = 0.6f;
        return effect;
    }
}
