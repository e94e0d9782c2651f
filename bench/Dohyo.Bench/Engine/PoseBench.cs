/*
 * Measures how fast the engine poses figures that all share one controller. Run reads the options,
 * builds the controller and the figures, steps the context to warm up, then steps it in timed
 * chunks and prints the rates. Wrestler builds one figure and gives it a Driver, whose Update
 * flips the animator's bools and trigger by frame count. The action names tie the parts together:
 * they name the controller's bools, states and clips, and the Driver sets them by hash.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Tweening;
using Dohyo.Engine.Ui;

namespace Dohyo.Bench.Engine;

/// <summary>
/// Poses many procedural figures per frame: each is a wrestler of 13 parts (a face picture
/// among them) whose animator has a dozen posed states (idle, walk, three punches, four kicks,
/// block, grab, dizzy) with cross-fades, and a reaction layer at half weight. Drivers change
/// the states every few frames, so fades are always under way. Reports frames per wall second,
/// posed properties written per second and bytes allocated per frame after warm-up.
/// </summary>
public sealed class PoseBench : IBenchmark
{
    /// <summary>
    /// Order matters: an entry's index picks the striking side and the size of the pose, and the
    /// last entry gets the dizzy face.
    /// </summary>
    private static readonly string[] _actions = ["1punch", "2punch", "3punch", "1kick", "2kick", "3kick", "4kick", "Blocking", "Grab", "dizzi"];

    public string Name => "pose";

    public string Description => "poses many animated figures per frame; options: --figures N --frames N --warmup N";

    /// <summary>
    /// Returns 0 after a full run, 1 when the engine logged an error, and 2 for an unknown option
    /// or a count out of range.
    /// </summary>
    public int Run(string[] args)
    {
        var figures = 200;
        var frames = 20_000;
        var warmup = 2_000;
        // Options are read in pairs, so a last argument without a value is ignored. The value is
        // parsed before the name is checked, so a non-number throws even for an unknown option.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--figures":
                    figures = value;
                    break;
                case "--frames":
                    frames = value;
                    break;
                case "--warmup":
                    warmup = value;
                    break;
                default:
                    Console.Error.WriteLine($"pose: unknown option '{args[i]}'");
                    return 2;
            }
        }

        if (figures <= 0 || frames <= 0 || warmup < 0)
        {
            Console.Error.WriteLine("pose: --figures and --frames must be positive, --warmup not negative");
            return 2;
        }

        using var context = new GameContext(new GameContextOptions { Seed = 11 });
        var controller = WrestlerController();
        var animators = new List<Animator>(figures);
        using (context.Enter())
        {
            for (var f = 0; f < figures; f++)
            {
                animators.Add(Wrestler(f, controller));
            }
        }

        const float FrameTime = 1f / 60f;
        // At least one step runs even with --warmup 0, before the posed properties are counted and
        // the timing starts.
        for (var i = 0; i < Math.Max(1, warmup); i++)
        {
            context.Step(FrameTime);
        }

        var properties = animators.Sum(a => a.PosedPropertyCount);
        Console.WriteLine($"pose: {figures} figures, {controller.Layers.Sum(l => l.States.Count)} states, {properties} posed properties; warmed up {warmup} frames");

        var chunks = 10;
        // 20,000 frames give ten chunks of 2,000. The division rounds down, so 25 frames give
        // twelve chunks of 2 and a last one of 1; below ten frames each chunk is a single frame.
        var perChunk = Math.Max(1, frames / chunks);
        var stepped = 0;
        long allocated = 0;
        var watch = new Stopwatch();
        while (stepped < frames)
        {
            var count = Math.Min(perChunk, frames - stepped);
            // The counter covers this thread only. It is read before the loop and again before the
            // progress line is printed, so the line's own strings are not charged to the frames.
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (var i = 0; i < count; i++)
            {
                context.Step(FrameTime);
            }

            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            stepped += count;
            Console.WriteLine($"pose: {stepped}/{frames} frames, {stepped / watch.Elapsed.TotalSeconds:0} fps so far");
        }

        // Checked before the summary, so a run with logged errors ends without a fps line.
        var errors = context.Log.Entries.Count(e => e.Level == LogLevel.Error);
        if (errors > 0)
        {
            Console.Error.WriteLine($"pose: the figures logged {errors} errors, first: {context.Log.Entries.First(e => e.Level == LogLevel.Error).Message}");
            return 1;
        }

        // Layer 0 is "Base", the first one the controller adds.
        var fading = animators.Count(a => a.IsInTransition(0));
        var fps = stepped / watch.Elapsed.TotalSeconds;
        Console.WriteLine($"pose: {fading} of {figures} base layers in a cross-fade at the end");
        Console.WriteLine($"pose: fps={fps:0} figures={figures} posed_properties={properties} properties_per_second={fps * properties:0} alloc_bytes_per_frame={allocated / stepped}");
        return 0;
    }

    /// <summary>
    /// A parent must stand before its children, because Wrestler looks the parent up by path while
    /// it creates each part.
    /// </summary>
    private static readonly string[] _parts =
    [
        "Body", "Body/Belly", "Body/Head", "Body/Head/Face", "Body/ArmL", "Body/ArmL/ForearmL", "Body/ArmR", "Body/ArmR/ForearmR",
        "LegL", "LegL/ShinL", "LegR", "LegR/ShinR", "Body/Belt",
    ];

    private static Animator Wrestler(int index, AnimatorController controller)
    {
        var root = new SceneObject($"wrestler {index}");
        // Lays the figures out in rows of twenty: index 43 stands at x 3, z 2.
        root.Transform.Position = new Vector3(index % 20, 0f, index / 20);
        foreach (var path in _parts)
        {
            var slash = path.LastIndexOf('/');
            // "LegL/ShinL" finds "LegL" and creates "ShinL" under it. A path without a slash hangs
            // from the root, and slash + 1 is then 0, which keeps the whole name.
            var parent = slash < 0 ? root : root.Transform.Find(path[..slash])!.SceneObject;
            var part = new SceneObject(path[(slash + 1)..], parent);
            if (part.Name == "Face")
            {
                part.AddComponent<Picture>().SpriteId = "face_calm";
            }
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        root.AddComponent<Driver>().Set(animator, index);
        return animator;
    }

    /// <summary>The shape of a wrestler's controller: every action a posed state entered on its bool and left when it clears.</summary>
    private static AnimatorController WrestlerController()
    {
        var stance = Pose.Empty
            .Move("Body", new Vector3(0f, 1f, 0f)).Rotate("Body", new Vector3(10f, 0f, 0f))
            .Rotate("Body/ArmL", new Vector3(-40f, 0f, 25f)).Rotate("Body/ArmL/ForearmL", new Vector3(-60f, 0f, 0f))
            .Rotate("Body/ArmR", new Vector3(-40f, 0f, -25f)).Rotate("Body/ArmR/ForearmR", new Vector3(-60f, 0f, 0f))
            .Rotate("LegL", new Vector3(-20f, 0f, 8f)).Rotate("LegL/ShinL", new Vector3(35f, 0f, 0f))
            .Rotate("LegR", new Vector3(-20f, 0f, -8f)).Rotate("LegR/ShinR", new Vector3(35f, 0f, 0f))
            .Scale("Body/Belly", 1f).Picture("Body/Head/Face", "face_calm");
        // Stance is used again below for every clip, so the code relies on these calls returning a
        // new pose and leaving stance as it was.
        var breathe = stance.Scale("Body/Belly", new Vector3(1.04f, 1.02f, 1.04f)).Move("Body", new Vector3(0f, 0.98f, 0f));

        var builder = new AnimatorControllerBuilder("bench wrestler").AddBool("iswalking").AddTrigger("hit");
        foreach (var action in _actions)
        {
            builder.AddBool(action);
        }

        var layer = builder.AddLayer("Base");
        layer.AddState("Idle", new AnimationClipBuilder("idle", 1.6f, loop: true).Key(0f, stance).Key(0.8f, breathe, Ease.InOutSine).Key(1.6f, stance, Ease.InOutSine).Build());
        // The legs swing in opposite directions at 0.2 and 0.6 s, and the stance at both ends lets
        // the loop close without a jump.
        var walk = new AnimationClipBuilder("walk", 0.8f, loop: true).Key(0f, stance)
            .Rotate("LegL", 0.2f, new Vector3(-45f, 0f, 8f)).Rotate("LegR", 0.2f, new Vector3(5f, 0f, -8f))
            .Key(0.4f, stance)
            .Rotate("LegL", 0.6f, new Vector3(5f, 0f, 8f)).Rotate("LegR", 0.6f, new Vector3(-45f, 0f, -8f))
            .Key(0.8f, stance).Build();
        layer.AddState("Walk", walk);
        layer.AddTransition("Idle", "Walk").IfTrue("iswalking").WithDuration(0.15f);
        layer.AddTransition("Walk", "Idle").IfFalse("iswalking").WithDuration(0.15f);
        // Actions are entered from Idle only, so a bool set during a walk waits until the walk has
        // ended.
        for (var a = 0; a < _actions.Length; a++)
        {
            var action = _actions[a];
            // Even indices strike with the right side, odd ones with the left. The last letter of
            // the arm's path completes the forearm's name, as in "Body/ArmR/ForearmR".
            var arm = a % 2 == 0 ? "Body/ArmR" : "Body/ArmL";
            var leg = a % 2 == 0 ? "LegR" : "LegL";
            // The angles grow with the index so that the strikes differ: for "1kick", index 3, the
            // arm goes to -81, the leg to -42 and the body turns by 15.
            var strike = stance
                .Rotate(arm, new Vector3(-90f + (a * 3f), 0f, 0f)).Rotate($"{arm}/Forearm{arm[^1]}", new Vector3(-5f, 0f, 0f))
                .Rotate(leg, new Vector3(-30f - (a * 4f), 0f, 0f)).Rotate("Body", new Vector3(14f, a * 5f, 0f))
                .Picture("Body/Head/Face", a == _actions.Length - 1 ? "face_dizzy" : "face_strike");
            // Lengths run from 0.5 s to 0.86 s, so the last key at 0.5 s fits even the shortest
            // clip.
            var clip = new AnimationClipBuilder(action, 0.5f + (a * 0.04f), loop: action is "Blocking" or "dizzi")
                .Key(0f, stance).Key(0.2f, strike, Ease.OutCubic).Key(0.5f, stance, Ease.InOutSine)
                .SetActive("Body/Belt", 0.1f, true)
                .Build();
            layer.AddState(action, clip);
            layer.AddTransition("Idle", action).IfTrue(action).WithDuration(0.1f);
            layer.AddTransition(action, "Idle").IfFalse(action).WithDuration(0.2f);
        }

        var reactions = builder.AddLayer("Reactions", 0.5f).AddState("None");
        reactions.AddState("HitReaction", new AnimationClipBuilder("hit reaction", 0.4f)
            .Rotate("Body", 0f, new Vector3(10f, 0f, 0f)).Rotate("Body", 0.1f, new Vector3(-15f, 0f, 5f), Ease.OutQuad).Rotate("Body", 0.4f, new Vector3(10f, 0f, 0f))
            .Rotate("Body/Head", 0.1f, new Vector3(-20f, 0f, 0f)).Picture("Body/Head/Face", 0.05f, "face_hit")
            .Build());
        // A hit can interrupt whatever this layer is doing; the way back to "None" needs no
        // parameter, only the exit time.
        reactions.AddAnyStateTransition("HitReaction").IfTrigger("hit");
        reactions.AddTransition("HitReaction", "None").AtExitTime(1f).WithDuration(0.15f);
        return builder.Build();
    }

    /// <summary>Starts an action, a walk or a hit every so often, as a fight would, from a fixed pattern.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Same order as _actions, so one index serves both.
        /// </summary>
        private static readonly int[] _actionHashes = [.. _actions.Select(Animator.StringToHash)];
        private static readonly int _walking = Animator.StringToHash("iswalking");
        private static readonly int _hit = Animator.StringToHash("hit");
        private Animator? _animator;
        private int _frame;
        /// <summary>
        /// Index of the action whose bool is set, or -1 when none is.
        /// </summary>
        private int _action = -1;

        /// <summary>
        /// Must be called before the first Update, which uses the animator without a null check.
        /// </summary>
        public void Set(Animator animator, int seed)
        {
            _animator = animator;
            // Staggers the figures: figure 0 first acts on its 41st update, figure 1 on its 34th.
            _frame = seed * 7;
        }

        protected override void Update()
        {
            var animator = _animator!;
            _frame++;
            // Beats alternate between setting a bool and clearing it, so an action is held for 41
            // frames, about 0.68 s at the bench's frame time.
            if (_frame % 41 == 0)
            {
                if (_action >= 0)
                {
                    animator.SetBool(_actionHashes[_action], false);
                    _action = -1;
                }
                else
                {
                    // Actions start on every second beat, so a figure keeps to odd or to even
                    // indices: figure 0 starts at frames 41, 123 and 205 with 1, 3 and 5, while
                    // figure 6 starts at 82 with 2.
                    _action = (_frame / 41) % _actionHashes.Length;
                    animator.SetBool(_actionHashes[_action], true);
                }
            }

            // 41, 67 and 97 are primes, so the beats seldom meet: an action beat and a walk beat
            // share a frame once in 2,747.
            if (_frame % 67 == 0)
            {
                animator.SetBool(_walking, !animator.GetBool(_walking));
            }

            if (_frame % 97 == 0)
            {
                animator.SetTrigger(_hit);
            }
        }
    }
}
