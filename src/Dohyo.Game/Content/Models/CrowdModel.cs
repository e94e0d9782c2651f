using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using P = Dohyo.Game.Content.Models.ArenaPalette;

namespace Dohyo.Game.Content.Models;

/// <summary>
/// The crowd round the ring: rows of spectators on each side, the back rows raised, every one turned to the
/// middle of the ring with a little jitter so the rows do not look stamped. The same seed seats the same crowd.
/// </summary>
public static class CrowdModel
{
    /// <summary>Seats per side per row at which the rows fill the hall's sides.</summary>
    public const int FullRow = 25;

    /// <summary>
    /// Seats <paramref name="count"/> spectators (rounded down to whole rows of four sides, at least one row)
    /// under a "Crowd" object and returns them in seating order. Fewer spectators sit in one row, spaced wider.
    /// </summary>
    public static IReadOnlyList<SceneObject> Build(GameContext context, int count, int seed = 1937)
    {
        ArgumentNullException.ThrowIfNull(context);
        var stands = ModelParts.Group(context, "Crowd", null, Vector3.Zero);
        var random = new Random(seed);
        var rows = count >= 8 * FullRow ? 2 : 1;
        var seats = Math.Max(1, count / (4 * rows));
        var people = new List<SceneObject>(seats * rows * 4);
        var spacing = 16f / seats;
        for (var side = 0; side < 4; side++)
        {
            var sideTurn = MathUtil.Euler(0, side * 90f, 0);
            for (var row = 0; row < rows; row++)
            {
                var distance = 5.5f + (row * 0.95f);
                var height = row * 0.42f;
                if (row > 0)
                {
                    var tier = Vector3.Transform(new Vector3(0, height * 0.5f, distance), sideTurn);
                    ModelParts.Part(stands, $"Tier{side}{row}", PrimitiveKind.Box, new Vector3(16.5f, height, 0.95f), tier, P.Tier, new Vector3(0, side * 90f, 0));
                }

                for (var seat = 0; seat < seats; seat++)
                {
                    var along = (seat - ((seats - 1) * 0.5f)) * spacing;
                    var jitter = new Vector3((float)(random.NextDouble() - 0.5) * 0.1f, 0, (float)(random.NextDouble() - 0.5) * 0.12f);
                    var local = new Vector3(along, height, distance) + jitter;
                    var robe = P.Robes[random.Next(P.Robes.Length)];
                    var skin = random.Next(3) == 0 ? P.SkinDark : P.Skin;
                    var place = Vector3.Transform(local, sideTurn);
                    var yaw = (MathF.Atan2(-place.X, -place.Z) * MathUtil.Rad2Deg) + (float)((random.NextDouble() - 0.5) * 16);
                    var person = SpectatorModel.Build(context, stands, $"Spectator{people.Count}", robe, skin);
                    person.Transform.LocalPosition = place;
                    person.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
                    people.Add(person);
                }
            }
        }

        return people;
    }
}
