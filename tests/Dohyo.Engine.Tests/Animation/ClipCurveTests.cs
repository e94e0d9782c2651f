/*
 * Checks animation clips on their own, with no animator or scene: keys go into an
 * AnimationClipBuilder, Build turns them into one curve for each path and property, and the tests
 * evaluate those curves at chosen times. Positions, rotations and scales are interpolated, while
 * the active flag and the picture hold their last key. The final tests cover event order and the
 * keys the builder refuses.
 */
using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Tweening;

namespace Dohyo.Engine.Tests.Animation;

public class ClipCurveTests
{
    /// <summary>
    /// Fails when no curve matches and also when several do, so each lookup confirms that the keys
    /// of one property were gathered into a single curve.
    /// </summary>
    private static ClipCurve Curve(AnimationClip clip, string path, AnimatedProperty property) =>
        Assert.Single(clip.Curves, c => c.Path == path && c.Property == property);

    /// <summary>
    /// Times before 0.1 hold the first key and times after 0.8 the last. In between, 0.65 lies
    /// halfway from 2 to -4 and gives -1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.65f, -1f)]
    [InlineData(0.8f, -4f)]
    [InlineData(1f, -4f)]
    public void Positions_move_linearly_from_key_to_key_and_hold_outside_the_keys(float time, float expectedY)
    {
        var clip = new AnimationClipBuilder("bob", 1f)
            .Move("Body", 0.1f, new Vector3(0f, 0f, 0f))
            .Move("Body", 0.5f, new Vector3(0f, 2f, 0f))
            .Move("Body", 0.8f, new Vector3(0f, -4f, 0f))
            .Build();

        Assert.Equal(expectedY, Curve(clip, "Body", AnimatedProperty.LocalPosition).EvaluateVector(time).Y, 4);
    }

    /// <summary>
    /// The last key, 180 degrees of both yaw and roll, is the same orientation as a pitch of -180,
    /// only 90 degrees on from the middle key. Halfway there the pitch is -135, whereas mixing the
    /// three angles one by one would give (-45, 90, 90).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, -45f)]
    [InlineData(0.5f, -90f)]
    [InlineData(0.75f, -135f)]
    public void Rotations_turn_at_an_even_rate_along_the_shorter_arc(float time, float expectedPitch)
    {
        var clip = new AnimationClipBuilder("swing", 1f)
            .Rotate("Body/ArmR", 0f, Vector3.Zero)
            .Rotate("Body/ArmR", 0.5f, new Vector3(-90f, 0f, 0f))
            .Rotate("Body/ArmR", 1f, new Vector3(0f, 180f, 180f))
            .Build();

        var rotation = Curve(clip, "Body/ArmR", AnimatedProperty.LocalRotation).EvaluateRotation(time);
        PoseAssert.Rotation(new Vector3(expectedPitch, 0f, 0f), rotation);
    }

    /// <summary>
    /// An ease belongs to the key it is written on and shapes the stretch before it. Halfway to the
    /// second key OutQuad gives 1 - 0.5 * 0.5 = 0.75, so the scale is 1.75. The stretch after it is
    /// linear again and reads 1.5 at its middle.
    /// </summary>
    [Fact]
    public void A_key_ease_shapes_the_move_that_arrives_at_it()
    {
        var clip = new AnimationClipBuilder("jab", 1f)
            .Scale("Body", 0f, 1f)
            .Scale("Body", 0.5f, 2f, Ease.OutQuad)
            .Scale("Body", 1f, 1f)
            .Build();
        var curve = Curve(clip, "Body", AnimatedProperty.LocalScale);

        Assert.Equal(1.75f, curve.EvaluateVector(0.25f).X, 4);
        Assert.Equal(1.5f, curve.EvaluateVector(0.75f).X, 4);
    }

    /// <summary>
    /// A new value applies from the exact time of its key, so 0.29 still reads the old one and 0.3
    /// the new. A null picture is a real key and replaces the sprite before it. The 5 s row shows
    /// the last key holding beyond the clip's 1 s.
    /// </summary>
    [Theory]
    [InlineData(0f, true, "face_calm")]
    [InlineData(0.29f, true, "face_calm")]
    [InlineData(0.3f, false, "face_hit")]
    [InlineData(0.59f, false, "face_hit")]
    [InlineData(0.6f, true, null)]
    [InlineData(5f, true, null)]
    public void The_active_flag_and_the_picture_hold_each_key_until_the_next(float time, bool active, string? sprite)
    {
        var clip = new AnimationClipBuilder("hit", 1f)
            .SetActive("Body/ArmL", 0f, true).SetActive("Body/ArmL", 0.3f, false).SetActive("Body/ArmL", 0.6f, true)
            .Picture("Face", 0f, "face_calm").Picture("Face", 0.3f, "face_hit").Picture("Face", 0.6f, null)
            .Build();

        Assert.Equal(active, Curve(clip, "Body/ArmL", AnimatedProperty.Active).EvaluateActive(time));
        Assert.Equal(sprite, Curve(clip, "Face", AnimatedProperty.Picture).EvaluatePicture(time));
    }

    [Fact]
    public void A_key_pose_is_reused_and_a_key_written_again_at_its_time_replaces_that_part_of_it()
    {
        var guard = Pose.Empty
            .Rotate("Body/ArmL", new Vector3(-40f, 0f, 20f))
            .Rotate("Body/ArmR", new Vector3(-40f, 0f, -20f))
            .Move("Body", new Vector3(0f, 0.9f, 0f));
        // The separate Rotate at 0.2 s overwrites only the right arm's part of the guard keyed
        // there. That arm keeps three key times instead of four, and the left arm and body stay in
        // guard.
        var jab = new AnimationClipBuilder("1punch", 0.6f)
            .Key(0f, guard)
            .Key(0.2f, guard)
            .Rotate("Body/ArmR", 0.2f, new Vector3(-90f, 0f, 0f))
            .Key(0.6f, guard)
            .Build();
        // With lays the second pose over the guard: the left arm takes the new angle, while the
        // body keeps its height of 0.9.
        var block = new AnimationClipBuilder("Block", 0.5f).Key(0f, guard.With(Pose.Empty.Rotate("Body/ArmL", new Vector3(-100f, 0f, 0f)))).Build();

        Assert.Equal(3, jab.Curves.Count);
        var arm = Curve(jab, "Body/ArmR", AnimatedProperty.LocalRotation);
        Assert.Equal([0f, 0.2f, 0.6f], arm.KeyTimes);
        PoseAssert.Rotation(new Vector3(-90f, 0f, 0f), arm.EvaluateRotation(0.2f));
        PoseAssert.Rotation(new Vector3(-40f, 0f, 20f), Curve(jab, "Body/ArmL", AnimatedProperty.LocalRotation).EvaluateRotation(0.3f));
        PoseAssert.Rotation(new Vector3(-100f, 0f, 0f), Curve(block, "Body/ArmL", AnimatedProperty.LocalRotation).EvaluateRotation(0f));
        Assert.Equal(0.9f, Curve(block, "Body", AnimatedProperty.LocalPosition).EvaluateVector(0.4f).Y, 5);
    }

    [Fact]
    public void Events_are_authored_with_the_keys()
    {
        // Events are added out of order and come out sorted by time. The two at 0.3 s keep the
        // order they were written in, which puts Say at index 1.
        var clip = new AnimationClipBuilder("2kick", 0.8f)
            .Rotate("Body/LegR", 0.3f, new Vector3(-70f, 0f, 0f))
            .Event(0.8f, "Setboolfalse")
            .Event(0.3f, "ShowKickEffect")
            .Event(0.3f, "Say", "kiai")
            .Build();

        Assert.Equal(["ShowKickEffect", "Say", "Setboolfalse"], clip.Events.Select(e => e.FunctionName));
        Assert.Equal("kiai", clip.Events[1].StringParameter);
    }

    /// <summary>
    /// A path may not begin or end with a slash or contain an empty part, and a time must lie
    /// within the clip's 0 to 1 s. The exception comes from the Move call itself, before Build, and
    /// ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("/Body", 0f)]
    [InlineData("Body/", 0f)]
    [InlineData("Body//ArmL", 0f)]
    [InlineData("Body", -0.1f)]
    [InlineData("Body", 1.1f)]
    [InlineData("Body", float.NaN)]
    public void A_key_off_the_clip_or_on_a_malformed_path_is_refused(string path, float time)
    {
        var builder = new AnimationClipBuilder("idle", 1f);
        Assert.ThrowsAny<ArgumentException>(() => builder.Move(path, time, Vector3.One));
    }

    [Fact]
    public void A_key_that_is_not_a_finite_value_is_refused()
    {
        var builder = new AnimationClipBuilder("idle", 1f);
        // One component that is not a number is enough to refuse the whole vector, even with a
        // valid path and time. Throws demands exactly this exception type.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.Move("Body", 0f, new Vector3(float.NaN, 0f, 0f)));
    }
}
