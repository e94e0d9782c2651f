/*
 * Checks the arena's crowd, spectator and ring models by measuring the built geometry. Models are
 * built and posed inside game.Run, and the tests then compare transforms or the vertices of parts
 * picked by name. The ring's centre is taken to be the origin, so distances and directions are
 * measured from there. Renaming a part such as "Sleeve" or "Sand" breaks these tests as surely as
 * moving it.
 */
using System.Numerics;
using Dohyo.Engine.Rendering;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Game.Tests.Content;

public class ArenaModelTests
{
    /// <summary>
    /// The number seated can differ from the number asked for, because the four sides are filled in
    /// whole rows: 50 gives 48, and 3 gives 4.
    /// </summary>
    [Theory]
    [InlineData(200, 200)]
    [InlineData(120, 120)]
    [InlineData(50, 48)]
    [InlineData(3, 4)]
    public void The_crowd_seats_whole_rows_on_all_four_sides_every_one_facing_the_ring(int asked, int seated)
    {
        using var game = Figures.Game();
        var crowd = game.Run(() => CrowdModel.Build(game.Context, asked));

        Assert.Equal(seated, crowd.Count);
        Assert.Equal(crowd.Count, crowd.Select(c => c.Name).Distinct().Count());
        foreach (var person in crowd)
        {
            var seat = person.Transform.Position;
            // The minus applies before the with, so this is the direction from the seat to the
            // origin, flattened to the floor. A dot product above 0.95 allows a turn of about 18
            // degrees.
            var toRing = Vector3.Normalize(-seat with { Y = 0 });
            Assert.True(Vector3.Dot(person.Transform.Forward, toRing) > 0.95f, $"{person.Name} at {seat} looks away from the ring");
            Assert.True(new Vector2(seat.X, seat.Z).Length() > RingModel.TopHalfSide + 1f, $"{person.Name} sits on the ring");
        }
    }

    [Fact]
    public void The_same_seed_seats_the_same_crowd()
    {
        using var game = Figures.Game();
        var a = game.Run(() => CrowdModel.Build(game.Context, 200).Select(c => (c.Transform.Position, c.Transform.Find("Body/Robe")!.SceneObject.GetComponent<MeshRenderer>()!.Material)).ToList());
        var b = game.Run(() => CrowdModel.Build(game.Context, 200).Select(c => (c.Transform.Position, c.Transform.Find("Body/Robe")!.SceneObject.GetComponent<MeshRenderer>()!.Material)).ToList());
        // Only the positions are compared for the other seed, so different robes alone would not
        // satisfy the test.
        var other = game.Run(() => CrowdModel.Build(game.Context, 200, seed: 7).Select(c => c.Transform.Position).ToList());

        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.Position), other);
    }

    [Fact]
    public void A_cheering_spectator_rises_and_throws_both_arms_up()
    {
        using var game = Figures.Game();
        var person = game.Run(() => SpectatorModel.Build(game.Context, null, "Spectator", ArenaPalette.Robes[1], ArenaPalette.Skin));
        // Measures the highest vertex of a part in the pose held at the time of the call. The
        // seated heights must therefore be stored before the cheering pose is applied.
        float Top(string part) => Figures.Vertices(person, n => n == part).Max(v => v.Y);

        game.Run(() => PoseApplier.Apply(person, CrowdPoses.Seated));
        var seatedHands = Top("Sleeve");
        var seatedHead = Top("Face");
        game.Run(() => PoseApplier.Apply(person, CrowdPoses.Cheering.Sample(0.5f)));

        Assert.True(Top("Sleeve") > Top("Face"), "the arms go above the head");
        Assert.True(Top("Sleeve") > seatedHands + 0.3f);
        Assert.True(Top("Face") > seatedHead + 0.05f, "the spectator rises off the cushion");
    }

    [Fact]
    public void The_ring_sand_and_straw_lie_on_the_ring_top_where_the_fighters_stand()
    {
        using var game = Figures.Game();
        var ring = game.Run(() => RingModel.Build(game.Context));

        var sand = Figures.Vertices(ring, n => n == "Sand").ToList();
        var top = Figures.Vertices(ring, n => n == "Top").Max(v => v.Y);
        var straw = Figures.Vertices(ring, n => n == "Straw").ToList();

        Assert.Equal(RingModel.RingTop, top, 2);
        // The sand is centred on the origin, so its largest X is its radius.
        Assert.Equal(RingModel.StrawRadius, sand.Max(v => v.X), 2);
        // Straw has width, so its vertices lie at varying distances; their mean is compared, and
        // to one decimal only.
        Assert.Equal(RingModel.StrawRadius, straw.Average(v => new Vector2(v.X, v.Z).Length()), 1);
    }
}
