/*
 * Checks what an animator writes into a small figure of scene objects: rotation, position, scale,
 * picture and active flag. The constructor builds the figure inside an entered game context with
 * known rest values, each test then assigns a controller, usually from Fighter, and drives it with
 * parameters, Play, CrossFade or Rebind. Step advances the context by one frame, after which the
 * test reads the parts' transforms and the face's sprite. The expected numbers come from two
 * shared poses whose keyed parts overlap only in the right arm, so a blend between two keys and a
 * return to rest can be told apart.
 */
using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Engine.Tests.Animation;

public class AnimatorPoseTests : IDisposable
{
    /// <summary>
    /// The rest rotation is deliberately not zero, so a part handed back to its rest value differs
    /// from one that was merely reset to no rotation.
    /// </summary>
    private static readonly Vector3 _armRest = new(0f, 0f, -10f);
    /// <summary>
    /// Keys the arm and the body. The body is missing from the jab, so its height shows how a part
    /// behaves when only the state being left keys it.
    /// </summary>
    private static readonly Pose _guard = Pose.Empty.Rotate("Body/ArmR", new Vector3(-40f, 0f, 0f)).Move("Body", new Vector3(0f, 1f, 0f));
    /// <summary>
    /// Keys the same arm and also the head's scale, which the guard leaves out. Together the two
    /// poses touch three properties: arm rotation, body position and head scale.
    /// </summary>
    private static readonly Pose _jab = Pose.Empty.Rotate("Body/ArmR", new Vector3(-90f, 0f, 0f)).Scale("Body/Head", 1.2f);
    private static readonly AnimationClip _idle = new AnimationClipBuilder("idle", 1f, loop: true).Key(0f, _guard).Build();
    /// <summary>
    /// The event lies at 0.5 s of a 1 s clip, so steps that add up to less than 0.5 s in the punch
    /// must not fire it.
    /// </summary>
    private static readonly AnimationClip _punch = new AnimationClipBuilder("1punch", 1f).Key(0f, _jab).Event(0.5f, "Mid").Build();

    private readonly GameContext _context = new();
    private readonly GameContext.Scope _scope;
    private readonly SceneObject _fighter;
    private readonly Transform _body;
    private readonly Transform _arm;
    private readonly Transform _head;
    private readonly Picture _face;
    private readonly AnimatorRig.EventProbe _probe;

    public AnimatorPoseTests()
    {
        // Several tests step half a second or a whole second in one frame and need that time to
        // reach the animator uncut, so the cap is raised far above any step used here.
        _context.Time.MaximumDeltaTime = 100f;
        // Scene objects are created without naming a context, so the scope has to be entered
        // first. It stays open until Dispose because tests may build further parts, as the rebind
        // test does with its second arm.
        _scope = _context.Enter();
        _fighter = new SceneObject("fighter");
        _probe = _fighter.AddComponent<AnimatorRig.EventProbe>();
        Animator = _fighter.AddComponent<Animator>();
        var body = new SceneObject("Body", _fighter);
        var arm = new SceneObject("ArmR", body);
        // Rest values are set before any controller is assigned, since later tests expect parts to
        // return to exactly what they held at that point.
        arm.Transform.LocalEulerAngles = _armRest;
        var head = new SceneObject("Head", body);
        var face = new SceneObject("Face", head);
        _face = face.AddComponent<Picture>();
        _face.SpriteId = "face_calm";
        (_body, _arm, _head) = (body.Transform, arm.Transform, head.Transform);
    }

    private Animator Animator { get; }

    /// <summary>
    /// The query is lazy and runs over the log again at each use, so an assertion sees errors
    /// logged right up to that moment.
    /// </summary>
    private IEnumerable<string> Errors => _context.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        // Leaves the scope before the context it belongs to is disposed, the reverse of the order
        // in the constructor.
        _scope.Dispose();
        _context.Dispose();
    }

    private void Step(float seconds) => _context.Step(seconds);

    /// <summary>Idle and a punch on the base layer, a reaction layer above with an empty state.</summary>
    private static AnimatorController Fighter(float fade = 0.4f, float reactionWeight = 1f, AnimationClip? reaction = null)
    {
        var builder = new AnimatorControllerBuilder("fighter").AddBool("1punch");
        // Idle is added first and is the state the layer starts in; the tests rely on that without
        // ever selecting it.
        var layer = builder.AddLayer("Base").AddState("Idle", _idle).AddState("Punch", _punch);
        layer.AddTransition("Idle", "Punch").IfTrue("1punch").WithDuration(fade);
        layer.AddTransition("Punch", "Idle").IfFalse("1punch").WithDuration(fade);
        // Becomes layer 1, the index the tests pass to Play, CrossFade and SetLayerWeight. Its
        // starting state has no clip, so the layer adds nothing until a reaction is played.
        var reactions = builder.AddLayer("Reactions", reactionWeight).AddState("Empty");
        if (reaction is not null)
        {
            reactions.AddState("HitReaction", reaction);
            // No transition leads into HitReaction, so a test must enter it by hand. It leaves by
            // itself when its clip ends, fading out over 0.2 s.
            reactions.AddTransition("HitReaction", "Empty").AtExitTime(1f).WithDuration(0.2f);
        }

        return builder.Build();
    }

    [Fact]
    public void A_state_poses_the_parts_its_clip_animates_in_the_frame_it_plays_and_leaves_the_others()
    {
        Animator.Controller = Fighter();
        Assert.Equal(1f, _body.LocalScale.X);
        Step(0.1f);

        PoseAssert.Rotation(new Vector3(-40f, 0f, 0f), _arm.LocalRotation);
        PoseAssert.Vector(new Vector3(0f, 1f, 0f), _body.LocalPosition);
        PoseAssert.Vector(Vector3.One, _head.LocalScale);
        // The count covers the whole controller, not just the state playing: the head's scale is
        // included although only the punch keys it.
        Assert.Equal(3, Animator.PosedPropertyCount);

        Animator.SetBool("1punch", true);
        // Exactly the default fade length, so the cross fade is complete by the end of this one
        // frame and the punch shows at full strength.
        Step(0.4f);
        PoseAssert.Rotation(new Vector3(-90f, 0f, 0f), _arm.LocalRotation);
        PoseAssert.Vector(new Vector3(1.2f), _head.LocalScale);

        // the punch does not key the body: it is back at rest, as the figure was built
        PoseAssert.Vector(Vector3.Zero, _body.LocalPosition);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Progress is the time since the fade began divided by 0.4 s and capped at 1. After 0.1 s it
    /// is 0.25, which gives an arm pitch of -52.5, a body height of 0.75 and a head scale of 1.05.
    /// The 1 s row shows that the pose stays put once the fade is over.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.25f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.3f, 0.75f)]
    [InlineData(0.4f, 1f)]
    [InlineData(1f, 1f)]
    public void A_cross_fade_blends_the_pose_by_its_progress(float seconds, float progress)
    {
        Animator.Controller = Fighter(fade: 0.4f);
        Step(0.1f);
        Animator.SetBool("1punch", true);
        Step(seconds);

        Assert.Equal(progress < 1f, Animator.IsInTransition());
        // Both states key the arm, so it travels the 50 degrees from -40 to -90 directly and never
        // passes through its rest rotation.
        PoseAssert.Rotation(new Vector3(-40f - (50f * progress), 0f, 0f), _arm.LocalRotation);

        // keyed by the idle only: from its pose towards rest; keyed by the punch only: from rest towards its pose
        PoseAssert.Vector(new Vector3(0f, 1f - progress, 0f), _body.LocalPosition);
        PoseAssert.Vector(new Vector3(1f + (0.2f * progress)), _head.LocalScale);
    }

    [Fact]
    public void Events_keep_firing_from_a_clip_that_poses()
    {
        Animator.Controller = Fighter(fade: 0f);
        Animator.SetBool("1punch", true);
        // With no fade the punch starts at the beginning of this frame and reaches 0.4 s, just
        // short of the event; the next step crosses 0.5 s and fires it once.
        Step(0.4f);
        Assert.Empty(_probe.Calls);
        Step(0.2f);
        Assert.Equal(["Mid"], _probe.Calls);
        PoseAssert.Rotation(new Vector3(-90f, 0f, 0f), _arm.LocalRotation);
    }

    /// <summary>
    /// Weight scales the distance from the base layer's value to the reaction's. For the arm that
    /// is 60 degrees, from -40 to 20, so a weight of 0.25 gives -25. A picture cannot be mixed, so
    /// it switches over as a whole once the weight reaches 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void An_override_layer_is_laid_over_the_layers_below_by_its_weight(float weight)
    {
        var reaction = new AnimationClipBuilder("hit reaction", 1f)
            .Rotate("Body/ArmR", 0f, new Vector3(20f, 0f, 0f))
            .Move("Body/Head", 0f, new Vector3(0f, 0f, -0.4f))
            .Picture("Body/Head/Face", 0f, "face_hit")
            .Build();
        Animator.Controller = Fighter(reaction: reaction);
        // Replaces the weight of 1 that the Reactions layer was built with.
        Animator.SetLayerWeight(1, weight);
        Step(0.1f);

        // in its empty state the layer changes nothing, whatever its weight
        PoseAssert.Rotation(new Vector3(-40f, 0f, 0f), _arm.LocalRotation);

        Animator.Play("HitReaction", 1);
        Step(0.1f);
        PoseAssert.Rotation(new Vector3(-40f + (60f * weight), 0f, 0f), _arm.LocalRotation);
        PoseAssert.Vector(new Vector3(0f, 0f, -0.4f * weight), _head.LocalPosition);
        Assert.Equal(weight >= 0.5f ? "face_hit" : "face_calm", _face.SpriteId);

        // fading back to its empty state hands the parts back to the base layer
        Step(1f);
        // The reaction had played 0.1 s, so the 1 s frame before this one finishes its clip after
        // 0.9 s and spends the last 0.1 s in the fade. These 0.2 s more than cover the rest of it.
        Step(0.2f);
        Assert.True(Animator.IsInState("Empty", 1));
        PoseAssert.Rotation(new Vector3(-40f, 0f, 0f), _arm.LocalRotation);
        PoseAssert.Vector(Vector3.Zero, _head.LocalPosition);
        Assert.Equal("face_calm", _face.SpriteId);
    }

    /// <summary>
    /// Progress is time over the 0.2 s fade. The empty state has no pose of its own, so the blend
    /// starts at the base layer's -40 degrees: after 0.05 s the arm has covered a quarter of the 60
    /// degrees and stands at -25.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.25f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.2f, 1f)]
    public void A_cross_fade_into_a_reaction_blends_from_what_the_layers_below_show(float seconds, float progress)
    {
        var reaction = new AnimationClipBuilder("hit reaction", 1f).Rotate("Body/ArmR", 0f, new Vector3(20f, 0f, 0f)).Build();
        Animator.Controller = Fighter(reaction: reaction);
        Step(0.1f);

        Animator.CrossFade("HitReaction", 0.2f, 1);
        // The destination counts as the current state as soon as CrossFade returns, before any
        // frame has run.
        Assert.True(Animator.IsInState("HitReaction", 1));
        Step(seconds);

        Assert.Equal(progress < 1f, Animator.IsInTransition(1));
        PoseAssert.Rotation(new Vector3(-40f + (60f * progress), 0f, 0f), _arm.LocalRotation);
    }

    [Fact]
    public void A_cross_fade_lets_the_state_it_leaves_fire_its_events_while_it_fades_and_a_current_state_keeps_playing()
    {
        Animator.Controller = Fighter(fade: 0f);
        Animator.SetBool("1punch", true);
        Step(0.4f);
        Animator.CrossFade("Idle", 0.3f);
        // Takes the outgoing punch from 0.4 s to 0.6 s, across its event at 0.5 s, while the 0.3 s
        // fade is still running. The punch bool is still true, but the transition back to Punch
        // has to wait for the fade to end.
        Step(0.2f);

        Assert.Equal(["Mid"], _probe.Calls);
        Assert.True(Animator.IsInState("Idle"));
        Assert.True(Animator.IsInTransition());

        // Idle is already current, so this request must not restart it: 0.2 s from the earlier
        // frame plus 0.05 s give 0.25 of its 1 s clip.
        Animator.CrossFade("Idle", 0.3f);
        Step(0.05f);
        Assert.Equal(0.25f, Animator.GetNormalizedTime(), 3);
    }

    [Fact]
    public void Rebind_keeps_posing_the_same_parts_and_finds_a_part_built_anew_under_the_same_path()
    {
        Animator.Controller = Fighter(fade: 0f);
        Animator.SetBool("1punch", true);
        Step(0.1f);
        // Also puts the parameters back to their defaults. Were the punch bool still true, the
        // next frame would go straight to Punch and the arm would not show the guard.
        Animator.Rebind();
        Step(0.1f);
        PoseAssert.Rotation(new Vector3(-40f, 0f, 0f), _arm.LocalRotation);
        Assert.Equal(3, Animator.PosedPropertyCount);

        // a new arm under the old one's path: the rebind poses it, and the old one is left as it was
        _arm.SceneObject.Name = "OldArmR";
        var arm = new SceneObject("ArmR", _body.SceneObject).Transform;
        Animator.Rebind();
        Step(0.1f);

        PoseAssert.Rotation(new Vector3(-40f, 0f, 0f), arm.LocalRotation);
        Animator.SetBool("1punch", true);
        Step(0.1f);
        PoseAssert.Rotation(new Vector3(-90f, 0f, 0f), arm.LocalRotation);
        // The old arm is back at its built rest rotation, not stuck in the last pose it was given
        // before the rebind.
        PoseAssert.Rotation(_armRest, _arm.LocalRotation);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Rebind_notices_a_part_that_went_missing_and_one_that_came()
    {
        Animator.Controller = Fighter(fade: 0f);
        Step(0.1f);
        // With the arm renamed, its path leads nowhere. The rebind logs an error naming that path
        // and drops the property, leaving body position and head scale.
        _arm.SceneObject.Name = "Elsewhere";
        Animator.Rebind();
        Step(0.1f);
        Assert.Contains(Errors, e => e.Contains("'Body/ArmR'", StringComparison.Ordinal));
        Assert.Equal(2, Animator.PosedPropertyCount);

        _arm.SceneObject.Name = "ArmR";
        Animator.Rebind();
        Step(0.1f);
        Assert.Equal(3, Animator.PosedPropertyCount);
        PoseAssert.Rotation(new Vector3(-40f, 0f, 0f), _arm.LocalRotation);
    }

    [Fact]
    public void The_picture_and_active_flag_curves_step_and_go_back_to_rest_when_no_state_keys_them()
    {
        // Both curves change at 0.5 s of a 1 s loop, so the tests below can tell which half of the
        // loop is showing.
        var dizzy = new AnimationClipBuilder("dizzi", 1f, loop: true)
            .Picture("Body/Head/Face", 0f, "face_dizzy").Picture("Body/Head/Face", 0.5f, "face_dizzy_2")
            .SetActive("Body/ArmR", 0f, true).SetActive("Body/ArmR", 0.5f, false)
            .Build();
        var builder = new AnimatorControllerBuilder("fighter").AddBool("dizzi");
        var layer = builder.AddLayer("Base").AddState("Idle", _idle).AddState("Dizzy", dizzy);
        layer.AddTransition("Idle", "Dizzy").IfTrue("dizzi").WithDuration(0.2f);
        layer.AddTransition("Dizzy", "Idle").IfFalse("dizzi").WithDuration(0.2f);
        Animator.Controller = builder.Build();
        Step(0.1f);

        Animator.SetBool("dizzi", true);
        // At 0.09 s of a 0.2 s fade progress is 0.45, so the old picture still shows. The next
        // 0.02 s bring it to 0.55, past the halfway point where a stepped value switches.
        Step(0.09f);
        Assert.Equal("face_calm", _face.SpriteId);
        Step(0.02f);
        Assert.Equal("face_dizzy", _face.SpriteId);
        Assert.True(_arm.SceneObject.ActiveSelf);

        // Dizzy has played 0.11 s since its fade began, so this takes it to 0.51 s, just past its
        // second keys.
        Step(0.4f);
        Assert.Equal("face_dizzy_2", _face.SpriteId);
        Assert.False(_arm.SceneObject.ActiveSelf);

        // the loop wraps to its first keys
        Step(0.5f);
        Assert.Equal("face_dizzy", _face.SpriteId);
        Assert.True(_arm.SceneObject.ActiveSelf);
        Step(0.5f);
        Assert.False(_arm.SceneObject.ActiveSelf);

        Animator.SetBool("dizzi", false);
        // Covers the full fade back. Idle keys neither the picture nor the flag, so both return to
        // the values the figure was built with and the hidden arm is active again.
        Step(0.2f);
        Assert.Equal("face_calm", _face.SpriteId);
        Assert.True(_arm.SceneObject.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Rebind_poses_the_default_state_at_once_even_when_the_animator_is_then_switched_off()
    {
        Animator.Controller = Fighter(fade: 0f);
        Animator.SetBool("1punch", true);
        Step(0.1f);
        PoseAssert.Vector(new Vector3(1.2f), _head.LocalScale);

        Animator.Rebind();
        // Switched off before another frame runs, so the guard pose asserted below can only have
        // been written by Rebind itself.
        Animator.Enabled = false;
        Step(0.1f);

        Assert.True(Animator.IsInState("Idle"));
        PoseAssert.Rotation(new Vector3(-40f, 0f, 0f), _arm.LocalRotation);

        // the head's rest is the built one, not the punch pose it had when rebound
        PoseAssert.Vector(Vector3.One, _head.LocalScale);
    }

    [Fact]
    public void A_new_controller_hands_back_the_parts_it_no_longer_poses()
    {
        Animator.Controller = Fighter(fade: 0f);
        Animator.SetBool("1punch", true);
        Step(0.1f);
        PoseAssert.Vector(new Vector3(1.2f), _head.LocalScale);

        // Keys nothing but the arm, so the head's scale belongs to no curve of the new controller
        // and has to go back to 1.
        var wave = new AnimationClipBuilder("wave", 1f).Rotate("Body/ArmR", 0f, new Vector3(0f, 0f, 90f)).Build();
        var other = new AnimatorControllerBuilder("referee");
        other.AddLayer("Base").AddState("Wave", wave);
        Animator.Controller = other.Build();
        Step(0.1f);

        PoseAssert.Rotation(new Vector3(0f, 0f, 90f), _arm.LocalRotation);
        PoseAssert.Vector(Vector3.One, _head.LocalScale);

        // No step follows: clearing the controller restores the rest values during the assignment.
        Animator.Controller = null;
        PoseAssert.Rotation(_armRest, _arm.LocalRotation);
    }

    [Fact]
    public void A_part_that_is_not_there_is_reported_once_and_the_other_parts_are_still_posed()
    {
        // The first curve names a part that does not exist, the second a part that exists but has
        // no picture, since that component sits on Face. The third is valid and has to work in
        // spite of them.
        var clip = new AnimationClipBuilder("idle", 1f, loop: true)
            .Rotate("Body/ArmX", 0f, new Vector3(10f, 0f, 0f))
            .Picture("Body/Head", 0f, "face_hit")
            .Rotate("Body/ArmR", 0f, new Vector3(-30f, 0f, 0f))
            .Build();
        var builder = new AnimatorControllerBuilder("fighter");
        builder.AddLayer("Base").AddState("Idle", clip);
        Animator.Controller = builder.Build();
        Step(0.1f);
        // A second binding meets the same two problems again, yet the log must still hold exactly
        // one error for each.
        Animator.Rebind();
        Step(0.1f);

        Assert.Collection(
            Errors,
            e => Assert.Contains("'Body/ArmX'", e),
            e => Assert.Contains("'Body/Head', which has no picture widget", e));
        PoseAssert.Rotation(new Vector3(-30f, 0f, 0f), _arm.LocalRotation);
    }

    [Fact]
    public void A_destroyed_part_is_left_alone_and_the_rest_of_the_figure_goes_on()
    {
        Animator.Controller = Fighter(fade: 0f);
        Step(0.1f);
        _head.SceneObject.Destroy();
        // The punch keys the scale of the head that was just destroyed, so the next two frames
        // have a curve whose target is gone. That must neither log an error nor stop the arm.
        Animator.SetBool("1punch", true);
        Step(0.1f);
        Step(0.1f);

        PoseAssert.Rotation(new Vector3(-90f, 0f, 0f), _arm.LocalRotation);
        Assert.Empty(Errors);
    }
}
