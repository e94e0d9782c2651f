/*
 * Checks that the roster's numbers show in the built models: height, girth, colours, faces and the
 * anchor points used for blows and holds. The figures are measured from their world-space
 * vertices, picked out by part name such as Paunch or Palm, so renaming a model part breaks these
 * tests. Forward is positive Z and up is positive Y throughout.
 */
using System.Numerics;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Game.Tests.Content;

public class WrestlerBuildTests
{
    /// <summary>
    /// Measures each fighter at rest and returns plain lists. They are filled inside the Run call
    /// because the vertices are read lazily and the game is disposed when the method returns.
    /// </summary>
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

        // Sorting the names once by the roster's figure and once by the measured size makes any
        // pair in the wrong order show up as a difference between the lists.
        var byHeight = figures.OrderBy(f => f.Character.Height).Select(f => f.Character.Name).ToList();
        var byStature = figures.OrderBy(f => f.Body.Max(v => v.Y)).Select(f => f.Character.Name).ToList();
        Assert.Equal(byHeight, byStature);

        var byWeight = figures.OrderBy(f => f.Character.Weight).Select(f => f.Character.Name).ToList();
        // Girth is the width of the belly part from its leftmost to its rightmost vertex.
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
            // The names must match exactly, so Knot means the belt knot and leaves out the hair's
            // KnotTie.
            var nose = Figures.Vertices(figure, n => n == "Nose").Average(v => v.Z);
            var knot = Figures.Vertices(figure, n => n == "Knot").Average(v => v.Z);

            Assert.InRange(all.Min(v => v.Y), -0.05f, 0.01f);
            // An average X near zero means the figure is balanced about its middle and not shifted
            // to one side.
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
            // Starting after a compares each pair once and never a fighter with himself, which
            // makes ten pairs for five fighters.
            for (var b = a + 1; b < looks.Count; b++)
            {
                var belts = Vector4.Distance(looks[a].Belt.Color, looks[b].Belt.Color);
                Assert.True(belts > 0.2f, $"{CharacterRoster.All[a].Name} and {CharacterRoster.All[b].Name} wear belts {belts:0.00} apart");
                Assert.NotEqual(looks[a].Skin.Color, looks[b].Skin.Color);
                // Brow and mouth are compared as a pair, so two fighters may share one of them as
                // long as the other differs.
                Assert.NotEqual((looks[a].BrowTilt, looks[a].MouthCurve), (looks[b].BrowTilt, looks[b].MouthCurve));
            }
        }
    }

    [Fact]
    public void The_roster_is_in_index_order_and_knows_no_sixth_fighter()
    {
        // Other code and tests use a fighter's index as his position in the list, so the two must
        // stay equal.
        Assert.Equal(Enumerable.Range(0, 5), CharacterRoster.All.Select(c => c.Index));
        Assert.Same(CharacterRoster.Ryu, CharacterRoster.Find(4));
        Assert.Null(CharacterRoster.Find(5));
        Assert.Null(CharacterRoster.Find(-1));
    }

    [Theory]
    [MemberData(nameof(RigAndPoseTests.Characters), MemberType = typeof(RigAndPoseTests))]
    public void The_anchors_lie_where_the_posed_figure_puts_its_hand_foot_and_chest(int index)
    {
        var character = CharacterRoster.All[index];
        // The anchors are worked out from the character alone, without a model, so they can drift
        // from the poses; the measurements below tie the two together.
        var anchors = FighterAnchors.Of(character);
        using var game = Figures.Game();
        var figure = game.Run(() => WrestlerModel.Build(game.Context, character));
        // Applies the pose, then averages the vertices of one part. The search starts at the given
        // joint because left and right parts share a name such as Palm. It touches the scene, so
        // callers wrap it in game.Run.
        Vector3 Centre(FigurePose pose, string joint, string part)
        {
            PoseApplier.Apply(figure, pose);
            var points = Figures.Vertices(figure.Transform.Find(joint)!.SceneObject, n => n == part).ToList();
            return points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        }

        var thrustHand = game.Run(() => Centre(FighterPoses.Punch1Strike, Rig.HandR, "Palm"));
        var hookHand = game.Run(() => Centre(FighterPoses.Punch2Strike, Rig.HandL, "Palm"));
        var kickFoot = game.Run(() => Centre(FighterPoses.Kick1Extend, Rig.FootR, "Foot"));
        // The belly is measured in the fighting crouch, and its foremost point is what blows and
        // holds have to clear.
        var bellyFront = game.Run(() =>
        {
            PoseApplier.Apply(figure, FighterPoses.Stance);
            return Figures.Vertices(figure, n => n == "Paunch").Max(v => v.Z);
        });

        Assert.True(Vector3.Distance(thrustHand, anchors.PunchPosition) < 0.05f, $"{anchors.PunchPosition} against the hand at {thrustHand}");
        Assert.True(Vector3.Distance(hookHand, anchors.PunchPositionOtherHand) < 0.05f, $"{anchors.PunchPositionOtherHand} against the hand at {hookHand}");
        // The foot may be up to 0.15 away, three times the margin given to the hands.
        Assert.True(Vector3.Distance(kickFoot, anchors.KickPosition) < 0.15f, $"{anchors.KickPosition} against the foot at {kickFoot}");

        // blows land out past the wrestler's own belly, a kick lower than a thrust; a held opponent stands clear of it
        Assert.True(anchors.PunchPosition.Z > bellyFront + 0.2f && anchors.KickPosition.Z > bellyFront, $"{character.Name} punches to {anchors.PunchPosition}, kicks to {anchors.KickPosition}, belly at {bellyFront:0.00}");
        Assert.True(anchors.KickPosition.Y < anchors.PunchPosition.Y);
        Assert.True(anchors.GrabPosition.Z > bellyFront + 0.3f, $"{character.Name} holds at {anchors.GrabPosition}, his belly reaches {bellyFront:0.00}");
        var stature = WrestlerBuild.Of(character).Stature;
        // The camera's point of interest is judged relative to stature, so one range fits all
        // builds: for a figure 2 units tall it would allow heights from 0.8 to 1.6.
        Assert.InRange(anchors.FocusPoint.Y / stature, 0.4f, 0.8f);
    }
}
