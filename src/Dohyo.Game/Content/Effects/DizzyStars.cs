using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Game.Content.Models;

namespace Dohyo.Game.Content.Effects;

/// <summary>
/// A ring of little glowing stars circling over a dizzy wrestler's head: readable at a glance from any camera.
/// Build it under the head joint and switch it on and off with the dizziness.
/// </summary>
public static class DizzyStars
{
    public const string Name = "DizzyStars";

    public const int StarCount = 5;

    public static readonly Material Glow = Material.Hex("#ffd23f", 0.2f, 16f) with { Emission = 0.85f };

    /// <summary>Builds the ring of stars, circling, at a height above the parent (a head joint) and a radius.</summary>
    public static SceneObject Build(GameContext context, SceneObject? parent, float height = 0.62f, float radius = 0.3f)
    {
        ArgumentNullException.ThrowIfNull(context);
        var ring = ModelParts.Group(context, Name, parent, new Vector3(0, height, 0));
        for (var i = 0; i < StarCount; i++)
        {
            var angle = i * MathF.Tau / StarCount;
            var star = ModelParts.Group(context, $"Star{i}", ring, new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius));
            // a glowing bead with three spikes through it: a sparkle from whichever side it is seen
            ModelParts.Part(star, "Bead", PrimitiveKind.Sphere, new Vector3(0.075f), Vector3.Zero, Glow).GetComponent<MeshRenderer>()!.Detail = MeshDetail.Low;
            ModelParts.Part(star, "SpikeX", PrimitiveKind.Box, new Vector3(0.15f, 0.028f, 0.028f), Vector3.Zero, Glow);
            ModelParts.Part(star, "SpikeY", PrimitiveKind.Box, new Vector3(0.028f, 0.15f, 0.028f), Vector3.Zero, Glow);
            ModelParts.Part(star, "SpikeZ", PrimitiveKind.Box, new Vector3(0.028f, 0.028f, 0.15f), Vector3.Zero, Glow);
        }

        ring.AddComponent<StarOrbit>();
        return ring;
    }
}
