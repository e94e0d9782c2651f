using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;

namespace Dohyo.Game.Content.Effects;

/// <summary>
/// The effects a blow throws where it lands, as spawn templates: bright sparks and a spray of sweat for a
/// punch, a heavier burst with dust for a kick, a cold blue flash for a blow caught on the shield, and a ring
/// of dust kicked up by a slam. Each removes itself when it is done. They look the same from any side, so
/// they need no rotation: spawn them at the anchor's world position.
/// </summary>
public static class HitEffects
{
    public const string PunchSpark = "PunchSpark";
    public const string KickImpact = "KickImpact";
    public const string BlockFlash = "BlockFlash";
    public const string SlamDust = "SlamDust";

    private static readonly BurstStyle Flash = new()
    {
        Count = 3,
        MinSpeed = 0f,
        MaxSpeed = 0.15f,
        MinLifetime = 0.1f,
        MaxLifetime = 0.16f,
        Spread = 180f,
        Gravity = Vector3.Zero,
        StartSize = 0.75f,
        EndSize = 0.25f,
        StartColor = new(1f, 0.98f, 0.88f, 0.95f),
        EndColor = new(1f, 0.75f, 0.4f, 0f),
    };

    private static readonly BurstStyle Sparks = new()
    {
        Count = 26,
        MinSpeed = 2.2f,
        MaxSpeed = 4.8f,
        MinLifetime = 0.14f,
        MaxLifetime = 0.32f,
        Spread = 180f,
        Gravity = new(0, -3f, 0),
        Drag = 4f,
        StartSize = 0.15f,
        EndSize = 0.02f,
        StartColor = new(1f, 0.95f, 0.7f, 1f),
        EndColor = new(1f, 0.45f, 0.12f, 0f),
    };

    private static readonly BurstStyle Sweat = new()
    {
        Count = 14,
        MinSpeed = 1.4f,
        MaxSpeed = 3.2f,
        MinLifetime = 0.4f,
        MaxLifetime = 0.7f,
        Spread = 75f,
        Gravity = new(0, -9.81f, 0),
        Drag = 0.5f,
        StartSize = 0.07f,
        EndSize = 0.045f,
        StartColor = new(0.78f, 0.9f, 1f, 0.9f),
        EndColor = new(0.55f, 0.75f, 1f, 0f),
    };

    public static EffectDefinition PunchSparkEffect { get; } = new(PunchSpark, 0.9f, [Flash, Sparks, Sweat]);

    public static EffectDefinition KickImpactEffect { get; } = new(KickImpact, 1.1f,
    [
        Flash with { StartSize = 0.95f, EndSize = 0.3f },
        Sparks with { Count = 34, MaxSpeed = 5.5f, StartSize = 0.18f },
        new BurstStyle
        {
            Count = 18,
            MinSpeed = 0.6f,
            MaxSpeed = 1.6f,
            MinLifetime = 0.5f,
            MaxLifetime = 0.9f,
            Spread = 100f,
            Gravity = new(0, 0.4f, 0),
            Drag = 2.5f,
            StartSize = 0.3f,
            EndSize = 0.65f,
            StartColor = new(0.7f, 0.55f, 0.38f, 0.4f),
            EndColor = new(0.5f, 0.4f, 0.3f, 0f),
        },
    ]);

    public static EffectDefinition BlockFlashEffect { get; } = new(BlockFlash, 0.7f,
    [
        Flash with { Count = 4, StartSize = 1.1f, EndSize = 0.35f, MaxLifetime = 0.2f, StartColor = new(0.6f, 0.85f, 1f, 0.95f), EndColor = new(0.25f, 0.45f, 1f, 0f) },
        Sparks with { Count = 30, MinSpeed = 3f, MaxSpeed = 5f, Drag = 7f, MinLifetime = 0.18f, MaxLifetime = 0.3f, Gravity = Vector3.Zero, StartColor = new(0.75f, 0.92f, 1f, 1f), EndColor = new(0.2f, 0.4f, 1f, 0f) },
    ]);

    public static EffectDefinition SlamDustEffect { get; } = new(SlamDust, 1.6f,
    [
        new BurstStyle
        {
            Count = 70,
            MinSpeed = 2.5f,
            MaxSpeed = 5f,
            MinLifetime = 0.6f,
            MaxLifetime = 1.2f,
            Spread = 84f,
            Gravity = new(0, 0.6f, 0),
            Drag = 3f,
            StartSize = 0.4f,
            EndSize = 1.1f,
            StartColor = new(0.85f, 0.72f, 0.52f, 0.45f),
            EndColor = new(0.6f, 0.5f, 0.38f, 0f),
            Offset = new(0, 0.08f, 0),
        },
        Flash with { Count = 4, StartSize = 1.6f, EndSize = 0.6f, MaxLifetime = 0.22f, StartColor = new(1f, 0.92f, 0.75f, 0.8f), Offset = new(0, 0.2f, 0) },
        Sparks with { Count = 24, Spread = 40f, MinSpeed = 2f, MaxSpeed = 4f, Gravity = new(0, -9.81f, 0), Drag = 1f, MinLifetime = 0.4f, MaxLifetime = 0.7f, StartColor = new(0.95f, 0.85f, 0.6f, 0.9f), EndColor = new(0.8f, 0.6f, 0.4f, 0f) },
    ]);

    public static IReadOnlyList<EffectDefinition> All { get; } = [PunchSparkEffect, KickImpactEffect, BlockFlashEffect, SlamDustEffect];

    /// <summary>The spawn templates of every effect, by name, for a template registry.</summary>
    public static IReadOnlyDictionary<string, Func<GameContext, SceneObject>> Templates { get; } =
        All.ToDictionary(d => d.Name, d => (Func<GameContext, SceneObject>)(context => Build(context, d)));

    /// <summary>Builds an effect's object tree: one burst per spray under a root that fires them once and then removes itself.</summary>
    public static SceneObject Build(GameContext context, EffectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(definition);
        var root = new SceneObject(context, definition.Name);
        for (var i = 0; i < definition.Bursts.Count; i++)
        {
            var style = definition.Bursts[i];
            var spray = new SceneObject(context, $"Spray{i}", root);
            spray.Transform.LocalPosition = style.Offset;
            style.ApplyTo(spray.AddComponent<ParticleBurst>());
        }

        root.AddComponent<OneShotEffect>().Lifetime = definition.Lifetime;
        return root;
    }
}
