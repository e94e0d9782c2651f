/*
 * Checks scene loading, objects kept across loads, object lookup and the spawning of templates.
 * The constructor registers two scenes whose layouts each create one object with a CallLog
 * component, and these write their lifecycle calls into the shared _calls list. A test asks for a
 * scene with LoadScene and then steps the context, since the change happens at the end of a frame.
 * Layouts and templates are callbacks that build their objects when they are needed.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Tests.Core;

namespace Dohyo.Engine.Tests.Scenes;

public class SceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameContext _context = new();
    private readonly GameContext.Scope _scope;
    private readonly List<string> _calls = [];

    public SceneTests()
    {
        _scope = _context.Enter();
        // Physics steps of 10 s never come due within the few short frames run here, so
        // FixedUpdate stays out of the expected call lists.
        _context.Time.FixedDeltaTime = 10f;
        // The order of registration sets the build index: Login becomes 0 and Menu 1.
        _context.Scenes.Register("Login", _ => new SceneObject("login").AddComponent(new CallLog { Calls = _calls, Id = "login" }));
        _context.Scenes.Register("Menu", _ => new SceneObject("menu").AddComponent(new CallLog { Calls = _calls, Id = "menu" }));
    }

    public void Dispose()
    {
        _scope.Dispose();
        _context.Dispose();
    }

    [Fact]
    public void Scenes_are_loaded_by_name_or_build_index_at_the_end_of_the_frame()
    {
        Assert.Equal(0, _context.Scenes.IndexOf("Login"));
        Assert.Equal(1, _context.Scenes.IndexOf("Menu"));

        _context.Scenes.LoadScene(0);
        _context.Step(Frame);
        Assert.Equal("Login", _context.Scenes.ActiveSceneName);
        Assert.NotNull(_context.Objects.FindObject("login"));

        // Drops what login logged while it was being built, so the list below covers only the
        // frame in which the scenes change.
        _calls.Clear();
        _context.Scenes.LoadScene("Menu");
        // LoadScene only files a request; the old scene stays active until the step is over.
        Assert.Equal("Login", _context.Scenes.ActiveSceneName);
        _context.Step(Frame);

        // Login still gets a complete frame, its first Start included, and is then torn down
        // before the menu is built. The menu only wakes in this frame; its own Start is left for a
        // later one.
        Assert.Equal(["login.Start", "login.Update", "login.LateUpdate", "login.OnDisable", "login.OnDestroy", "menu.Awake", "menu.OnEnable"], _calls);
        Assert.Equal(("Menu", 1), (_context.Scenes.ActiveSceneName, _context.Scenes.ActiveSceneIndex));
        Assert.Null(_context.Objects.FindObject("login"));
    }

    [Fact]
    public void An_object_kept_across_loads_survives_with_its_children()
    {
        _context.Scenes.LoadScene("Login");
        _context.Step(Frame);
        var store = new SceneObject("store");
        var child = new SceneObject("child", store);
        // Only the child is named, yet its parent must survive as well, because the request has to
        // cover the whole tree for "store/child" to remain reachable.
        _context.Scenes.KeepAcrossLoads(child);

        _context.Scenes.LoadScene("Menu");
        _context.Step(Frame);
        Assert.Same(store, _context.Objects.FindObject("store"));
        Assert.Same(child, _context.Objects.FindObject("store/child"));
        Assert.False(store.IsDestroyed);
    }

    [Theory]
    [InlineData("Nowhere", "Nowhere")]
    [InlineData("7", "7")]
    public void Loading_an_unknown_scene_logs_its_name_and_keeps_the_current_one(string request, string named)
    {
        _context.Scenes.LoadScene("Login");
        _context.Step(Frame);
        // A request that parses as a number takes the index overload and any other the name
        // overload, so the two rows cover both ways to ask.
        var ok = int.TryParse(request, out var index) ? _context.Scenes.LoadScene(index) : _context.Scenes.LoadScene(request);
        // A request wrongly accepted would take effect at the end of this frame, so the active
        // scene is checked only afterwards.
        _context.Step(Frame);
        Assert.False(ok);
        Assert.Equal("Login", _context.Scenes.ActiveSceneName);
        Assert.Contains(_context.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void A_layout_that_throws_is_logged_and_the_frame_loop_goes_on()
    {
        _context.Scenes.Register("Broken", _ =>
        {
            // Leaves an object behind before the exception, so the failure strikes a scene that is
            // partly built.
            new SceneObject("half built");
            throw new InvalidOperationException("layout bug");
        });
        _context.Scenes.LoadScene("Broken");
        _context.Step(Frame);
        // The first step meets the exception and must swallow it; the second shows that the loop
        // still runs. The failed scene counts as the active one even so.
        _context.Step(Frame);
        Assert.Contains(_context.Log.Entries, e => e.Message.Contains("layout bug", StringComparison.Ordinal));
        Assert.Equal("Broken", _context.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Find_by_type_sees_live_objects_only_unless_asked_for_inactive_ones()
    {
        _context.Scenes.LoadScene("Login");
        _context.Step(Frame);
        // Created before the visible object, so a lookup that ignored activity and took the first
        // match would return the wrong marker.
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var shown = new SceneObject("shown");
        var marker = shown.AddComponent<Marker>();

        Assert.Same(marker, _context.Objects.FindFirst<Marker>());
        Assert.Single(_context.Objects.FindAll<Marker>());
        Assert.Equal(2, _context.Objects.FindAll<Marker>(includeInactive: true).Count);
        Assert.Null(_context.Objects.FindObject("hidden"));
        Assert.Same(hidden, _context.Objects.FindObject("hidden", includeInactive: true));

        shown.Destroy();
        // The step gives the destruction time to complete. The hidden marker still exists, so the
        // null below again depends on inactive objects being skipped.
        _context.Step(Frame);
        Assert.Null(_context.Objects.FindFirst<Marker>());
    }

    [Fact]
    public void Spawn_builds_a_template_in_place_and_wakes_the_whole_tree_together()
    {
        _context.Templates.Register("Fighter", _ =>
        {
            var root = new SceneObject("Fighter");
            root.AddComponent(new CallLog { Calls = _calls, Id = "root" });
            var hand = new SceneObject("Hand", root);
            hand.AddComponent(new CallLog { Calls = _calls, Id = "hand" });
            Assert.Empty(_calls); // nothing wakes while the tree is half built
            return root;
        });

        var spawned = _context.Templates.Spawn("Fighter", new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.NotNull(spawned);
        Assert.Equal(new Vector3(1, 2, 3), spawned.Transform.Position);
        // Waking goes from parent to child, and each component gets Awake and OnEnable together
        // before the next one's turn.
        Assert.Equal(["root.Awake", "root.OnEnable", "hand.Awake", "hand.OnEnable"], _calls);

        var again = _context.Templates.Spawn("Fighter", Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(spawned, again);
    }

    [Fact]
    public void Spawning_an_unknown_template_logs_its_name_and_gives_nothing()
    {
        // An unknown name yields null and a log entry that quotes it, not an exception.
        Assert.Null(_context.Templates.Spawn("NetFighter 09", Vector3.Zero, Quaternion.Identity));
        Assert.Contains(_context.Log.Entries, e => e.Message.Contains("NetFighter 09", StringComparison.Ordinal));
    }

    /// <summary>
    /// Has no behaviour; it only gives the lookups by type something to find.
    /// </summary>
    private sealed class Marker : Component
    {
    }
}
