/*
 * Checks the headless game driver itself: its manual clock, waiting with a time limit, separation
 * between instances, key presses, object lookup and the log. WithScene wraps a build callback into
 * settings with a single scene, and the tests fill it with one of two small components. RoundClock
 * adds up frame time and finishes after a 90 second routine, while BackCounter counts the frames
 * that see Escape go down. Tests move the game on with Advance, Step or RunUntil and then read the
 * component's properties.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Input;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Timing;

namespace Dohyo.Game.Tests;

public class GameInstanceTests
{
    private static GameSettings WithScene(Action<GameContext> build, int? seed = null) => new()
    {
        Scenes = [new SceneDefinition("Arena", build)],
        Seed = seed,
    };

    [Fact]
    public void A_round_of_ninety_seconds_passes_on_the_manual_clock()
    {
        using var game = GameInstance.StartHeadless(WithScene(_ => new SceneObject("clock").AddComponent<RoundClock>()));
        var clock = game.Find<RoundClock>()!;
        var wallBefore = game.Context.Clock.GetUtcNow();

        // At 60 frames a second this runs 5400 frames. The wait starts inside the first of them,
        // so it is still one frame short at the end and needs the extra Step.
        game.Advance(90);
        Assert.False(clock.Finished); // the wait began in the first frame, at Start
        game.Step();

        Assert.True(clock.Finished);
        Assert.Equal(90 + (1 / 60.0), game.Elapsed, 3);
        // The context's UTC clock moves with game time, not with the machine's: it gains the same
        // 90 s and one frame however fast the test runs.
        Assert.Equal(90 + (1 / 60.0), (game.Context.Clock.GetUtcNow() - wallBefore).TotalSeconds, 3);
        // 90 × 60 frames from Advance plus one from Step.
        Assert.Equal(5401, game.Context.Time.FrameCount);
    }

    [Fact]
    public void RunUntil_returns_when_the_condition_holds_and_fails_clearly_when_it_never_does()
    {
        using var game = GameInstance.StartHeadless(WithScene(_ => new SceneObject("clock").AddComponent<RoundClock>()));
        var clock = game.Find<RoundClock>()!;
        game.RunUntil(() => clock.Finished, 100);
        Assert.InRange(game.Elapsed, 89.9, 90.1);

        // The limit is 2 seconds and the condition can never hold. The message has to carry the
        // label passed here and the name of the active scene.
        var error = Assert.Throws<TimeoutException>(() => game.RunUntil(() => false, 2, "the referee"));
        Assert.Contains("the referee", error.Message, StringComparison.Ordinal);
        Assert.Contains("Arena", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_instances_in_one_process_share_nothing()
    {
        using var a = GameInstance.StartHeadless(WithScene(_ => new SceneObject("clock").AddComponent<RoundClock>(), seed: 1));
        using var b = GameInstance.StartHeadless(WithScene(_ => new SceneObject("clock").AddComponent<RoundClock>(), seed: 1));

        // Announcer is a static property, so it has to be used inside Run, which makes a's context
        // the current one. Outside it the value would not belong to a.
        a.Run(() => RoundClock.Announcer = "a");
        // Half speed in a alone: 10 s of advancing give 5 s of scaled time there, while b's 4 s
        // stay 4.
        a.Context.Time.TimeScale = 0.5f;
        a.Advance(10);
        b.Advance(4);

        Assert.Equal("a", a.Run(() => RoundClock.Announcer));
        Assert.Null(b.Run(() => RoundClock.Announcer));
        Assert.Equal(5, a.Find<RoundClock>()!.Seconds, 2);
        Assert.Equal(4, b.Find<RoundClock>()!.Seconds, 2);
        Assert.NotSame(a.Find<RoundClock>(), b.Find<RoundClock>());
        // Equal seeds give equal first draws. If the two games drew from one shared generator,
        // these would be two successive values of it.
        Assert.Equal(a.Context.Random.Range(0, 1000), b.Context.Random.Range(0, 1000));
    }

    [Fact]
    public void PressKey_is_seen_for_exactly_one_frame()
    {
        using var game = GameInstance.StartHeadless(WithScene(_ => new SceneObject("keys").AddComponent<BackCounter>()));
        game.PressKey(Key.Escape);
        // One second is 60 frames, so a key reported down for longer than its one frame would be
        // counted more than once.
        game.Advance(1);
        Assert.Equal(1, game.Find<BackCounter>()!.Presses);
    }

    [Fact]
    public void Objects_are_found_by_name_and_a_missing_one_is_named_in_the_failure()
    {
        using var game = GameInstance.StartHeadless(WithScene(_ => new SceneObject("keys").AddComponent<BackCounter>()));
        Assert.NotNull(game.FindObject("keys"));
        var error = Assert.Throws<InvalidOperationException>(() => game.RequireObject("PlayButton"));
        Assert.Contains("PlayButton", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_preferences_file_is_reported_in_the_game_log()
    {
        var folder = Directory.CreateTempSubdirectory("dohyo-prefs-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, FilePreferenceStore.DefaultFileName), "{ not ours");
            var store = new FilePreferenceStore(folder.FullName);
            // Declared inside the try, so the game is disposed when that block ends, before the
            // finally deletes the folder the store works in.
            using var withStore = GameInstance.StartHeadless(new GameSettings
            {
                Scenes = [new SceneDefinition("Arena", _ => new SceneObject("keys"))],
                Preferences = store,
            });
            Assert.Same(store, withStore.Context.Preferences);
            // The store is built before the game exists, yet its report must turn up in this
            // game's log, and exactly once.
            Assert.Single(withStore.Context.Log.Entries, e => e.Message.Contains("set aside", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private sealed class RoundClock : Component
    {
        /// <summary>
        /// The field is shared by the whole process but its value is kept per game context, which
        /// lets two games hold different announcers.
        /// </summary>
        private static readonly ContextStatic<string?> _announcer = new();

        public static string? Announcer
        {
            get => _announcer.Value;
            set => _announcer.Value = value;
        }

        public bool Finished { get; private set; }

        public float Seconds { get; private set; }

        protected override void Start() => StartRoutine(Run());

        /// <summary>
        /// Sums scaled frame time, so the total follows the context's TimeScale and not the time
        /// passed to Advance.
        /// </summary>
        protected override void Update() => Seconds += Time.DeltaTime;

        private System.Collections.IEnumerator Run()
        {
            yield return Wait.Seconds(90);
            Finished = true;
        }
    }

    private sealed class BackCounter : Component
    {
        public int Presses { get; private set; }

        protected override void Update()
        {
            // Update runs once a frame, so Presses is the number of frames in which the key
            // counted as newly pressed.
            if (Keyboard.GetKeyDown(Key.Escape))
            {
                Presses++;
            }
        }
    }
}
