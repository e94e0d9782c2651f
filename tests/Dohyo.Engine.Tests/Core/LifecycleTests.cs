/*
 * Pins down the order in which the engine calls component hooks through waking, starting,
 * updating, disabling and destruction. Each test gets its own context and call list; CallLog
 * components append to that list, and the test compares it after a step. Tests clear the list
 * between phases so that each comparison covers just the calls since then. Expected lists are
 * exact, so an added, lost or reordered hook fails them.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// A handful of these frames stays far below the one-second fixed step set in the constructor,
    /// so the exact call lists hold no FixedUpdate entries.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly GameContext _context = new();
    private readonly List<string> _calls = [];
    private readonly GameContext.Scope _scope;

    public LifecycleTests()
    {
        _scope = _context.Enter();
        _context.Time.FixedDeltaTime = 1f; // keep FixedUpdate out of these frames
    }

    public void Dispose()
    {
        _scope.Dispose();
        _context.Dispose();
    }

    private CallLog Add(SceneObject target, string id)
    {
        // fields are set before the component is attached, so its Awake already logs
        return target.AddComponent(new CallLog { Calls = _calls, Id = id });
    }

    /// <summary>
    /// Builds the scene at once rather than in a step: LoadScene only requests the load and
    /// ApplyPendingLoad carries it out. That lets a test see the wake-up calls before any Start.
    /// </summary>
    private void LoadScene(Action build)
    {
        _context.Scenes.Register("scene", _ => build());
        _context.Scenes.LoadScene("scene");
        _context.Scenes.ApplyPendingLoad();
    }

    [Fact]
    public void Every_object_of_a_scene_wakes_before_any_starts_and_late_update_follows_all_updates()
    {
        LoadScene(() =>
        {
            var a = new SceneObject("a");
            // a's component looks for b's, which is built later in the same layout
            Add(a, "a");
            Add(new SceneObject("b"), "b");
        });
        // Awake and OnEnable come as a pair for each component; they are not grouped by hook as
        // the update calls are.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], _calls);

        _calls.Clear();
        _context.Step(Frame);
        // Start runs for both objects before the first Update, and only in this first frame.
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], _calls);

        _calls.Clear();
        _context.Step(Frame);
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], _calls);
    }

    [Fact]
    public void A_component_added_at_run_time_wakes_at_once_and_starts_before_its_first_update()
    {
        var target = new SceneObject("x");
        Add(target, "x");
        Assert.Equal(["x.Awake", "x.OnEnable"], _calls);
        _calls.Clear();

        _context.Step(Frame);
        _context.Step(Frame);
        Assert.Equal(["x.Start", "x.Update", "x.LateUpdate", "x.Update", "x.LateUpdate"], _calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_reactivating_enables_them_without_a_second_start()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        Add(parent, "p");
        Add(child, "c");
        _context.Step(Frame);
        _calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and stays true; only the combined state changes with
        // the parent, which is why reactivating the parent is enough.
        Assert.True(child.ActiveSelf);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], _calls);

        _calls.Clear();
        _context.Step(Frame);
        Assert.Empty(_calls);

        parent.SetActive(true);
        _context.Step(Frame);
        Assert.Equal(["p.OnEnable", "c.OnEnable", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate"], _calls);
    }

    [Fact]
    public void A_component_of_an_inactive_object_receives_nothing_until_the_object_is_activated()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        // Attaching to an inactive object delays even Awake until the object is activated.
        Add(hidden, "h");
        _context.Step(Frame);
        Assert.Empty(_calls);

        hidden.SetActive(true);
        _context.Step(Frame);
        Assert.Equal(["h.Awake", "h.OnEnable", "h.Start", "h.Update", "h.LateUpdate"], _calls);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_start_waits_until_it_is_enabled()
    {
        var target = new SceneObject("x");
        var log = Add(target, "x");
        log.Enabled = false;
        _context.Step(Frame);
        // OnEnable was already called on attaching, so disabling before the first step pairs it
        // with OnDisable, while Start remains owed.
        Assert.Equal(["x.Awake", "x.OnEnable", "x.OnDisable"], _calls);

        _calls.Clear();
        log.Enabled = true;
        _context.Step(Frame);
        Assert.Equal(["x.OnEnable", "x.Start", "x.Update", "x.LateUpdate"], _calls);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_children_included()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        Add(parent, "p");
        Add(child, "c");
        _context.Step(Frame);
        _calls.Clear();

        parent.Destroy();
        // The request marks the object as destroyed immediately, but no hook runs until the step.
        Assert.Empty(_calls);
        Assert.True(parent.IsDestroyed);

        _context.Step(Frame);
        // The doomed objects still get a full frame of updates. Teardown then goes child first,
        // each with OnDisable before OnDestroy, the reverse of the parent-first order used when
        // deactivating.
        Assert.Equal(
            ["p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"],
            _calls);
        Assert.Null(_context.Objects.FindObject("parent"));
        Assert.Null(_context.Objects.FindObject("child"));
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_at_the_end_of_the_frame()
    {
        var target = new SceneObject("x");
        var log = Add(target, "x");
        _context.Step(Frame);
        _calls.Clear();

        Component.Destroy(log);
        _context.Step(Frame);
        Assert.Equal(["x.Update", "x.LateUpdate", "x.OnDisable", "x.OnDestroy"], _calls);
        // The object itself lives on; only the component is taken off it.
        Assert.Null(target.GetComponent<CallLog>());
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_the_others_still_run()
    {
        var target = new SceneObject("x");
        target.AddComponent<Thrower>();
        // Added after the thrower, so its Update would be lost if the exception ended the loop.
        Add(new SceneObject("y"), "y");
        _context.Step(Frame);
        Assert.Contains("y.Update", _calls);
        // The log entry must name both the hook and the component type, so that the failure can be
        // traced.
        Assert.Contains(_context.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Update of Thrower", StringComparison.Ordinal));
    }

    [Fact]
    public void FixedUpdate_runs_from_an_accumulator_of_scaled_time()
    {
        _context.Time.FixedDeltaTime = 0.02f;
        Add(new SceneObject("x"), "x");
        for (var i = 0; i < 60; i++)
        {
            _context.Step(Frame);
        }

        // Sixty frames of 1/60 s make 1 s, which holds 50 fixed steps of 0.02 s.
        Assert.Equal(50, _calls.Count(c => c == "x.FixedUpdate"));

        _calls.Clear();
        _context.Time.TimeScale = 0f;
        for (var i = 0; i < 60; i++)
        {
            _context.Step(Frame);
        }

        // At time scale 0 nothing is added to the accumulator, so fixed steps stop while Update
        // goes on.
        Assert.DoesNotContain("x.FixedUpdate", _calls);
        Assert.Contains("x.Update", _calls);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
