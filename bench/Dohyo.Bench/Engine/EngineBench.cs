/*
 * Measures how fast the engine steps a fixed scene and how much it allocates per frame. Run parses
 * the options, has BuildScene fill a new context, steps it through the warm-up and then through
 * timed chunks, and ends with one result line. The components nested below make the load, and the
 * ones that count share a single Counter, which Run reads afterwards. Clips, animator parameters
 * and child objects find each other by name, so those strings must agree between BuildScene,
 * FighterController, Walker and EventReceiver.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Engine.Routines;

namespace Dohyo.Bench.Engine;

/// <summary>
/// Steps a fight-sized scene headless: 200 objects, 40 updating components, 20 routines on
/// cached waits, two animators of 20 states cycling through transitions and events and posing
/// eight parts of their fighter each, and 12
/// colliders (two dynamic capsules walking on a ring, a kinematic referee, reach and ring triggers). Reports frames
/// per wall second and bytes allocated per frame after warm-up.
/// </summary>
public sealed class EngineBench : IBenchmark
{
    /// <summary>
    /// Must stay above 10, because the any-state transition targets "state 10".
    /// </summary>
    private const int StatesPerAnimator = 20;
    /// <summary>
    /// Used both for the child objects of a fighter and for the clips that pose them, so the two
    /// always match. The hit reaction names parts 0 and 1, so at least two are needed.
    /// </summary>
    private const int PartsPerFighter = 8;

    public string Name => "engine";

    public string Description => "steps a fight-sized scene headless; options: --frames N --warmup N --dt SECONDS";

    public int Run(string[] args)
    {
        var frames = 200_000;
        var warmup = 20_000;
        var dt = 1f / 60f;
        // Options come in name and value pairs. A last argument without a partner is not looked
        // at, an unknown name ends the run with 2, and a malformed number throws.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--warmup":
                    warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--dt":
                    dt = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"engine: unknown option '{args[i]}'");
                    return 2;
            }
        }

        // Written as !(dt > 0f) rather than dt <= 0f so that NaN is refused too. A positive frame
        // count also keeps the divisions by stepped further down valid.
        if (frames <= 0 || warmup < 0 || !(dt > 0f))
        {
            Console.Error.WriteLine("engine: --frames must be positive, --warmup not negative, --dt positive");
            return 2;
        }

        using var context = new GameContext(new GameContextOptions { Seed = 7 });
        var scene = BuildScene(context);
        Console.WriteLine($"engine: scene of {scene.Objects} objects, {scene.Updaters} updating components, {scene.Routines} routines, " +
            $"{scene.Animators} animators x {StatesPerAnimator} states, {context.System<PhysicsWorld>().ColliderCount} colliders; dt={dt}");

        Console.WriteLine($"engine: warming up for {warmup} frames");
        // Untimed steps with the same dt, so that JIT compilation and first-use allocations do not
        // count in the result.
        for (var i = 0; i < warmup; i++)
        {
            context.Step(dt);
        }

        var chunks = 10;
        // A tenth of the frames per chunk, and at least one: 200,000 frames give ten chunks of
        // 20,000, while 25 frames give twelve chunks of 2 and a last one of 1.
        var perChunk = Math.Max(1, frames / chunks);
        var stepped = 0;
        long allocated = 0;
        var watch = new Stopwatch();
        // The counter has been running since the warm-up, so the events up to here are subtracted
        // at the end.
        var eventsBefore = scene.Counter.Events;
        while (stepped < frames)
        {
            var count = Math.Min(perChunk, frames - stepped);
            // Covers the allocations of this thread alone. It is read before the watch starts and
            // again after it stops, so the progress line below adds neither time nor bytes.
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (var i = 0; i < count; i++)
            {
                context.Step(dt);
            }

            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            stepped += count;
            Console.WriteLine($"engine: {stepped}/{frames} frames, {stepped / watch.Elapsed.TotalSeconds:0} fps so far");
        }

        // A scene that logs errors may skip part of its work, so its figures are withheld and the
        // run ends with 1.
        var errors = context.Log.Entries.Count(e => e.Level == LogLevel.Error);
        if (errors > 0)
        {
            Console.Error.WriteLine($"engine: the scene logged {errors} errors, first: {context.Log.Entries.First(e => e.Level == LogLevel.Error).Message}");
            return 1;
        }

        var fps = stepped / watch.Elapsed.TotalSeconds;
        Console.WriteLine($"engine: {scene.Counter.Events - eventsBefore} animation events, {scene.Counter.Triggers} trigger reports, " +
            $"{scene.Counter.Resumes} routine resumes during the run");
        // Whole-number division: 150,000 bytes over 200,000 frames print as 0, so 0 means less
        // than one byte per frame on average.
        Console.WriteLine($"engine: fps={fps:0} alloc_bytes_per_frame={allocated / stepped}");
        return 0;
    }

    /// <summary>
    /// Builds the scene and counts what it adds. Three updaters are fixed (the referee and two
    /// fighters), so the loop below adds 37 spinners; with the 20 tickers that makes 83 objects,
    /// and props fill up the rest to 200.
    /// </summary>
    private static Scene BuildScene(GameContext context)
    {
        // The objects below are created without being handed a context, so it is entered for the
        // length of the build.
        using var scope = context.Enter();
        var counter = new Counter();
        var scene = new Scene(counter);

        var ring = Add(scene, "ring");
        var ringBox = ring.AddComponent<BoxCollider>();
        ringBox.Size = new Vector3(6f, 1f, 6f);
        var floor = Add(scene, "floor");
        floor.Transform.Position = new Vector3(0f, -1f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        var volume = Add(scene, "ring volume");
        var volumeBox = volume.AddComponent<BoxCollider>();
        volumeBox.IsTrigger = true;
        volumeBox.Size = new Vector3(6f, 3f, 6f);
        volumeBox.Center = new Vector3(0f, 2f, 0f);
        volume.AddComponent<TriggerCounter>().Counter = counter;

        // posts around the ring
        for (var i = 0; i < 4; i++)
        {
            var post = Add(scene, $"post {i}");
            // The index gives the four corners (-4, -4), (-4, 4), (4, -4) and (4, 4) in x and z,
            // outside the ring, whose box reaches 3 to each side.
            post.Transform.Position = new Vector3(i < 2 ? -4f : 4f, 0.5f, i % 2 == 0 ? -4f : 4f);
            post.AddComponent<CapsuleCollider>().Radius = 0.2f;
        }

        // the referee walks a circle round the ring as a kinematic body
        var referee = Add(scene, "referee");
        // The Rigidbody has to be there when Circler starts, because Circler looks it up once and
        // then uses it without a null check.
        referee.AddComponent<Rigidbody>().IsKinematic = true;
        referee.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        referee.AddComponent<Circler>();
        scene.Updaters++;

        // Built once and given to both animators.
        var controller = FighterController();
        for (var f = 0; f < 2; f++)
        {
            var fighter = Add(scene, $"fighter {f}");
            fighter.Tag = "Player";
            fighter.Transform.Position = new Vector3(f == 0 ? -1f : 1f, 0.5f, 0f);
            fighter.AddComponent<Rigidbody>();
            var capsule = fighter.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var reach = fighter.AddComponent<SphereCollider>();
            reach.IsTrigger = true;
            reach.Radius = 0.9f;
            reach.Center = new Vector3(0f, 1.4f, 0f);
            fighter.AddComponent<TriggerCounter>().Counter = counter;
            fighter.AddComponent<EventReceiver>().Counter = counter;
            var animator = fighter.AddComponent<Animator>();
            animator.Controller = controller;
            var walker = fighter.AddComponent<Walker>();
            // Shifts the second fighter's sine by 1.3 radians, so the two walk and change states
            // out of step with each other.
            walker.Phase = f * 1.3f;
            walker.Animator = animator;
            scene.Updaters++;
            scene.Animators++;
            for (var part = 0; part < PartsPerFighter; part++)
            {
                // Children of the fighter, named as the clips name them; under another name the
                // clips would have no such part to pose.
                Add(scene, $"part {part}", fighter);
            }
        }

        // crowd, spinners and props
        while (scene.Updaters < 40)
        {
            var spinner = Add(scene, $"spinner {scene.Updaters}");
            spinner.AddComponent<Spinner>();
            scene.Updaters++;
        }

        for (var r = 0; r < 20; r++)
        {
            var ticker = Add(scene, $"ticker {r}");
            ticker.AddComponent<Ticker>().Counter = counter;
            scene.Routines++;
        }

        SceneObject? parent = null;
        while (scene.Objects < 200)
        {
            var prop = Add(scene, $"prop {scene.Objects}", parent);
            // Chains each prop under the one before and starts a new root when the count reaches a
            // multiple of ten: the first chain has 7 props (84 to 90), the other eleven have 10
            // each.
            parent = scene.Objects % 10 == 0 ? null : prop;
        }

        return scene;
    }

    /// <summary>
    /// All objects of the scene are made through here, because the prop loop stops on this count.
    /// </summary>
    private static SceneObject Add(Scene scene, string name, SceneObject? parent = null)
    {
        scene.Objects++;
        return new SceneObject(name, parent);
    }

    /// <summary>
    /// Twenty states in a cycle, each posing the fighter's eight parts: each leaves at its exit
    /// time or on a bool, one by a trigger from any state.
    /// </summary>
    private static AnimatorController FighterController()
    {
        // Walker looks these parameters up by the same names, so a rename has to be made in both
        // places.
        var builder = new AnimatorControllerBuilder("bench fighter").AddBool("iswalking").AddFloat("walkingparm").AddTrigger("hit");
        var layer = builder.AddLayer("Base");
        for (var s = 0; s < StatesPerAnimator; s++)
        {
            // Clips last from 0.2 s to 0.39 s, so both events and the last rotation key at 0.2 s
            // fall within even the shortest. Every third clip loops, matching the s % 3 == 0 case
            // of the transitions.
            var clip = new AnimationClipBuilder($"clip {s}", 0.2f + (0.01f * s), loop: s % 3 == 0)
                .Event(0.05f, "OnStep")
                .Event(0.15f, "OnImpact");
            for (var part = 0; part < PartsPerFighter; part++)
            {
                // The third key repeats the first, so each part swings out to the second pose and
                // back.
                clip.Rotate($"part {part}", 0f, new Vector3(s * 4f, part * 10f, 0f))
                    .Rotate($"part {part}", 0.1f, new Vector3(-s * 4f, part * 10f, 15f))
                    .Rotate($"part {part}", 0.2f, new Vector3(s * 4f, part * 10f, 0f));
            }

            layer.AddState($"state {s}", clip.Move("part 0", 0.1f, new Vector3(0f, 0.1f * s, 0f)).Build());
        }

        for (var s = 0; s < StatesPerAnimator; s++)
        {
            var from = $"state {s}";
            // The modulo closes the cycle: state 19 leads back to state 0.
            var to = $"state {(s + 1) % StatesPerAnimator}";
            // The clips of these states loop, and the two transitions cover both values of the
            // bool, so the state is left either way: late while walking, halfway through
            // otherwise.
            if (s % 3 == 0)
            {
                layer.AddTransition(from, to).IfTrue("iswalking").AtExitTime(0.9f);
                layer.AddTransition(from, to).IfFalse("iswalking").AtExitTime(0.5f);
            }
            else if (s % 3 == 1)
            {
                layer.AddTransition(from, to).AtExitTime(1f).WithDuration(0.05f);
            }
            else
            {
                // The two conditions overlap between 0 and 0.01, so every value of the parameter
                // meets at least one and the cycle cannot stall here.
                layer.AddTransition(from, to).IfGreater("walkingparm", 0f).AtExitTime(1f);
                layer.AddTransition(from, to).IfLess("walkingparm", 0.01f).AtExitTime(1f);
            }
        }

        layer.AddAnyStateTransition("state 10").IfTrigger("hit");
        var upper = builder.AddLayer("Reactions", 0.5f);
        // No transition leads into HitReaction; Walker enters it with Play on layer 1, and the
        // exit time below brings it back to None.
        upper.AddState("None").AddState("HitReaction", new AnimationClipBuilder("hit reaction", 0.3f)
            .Rotate("part 0", 0.1f, new Vector3(-20f, 0f, 0f)).Rotate("part 1", 0.1f, new Vector3(0f, 0f, 30f))
            .Event(0.1f, "OnImpact").Build());
        upper.AddTransition("HitReaction", "None").AtExitTime(1f);
        return builder.Build();
    }

    private sealed class Scene(Counter counter)
    {
        public Counter Counter { get; } = counter;

        public int Objects { get; set; }

        public int Updaters { get; set; }

        public int Routines { get; set; }

        public int Animators { get; set; }
    }

    /// <summary>
    /// One instance is shared by the components that count, so the totals are in one place.
    /// </summary>
    private sealed class Counter
    {
        public long Events { get; set; }

        public long Triggers { get; set; }

        public long Resumes { get; set; }
    }

    /// <summary>Walks a fighter to and fro across the ring (so the fighters meet and push) and drives its animator.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// Hashed once for the type, so the calls in each frame pass integers instead of names.
        /// </summary>
        private static readonly int _isWalking = Animator.StringToHash("iswalking");
        private static readonly int _walkingParm = Animator.StringToHash("walkingparm");
        private static readonly int _hit = Animator.StringToHash("hit");
        private float _time;
        private int _frames;

        public float Phase { get; set; }

        public Animator? Animator { get; set; }

        protected override void Update()
        {
            var dt = Context.Time.DeltaTime;
            _time += dt;
            var h = MathF.Sin((_time * 1.7f) + Phase);
            // Makes a positive h point towards the middle from either side: at x = -1 it moves the
            // fighter right, at x = 1 left. A negative h moves it outwards, at 1.5 units per
            // second at most.
            var side = Transform.Position.X < 0f ? 1f : -1f;
            Transform.Translate(new Vector3(h * side * 1.5f * dt, 0f, 0f), Space.World);
            if (Animator is { } animator)
            {
                animator.SetBool(_isWalking, h > 0f);
                animator.SetFloat(_walkingParm, h * 1.2f);
                // Counted in frames, not in time: 90 frames are 1.5 s at the default dt. The
                // trigger sends the base layer to state 10, and Play restarts the reaction on
                // layer 1.
                if (++_frames % 90 == 0)
                {
                    animator.SetTrigger(_hit);
                    animator.Play("HitReaction", 1, 0f);
                }
            }

            // a fighter that fell off the ring is put back, as a ring-out would
            if (Transform.Position.Y < -0.5f)
            {
                Transform.Position = new Vector3(0f, 0.5f, 0f);
            }
        }
    }

    private sealed class Circler : Component
    {
        private Rigidbody? _body;
        private float _angle;

        protected override void Start() => _body = GetComponent<Rigidbody>();

        protected override void Update()
        {
            // Half a radian per second, so one round takes 4π, about 12.6 s. The radius of 3.5
            // keeps the path outside the ring's sides, at 3 from the middle.
            _angle += 0.5f * Context.Time.DeltaTime;
            _body!.MovePosition(new Vector3(3.5f * MathF.Cos(_angle), 0.5f, 3.5f * MathF.Sin(_angle)));
        }
    }

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Scaled by the frame time, so the turn per second does not depend on --dt.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 100f * Context.Time.DeltaTime, 0f));
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// Kept in a field and yielded again each round, so waiting creates no new wait object.
        /// </summary>
        private readonly SecondsWait _wait = Wait.Seconds(0.05f);

        public Counter? Counter { get; set; }

        protected override void Start() => StartRoutine(Tick());

        /// <summary>
        /// Never ends by itself. A round has three yields, covering a timed wait, the next frame
        /// and the end of a frame, and raises the counter once, after the timed wait.
        /// </summary>
        private IEnumerator Tick()
        {
            while (true)
            {
                yield return _wait;
                Counter!.Resumes++;
                yield return null;
                yield return Wait.EndOfFrame;
            }
        }
    }

    /// <summary>
    /// The clips name OnStep and OnImpact as text, so renaming a method here means changing
    /// FighterController too. The Counter has to be set before the first step.
    /// </summary>
    private sealed class EventReceiver : Component
    {
        public Counter? Counter { get; set; }

        public void OnStep() => Counter!.Events++;

        public void OnImpact() => Counter!.Events++;
    }

    /// <summary>
    /// Adds up enters and exits alike, so another collider passing through once counts as two. It
    /// sits on the ring volume and on both fighters.
    /// </summary>
    private sealed class TriggerCounter : Component
    {
        public Counter? Counter { get; set; }

        protected override void OnTriggerEnter(Collider other) => Counter!.Triggers++;

        protected override void OnTriggerExit(Collider other) => Counter!.Triggers++;
    }
}
