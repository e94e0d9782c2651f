using System.Numerics;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Game.Tests.Content;

public class WrestlerBuildTests
{
    private static List<(Character Character, List<Vector3> Body, List<Vector3> Belly)> StandingFigures()
    {
        using var game = Figures.Game();
        return game.Run(() => CharacterRoster.All.Select(c =>
        {
            var figure = WrestlerModel.Build(game.Context, c);
            PoseApplier.Apply(figure, FigurePose.Rest());

            // the knot is a matter of style, not of height
            var body = Figures.Vertices(figure, name => name is not ("Topknot" or "KnotTie")).ToList();
            var belly = Figures.Vertices(figure, name => name == "Paunch").ToList();
            return (c, body, belly);
        }).ToList());
    }

    [Fact]
    public void Taller_fighters_stand_taller_and_heavier_ones_are_wider_in_the_belly()
    {
        var figures = StandingFigures();

        var byHeight = figures.OrderBy(f => f.Character.Height).Select(f => f.Character.Name).ToList();
        var byStature = figures.OrderBy(f => f.Body.Max(v => v.Y)).Select(f => f.Character.Name).ToList();
        Assert.Equal(byHeight, byStature);

        var byWeight = figures.OrderBy(f => f.Character.Weight).Select(f => f.Character.Name).ToList();
        var byGirth = figures.OrderBy(f => f.Belly.Max(v => v.X) - f.Belly.Min(v => v.X)).Select(f => f.Character.Name).ToList();
        Assert.Equal(byWeight, byGirth);

        // the differences show from the match camera: a third of a unit of height, a third more belly
        var statures = figures.Select(f => f.Body.Max(v => v.Y)).ToList();
        var girths = figures.Select(f => f.Belly.Max(v => v.X) - f.Belly.Min(v => v.X)).ToList();
        Assert.True(statures.Max() - statures.Min() > 0.3f, $"statures {string.Join(", ", statures)}");
        Assert.True(girths.Max() / girths.Min() > 1.3f, $"belly widths {string.Join(", ", girths)}");
    }

    [Fact]
    public void Every_figure_stands_on_its_origin_facing_forward()
    {
        using var game = Figures.Game();
        foreach (var character in CharacterRoster.All)
        {
            var figure = game.Run(() => WrestlerModel.Build(game.Context, character));
            var all = Figures.Vertices(figure).ToList();
            var nose = Figures.Vertices(figure, n => n == "Nose").Average(v => v.Z);
            var knot = Figures.Vertices(figure, n => n == "Knot").Average(v => v.Z);

            Assert.InRange(all.Min(v => v.Y), -0.05f, 0.01f);
            Assert.InRange(all.Average(v => v.X), -0.05f, 0.05f);
            Assert.True(nose > 0.1f, $"{character.Name}'s face looks along {nose:0.00}");
            Assert.True(knot < 0f, $"{character.Name}'s belt knot is at the back");
        }
    }

    [Fact]
    public void The_five_wear_clearly_different_belts_and_skins_and_make_different_faces()
    {
        var looks = CharacterRoster.All.Select(c => c.Look).ToList();

        for (var a = 0; a < looks.Count; a++)
        {
            for (var b = a + 1; b < looks.Count; b++)
            {
                var belts = Vector4.Distance(looks[a].Belt.Color, looks[b].Belt.Color);
                Assert.True(belts > 0.2f, $"{CharacterRoster.All[a].Name} and {CharacterRoster.All[b].Name} wear belts {belts:0.00} apart");
                Assert.NotEqual(looks[a].Skin.Color, looks[b].Skin.Color);
                Assert.NotEqual((looks[a].BrowTilt, looks[a].MouthCurve), (looks[b].BrowTilt, looks[b].MouthCurve));
            }
        }
    }

    [Fact]
    public void The_roster_is_in_index_order_and_knows_no_sixth_fighter()
    {
        Assert.Equal(Enumerable.Range(0, 5), CharacterRoster.All.Select(c => c.Index));
        Assert.Same(CharacterRoster.Ryu, CharacterRoster.Find(4));
        Assert.Null(CharacterRoster.Find(5));
        Assert.Null(CharacterRoster.Find(-1));
    }
}
