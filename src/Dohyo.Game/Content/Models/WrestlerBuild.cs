using Dohyo.Game.Content.Characters;

namespace Dohyo.Game.Content.Models;

/// <summary>
/// The measures of one wrestler's body in scene units, worked out from his height, weight and look: taller
/// fighters stand taller, heavier ones are wider and rounder. The differences are drawn larger than life
/// (a tenth of a metre of height shows as about a quarter of a unit) so the five read apart in the ring.
/// </summary>
public sealed record WrestlerBuild
{
    /// <summary>Height and weight of the middle fighter, whose build is the reference one.</summary>
    public const float ReferenceHeight = 1.85f;

    public const float ReferenceWeight = 165.5f;

    /// <summary>Overall size against the reference build (lengths).</summary>
    public required float Scale { get; init; }

    /// <summary>Bulk against the reference build (widths and depths).</summary>
    public required float Girth { get; init; }

    public required float AnkleHeight { get; init; }

    public required float ShinLength { get; init; }

    public required float ThighLength { get; init; }

    /// <summary>From the hip joints up to the pelvis pivot.</summary>
    public required float HipRise { get; init; }

    /// <summary>Half the distance between the hip joints.</summary>
    public required float HipSpread { get; init; }

    /// <summary>From the pelvis up to the waist.</summary>
    public required float WaistRise { get; init; }

    /// <summary>From the waist up to the shoulder joints.</summary>
    public required float ShoulderRise { get; init; }

    /// <summary>Half the distance between the shoulder joints.</summary>
    public required float ShoulderSpread { get; init; }

    /// <summary>From the waist up to the neck joint.</summary>
    public required float NeckRise { get; init; }

    public required float UpperArmLength { get; init; }

    public required float ForearmLength { get; init; }

    /// <summary>Size of the head against the reference head.</summary>
    public required float HeadScale { get; init; }

    public required float ArmGirth { get; init; }

    public required float ThighGirth { get; init; }

    public required float CalfGirth { get; init; }

    public required float BellyWidth { get; init; }

    public required float BellyDepth { get; init; }

    public required float BellyHeight { get; init; }

    public required float ChestWidth { get; init; }

    public required float ChestDepth { get; init; }

    /// <summary>Radius of the belt round the hips.</summary>
    public required float HipRadius { get; init; }

    /// <summary>Height of the crown of the head above the soles, standing straight (the knot not counted).</summary>
    public float Stature => AnkleHeight + ShinLength + ThighLength + HipRise + WaistRise + NeckRise + (0.43f * HeadScale);

    /// <summary>Height of the pelvis pivot above the soles, standing straight.</summary>
    public float PelvisHeight => AnkleHeight + ShinLength + ThighLength + HipRise;

    public static WrestlerBuild Of(Character character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var look = character.Look;
        var s = 1f + ((character.Height - ReferenceHeight) * 2.6f);
        var g = MathF.Pow(character.Weight / ReferenceWeight, 0.75f);
        var legs = s * look.Legs;
        var arms = look.Arms;
        var shoulders = look.Shoulders;
        var belly = look.Belly;
        return new WrestlerBuild
        {
            Scale = s,
            Girth = g,
            AnkleHeight = 0.09f * legs,
            ShinLength = 0.34f * legs,
            ThighLength = 0.38f * legs,
            HipRise = 0.07f * s,
            HipSpread = 0.25f * g,
            WaistRise = 0.1f * s,
            ShoulderRise = 0.5f * s,
            ShoulderSpread = 0.5f * g * shoulders,
            NeckRise = 0.62f * s,
            UpperArmLength = 0.36f * s,
            ForearmLength = 0.32f * s,
            HeadScale = 1.1f * MathF.Sqrt(s),
            ArmGirth = 0.28f * g * arms,
            ThighGirth = 0.42f * g,
            CalfGirth = 0.27f * g,
            BellyWidth = 1.06f * g * belly,
            BellyDepth = 0.94f * g * belly,
            BellyHeight = 0.76f * s * MathF.Sqrt(belly),
            ChestWidth = 1f * g * shoulders,
            ChestDepth = 0.7f * g,
            HipRadius = 0.43f * g,
        };
    }
}
