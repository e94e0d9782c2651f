/*
 * Checks that poses and figures fit together: joint paths named by poses must exist in the built
 * models, and applying a pose must move the right joints and keep the feet on the clay. Each test
 * starts a headless game, builds figures inside its Run call, applies poses through PoseApplier
 * and then reads joint transforms or world-space vertices. A figure holds its last pose until the
 * next one is applied, so readings must be taken between the two.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Game.Tests.Content;

public class RigAndPoseTests
{
    /// <summary>
    /// Supplies one theory case per fighter, here and in the build tests. The number serves as a
    /// position in CharacterRoster.All, which works because the roster is kept in index order.
    /// </summary>
    public static TheoryData<int> Characters => [.. CharacterRoster.All.Select(c => c.Index)];

    /// <summary>Every pose the game has for wrestlers: the key poses, every key of every move, and the moves done with the other side.</summary>
    private static IEnumerable<FigurePose> WrestlerPoses() =>
        FighterPoses.All
            .Concat(FighterMoves.All.SelectMany(m => m.Keys.Select(k => k.Pose)))
            .Concat(FighterMoves.All.SelectMany(m => m.Mirrored(m.Name + "Mirrored").Keys.Select(k => k.Pose)));

    [Theory]
    [MemberData(nameof(Characters))]
    public void Every_wrestler_pose_names_only_joints_the_build_has(int index)
    {
        using var game = Figures.Game();
        var figure = game.Run(() => WrestlerModel.Build(game.Context, CharacterRoster.All[index]));

        // Gathers pose and path pairs before asserting, so a failure lists each bad joint once
        // instead of stopping at the first.
        var missing = WrestlerPoses()
            .SelectMany(p => p.Joints.Select(j => (FigurePose: p.Name, j.Path)))
            .Where(j => figure.Transform.Find(j.Path) is null)
            .Distinct()
            .ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void The_referee_has_the_wrestlers_rig_so_their_poses_and_his_own_move_him()
    {
        using var game = Figures.Game();
        var referee = game.Run(() => RefereeModel.Create(game.Context));

        Assert.All(Rig.Joints, path => Assert.NotNull(referee.Transform.Find(path)));
        // The loop needs no assertion: PoseApplier throws an ArgumentException when a pose names a
        // joint the figure lacks, and that fails the test.
        foreach (var pose in RefereePoses.All.Concat(WrestlerPoses()))
        {
            game.Run(() => PoseApplier.Apply(referee, pose));
        }

        // Finding the fan's joint isn't enough; some object there must also carry a mesh, or he
        // would hold nothing visible.
        Assert.NotNull(referee.Transform.Find(RefereeModel.Fan)?.SceneObject.GetComponentInChildren<MeshRenderer>());
    }

    [Fact]
    public void Every_crowd_pose_names_only_a_spectators_joints()
    {
        using var game = Figures.Game();
        var spectator = game.Run(() => SpectatorModel.Build(game.Context, null, "Spectator", ArenaPalette.Robes[0], ArenaPalette.Skin));
        // The poses inside the two crowd moves are added to the listed ones, so a key used only by
        // a move is checked too.
        var poses = CrowdPoses.All.Concat(new[] { CrowdPoses.Cheering, CrowdPoses.Clapping }.SelectMany(m => m.Keys.Select(k => k.Pose)));

        Assert.All(poses.SelectMany(p => p.Joints), j => Assert.NotNull(spectator.Transform.Find(j.Path)));
    }

    [Fact]
    public void All_five_builds_share_one_rig_whose_joints_carry_no_mesh_and_sit_where_the_layout_says()
    {
        using var game = Figures.Game();
        var figures = game.Run(() => CharacterRoster.All.Select(c => WrestlerModel.Build(game.Context, c)).ToList());

        foreach (var figure in figures)
        {
            var layout = figure.GetComponent<FigureRig>()!.Layout;
            // Compares order as well as content, so each build's layout must list the joints just
            // as Rig.Joints does.
            Assert.Equal(Rig.Joints, layout.Joints);
            foreach (var path in Rig.Joints)
            {
                var joint = figure.Transform.Find(path)!;
                // Joints only carry transforms; the visible parts hang below them as separate
                // objects.
                Assert.Null(joint.SceneObject.GetComponent<MeshRenderer>());
                Assert.Equal(layout.RestPosition(path), joint.LocalPosition);
                // No pose has been applied yet, so a fresh figure must have unturned joints at
                // their rest positions.
                Assert.Equal(Quaternion.Identity, joint.LocalRotation);
            }
        }

        // the same joint paths in the same tree, whatever the build
        var joints = figures.Select(f => Figures.Paths(f.Transform).Where(p => Rig.Joints.Contains(p)).ToList()).ToList();
        // Paths come out parent before child in sibling order, so this also catches a build that
        // adds the same joints in a different order.
        Assert.All(joints, j => Assert.Equal(joints[0], j));
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_grounded_pose_stands_or_lies_on_the_floor_and_nothing_sinks_through_it(int index)
    {
        using var game = Figures.Game();
        var figure = game.Run(() => WrestlerModel.Build(game.Context, CharacterRoster.All[index]));

        // The same figure goes through the poses one after another. This works because applying a
        // pose first returns the joints it doesn't name to rest, so nothing carries over.
        foreach (var pose in FighterPoses.All.Where(p => p.Grounded).Append(FigurePose.Rest()))
        {
            // Vertices are computed lazily, so Min has to run inside the same call, while this
            // pose is still the one applied.
            var lowest = game.Run(() =>
            {
                PoseApplier.Apply(figure, pose);
                return Figures.Vertices(figure).Min(v => v.Y);
            });

            // soles sit a finger's width into the clay; a figure floating or half sunk is a broken pose
            Assert.True(lowest is > -0.06f and < 0.03f, $"{CharacterRoster.All[index].Name} in {pose.Name}: lowest point at {lowest:0.000}");
        }
    }

    [Fact]
    public void An_airborne_pose_keeps_the_body_where_its_offset_puts_it()
    {
        using var game = Figures.Game();
        var figure = game.Run(() => WrestlerModel.Build(game.Context, CharacterRoster.Daichi));
        // The body's expected place is its rest position plus the pose's own offset, with no
        // correction towards the floor as a grounded pose would need.
        var rest = figure.GetComponent<FigureRig>()!.Layout.RestPosition(Rig.Body);
        FighterPoses.SlammedAirborne.TryGet(Rig.Body, out var body);

        game.Run(() => PoseApplier.Apply(figure, FighterPoses.SlammedAirborne));

        Assert.False(FighterPoses.SlammedAirborne.Grounded);
        Assert.Equal(rest + body.Offset, figure.Transform.Find(Rig.Body)!.LocalPosition);
        Assert.True(game.Run(() => Figures.Vertices(figure).Min(v => v.Y)) > 0.2f, "a thrown wrestler is off the floor");
    }

    [Fact]
    public void Applying_a_pose_turns_the_joints_it_names_and_returns_the_others_to_rest()
    {
        using var game = Figures.Game();
        var figure = game.Run(() => WrestlerModel.Build(game.Context, CharacterRoster.Hiro));
        var rig = figure.GetComponent<FigureRig>()!;

        game.Run(() => PoseApplier.Apply(figure, FighterPoses.Punch1Strike));
        FighterPoses.Punch1Strike.TryGet(Rig.ArmR, out var arm);
        var turned = figure.Transform.Find(Rig.ArmR)!.LocalRotation;
        // A quaternion and its negative describe the same turn, so the absolute dot product is
        // compared; a value near 1 means the two rotations agree.
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(arm.Rotation), turned)) > 0.9999f);

        // This second pose names only the head, so the arm turned by the strike must go back to
        // its rest rotation and position.
        game.Run(() => PoseApplier.Apply(figure, FigurePose.Rest().Turn(Rig.Head, 20)));

        Assert.Equal(Quaternion.Identity, figure.Transform.Find(Rig.ArmR)!.LocalRotation);
        Assert.Equal(rig.Layout.RestPosition(Rig.ArmR), figure.Transform.Find(Rig.ArmR)!.LocalPosition);
        Assert.NotEqual(Quaternion.Identity, figure.Transform.Find(Rig.Head)!.LocalRotation);
    }

    [Fact]
    public void The_strike_of_a_right_thrust_puts_the_right_hand_far_in_front_and_the_mirrored_one_the_left()
    {
        using var game = Figures.Game();
        var figure = game.Run(() => WrestlerModel.Build(game.Context, CharacterRoster.Kenta));
        // Reads the world position at the moment of the call, so each value must be stored before
        // the next pose is applied.
        Vector3 Hand(string path) => figure.Transform.Find(path)!.Position;

        game.Run(() => PoseApplier.Apply(figure, FighterPoses.Stance));
        var restReach = Hand(Rig.HandR).Z;
        game.Run(() => PoseApplier.Apply(figure, FighterPoses.Punch1Strike));
        var right = Hand(Rig.HandR);
        var left = Hand(Rig.HandL);
        // This pose stays on the figure, so the hand positions read in the last two assertions
        // belong to the mirrored strike, while right and left were saved from the plain one.
        game.Run(() => PoseApplier.Apply(figure, FighterPoses.Punch1Strike.Mirrored("LeftThrust")));

        Assert.True(right.Z > restReach + 0.4f, $"the thrust reaches {right.Z:0.00}, the crouch {restReach:0.00}");
        Assert.True(right.Z > left.Z + 0.4f);
        Assert.Equal(right.Z, Hand(Rig.HandL).Z, 3);
        // The figure stands at the origin, so mirroring flips the sign of X and leaves the forward
        // reach along Z unchanged.
        Assert.Equal(-right.X, Hand(Rig.HandL).X, 3);
    }

    [Fact]
    public void A_pose_that_names_a_joint_the_figure_lacks_is_refused()
    {
        using var game = Figures.Game();
        var spectator = game.Run(() => SpectatorModel.Build(game.Context, null, "Spectator", ArenaPalette.Robes[0], ArenaPalette.Skin));
        // An object with no figure on it at all must be refused in the same way as a figure with
        // the wrong joints.
        var plain = game.Run(() => new SceneObject(game.Context, "Plain"));

        var wrong = Assert.Throws<ArgumentException>(() => game.Run(() => PoseApplier.Apply(spectator, FighterPoses.Stance)));
        // The message has to name the pose, so a bad pose can be found from the error alone.
        Assert.Contains("Stance", wrong.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => game.Run(() => PoseApplier.Apply(plain, CrowdPoses.Cheer)));
    }

    [Theory]
    [InlineData(Rig.ArmL, Rig.ArmR)]
    [InlineData(Rig.HandR, Rig.HandL)]
    [InlineData(Rig.FootL, Rig.FootR)]
    [InlineData(Rig.Torso, Rig.Torso)]
    [InlineData(Rig.Belly, Rig.Belly)]
    public void Mirroring_swaps_the_sides_of_a_path_and_leaves_the_middle_line(string path, string mirrored)
    {
        Assert.Equal(mirrored, Rig.Mirror(path));
        Assert.Equal(path, Rig.Mirror(mirrored));
    }

    [Fact]
    public void A_pose_mirrored_twice_is_the_pose_again()
    {
        foreach (var pose in FighterPoses.All)
        {
            var twice = pose.Mirrored("a").Mirrored("b");
            // Both lists are sorted by path because mirroring may change the order of the joints;
            // only their content has to survive the round trip.
            Assert.Equal(pose.Joints.OrderBy(j => j.Path), twice.Joints.OrderBy(j => j.Path));
        }
    }
}
