/*
 * Runs the frame loop of one game and the life cycle of its components. Step takes each frame
 * through posted actions, starts, fixed steps, updates, systems, destruction and scene loads in a
 * fixed order. A component goes through Wake, Activate and a queued Start before Register puts it
 * in the per-frame lists; Deactivate takes it out and DestroyComponentNow ends it. Flags on the
 * component record how far it has come, and they are set before the matching hook runs so that a
 * hook can change its own component. Exceptions from hooks are logged, and the frame goes on.
 */
using System.Collections.Concurrent;
using Dohyo.Engine.Input;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Timing;

namespace Dohyo.Engine.Core;

/// <summary>
/// Everything one running game keeps: time, objects, scenes, routines, random numbers,
/// preferences, the log and the engine systems. It is the ambient context while it steps, so
/// component code reaches it through <see cref="Current"/>, and two games in one process
/// share nothing.
/// </summary>
public sealed class GameContext : IDisposable
{
    /// <summary>
    /// Each thread has its own current context, so games stepping on different threads do not see
    /// each other's.
    /// </summary>
    [ThreadStatic]
    private static GameContext? _current;

    private readonly List<EngineSystem> _systems = [];
    private readonly Dictionary<Type, EngineSystem> _systemsByType = [];
    private readonly ComponentList _updates = new();
    private readonly ComponentList _lateUpdates = new();
    private readonly ComponentList _fixedUpdates = new();
    private readonly List<Component> _startQueue = new(32);
    private readonly List<Component> _pendingAwake = new(64);
    private readonly List<SceneObject> _destroyObjects = new(16);
    private readonly List<Component> _destroyComponents = new(16);
    private readonly ConcurrentQueue<Action> _posted = new();
    /// <summary>
    /// Values of ContextStatic fields, indexed by a slot number that is the same in every context.
    /// </summary>
    private StaticBox[] _statics = new StaticBox[32];
    /// <summary>
    /// Counts nested builds; components wake only when the outermost one ends.
    /// </summary>
    private int _buildDepth;
    private bool _disposed;

    public GameContext(GameContextOptions? options = null)
    {
        options ??= new GameContextOptions();
        // The lambda reads the frame count when it is called, so it gives the current frame rather
        // than the one at construction.
        Log = new GameLog(() => Time.FrameCount);
        Random = options.Random ?? new RandomSource(options.Seed);
        Clock = options.Clock ?? TimeProvider.System;
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Objects = new ObjectRegistry(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Routines = new RoutineScheduler(this);
        Scheduler = new ScheduledCalls(this);
        Name = options.Name;
    }

    /// <summary>The context of the game that is stepping on this thread.</summary>
    public static GameContext Current => _current ?? throw new InvalidOperationException(
        "no game context is current: run this inside a game's frame or inside 'using (context.Enter())'");

    public static GameContext? CurrentOrNull => _current;

    public string Name { get; }

    public TimeState Time { get; } = new();

    public InputState Input { get; } = new();

    public ObjectRegistry Objects { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public RoutineScheduler Routines { get; }

    public ScheduledCalls Scheduler { get; }

    public RandomSource Random { get; set; }

    public GameLog Log { get; }

    public IPreferenceStore Preferences { get; set; }

    /// <summary>The clock behind service time and anything that needs wall-clock time; a manual one in tests.</summary>
    public TimeProvider Clock { get; set; }

    /// <summary>Set by game code that wants the application to end; the host closes when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>True while a scene layout or a template is being built (components wait to wake).</summary>
    public bool IsBuilding => _buildDepth > 0;

    /// <summary>Makes this the current context until the scope is disposed.</summary>
    public Scope Enter() => new(this);

    /// <summary>The system of that type, created on first use.</summary>
    public T System<T>()
        where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        // created apart: a lambda capturing the new system here would cost every lookup an allocation
        return AddSystem(new T { Context = this });
    }

    /// <summary>
    /// Unlike System, this never creates the system and returns null when it has not been used yet.
    /// </summary>
    public T? FindSystem<T>()
        where T : EngineSystem => _systemsByType.TryGetValue(typeof(T), out var system) ? (T)system : null;

    /// <summary>Runs an action on the main thread before the next frame's updates. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Runs one frame that took <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var scope = Enter();
        var scaledDelta = Time.BeginFrame(unscaledDelta);

        // The queue is drained until empty, so an action posted by another action runs in this
        // same frame.
        while (_posted.TryDequeue(out var action))
        {
            Guard(action, "a posted action");
        }

        // components that woke since the last frame start first, so the systems' frame start
        // (input routing, network callbacks) finds them ready
        RunStarts();

        RunSystems(SystemPhase.FrameStart);

        // With zero steps, FixedUpdate and FixedStep are skipped for the frame; with several, both
        // run in turn for each step.
        var steps = Time.Accumulator.Add(scaledDelta);
        for (var s = 0; s < steps; s++)
        {
            Time.EnterFixedStep();
            try
            {
                RunComponents(_fixedUpdates, ComponentPhase.FixedUpdate);
                RunSystems(SystemPhase.FixedStep);
            }
            finally
            {
                Time.ExitFixedStep();
            }
        }

        RunComponents(_updates, ComponentPhase.Update);
        Scheduler.RunDue();
        Routines.ResumeAfterUpdate();

        RunSystems(SystemPhase.AfterUpdate);

        RunComponents(_lateUpdates, ComponentPhase.LateUpdate);
        RunSystems(SystemPhase.AfterLateUpdate);

        Routines.ResumeAtEndOfFrame();
        // Destruction waits until here so that objects destroyed during the frame stay usable
        // through its updates and end-of-frame routines, and are gone before a pending scene load
        // is applied.
        FlushDestroyed();
        Scenes.ApplyPendingLoad();

        RunSystems(SystemPhase.FrameEnd);

        Input.EndFrame();
    }

    /// <summary>Asks the application to end (the host closes its window when it sees this).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every live component the application is ending.</summary>
    public void NotifyQuit()
    {
        using var scope = Enter();
        // LiveComponents returns a separate list, so a callback may add or destroy components
        // without disturbing the loop.
        foreach (var component in LiveComponents())
        {
            try
            {
                component.OnApplicationQuit();
            }
            catch (Exception error)
            {
                Report(component, "OnApplicationQuit", error);
            }
        }

        // Saved after the callbacks, so preferences written in OnApplicationQuit are included.
        Guard(Preferences.Save, "saving preferences");
    }

    /// <summary>Tells every live component the window gained or lost focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        // Only a change is passed on; repeated reports of the same state do nothing.
        if (HasFocus == hasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        using var scope = Enter();
        foreach (var component in LiveComponents())
        {
            try
            {
                component.OnApplicationFocus(hasFocus);
            }
            catch (Exception error)
            {
                Report(component, "OnApplicationFocus", error);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // The context is made current because hooks and Shutdown may read Current. Objects go
        // before systems, so an OnDisable that uses a system, as AudioSource's does, still finds
        // it running.
        using (Enter())
        {
            Objects.DestroyAll();
            foreach (var system in _systems)
            {
                Guard(system.Shutdown, $"shutting down {system.GetType().Name}");
            }
        }

        _disposed = true;
    }

    /// <summary>
    /// Returns a reference into the array so that ContextStatic can write in place. Use it at once:
    /// a later call may resize the array and leave the reference pointing into the old one.
    /// </summary>
    internal ref StaticBox StaticSlot(int slot)
    {
        if (slot >= _statics.Length)
        {
            // Grows to at least double: from 32 entries, slot 32 gives 64, while slot 100 gives
            // 101.
            Array.Resize(ref _statics, Math.Max(slot + 1, _statics.Length * 2));
        }

        return ref _statics[slot];
    }

    internal void BeginBuild() => _buildDepth++;

    private T AddSystem<T>(T system)
        where T : EngineSystem
    {
        _systemsByType[typeof(T)] = system;
        // Inserts before the first system with a higher Order, so equal orders keep their order of
        // creation. With orders 0 and 90 present, a new 0 lands at index 1 and a new 100 goes to
        // the end.
        var index = _systems.FindIndex(s => s.Order > system.Order);
        _systems.Insert(index < 0 ? _systems.Count : index, system);
        return system;
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }

        // every component built with the scene (or template) wakes before any of them starts
        var pending = _pendingAwake.ToArray();
        // Cleared before waking, because an Awake may itself build a template and queue more
        // components.
        _pendingAwake.Clear();
        foreach (var component in pending)
        {
            component.PendingAwake = false;
            // A component on an inactive object is passed over here and wakes when
            // ObjectActivationChanged reports the object active.
            if (!component.Destroyed && !component.Awoken && component.SceneObject.ActiveInHierarchy)
            {
                Wake(component);
            }
        }
    }

    /// <summary>
    /// Outside a build the component wakes at once, so its Awake and OnEnable have run when this
    /// returns. On an inactive object nothing happens until the object is activated.
    /// </summary>
    internal void ComponentAdded(Component component)
    {
        if (_buildDepth > 0)
        {
            component.PendingAwake = true;
            _pendingAwake.Add(component);
        }
        else if (component.SceneObject.ActiveInHierarchy)
        {
            Wake(component);
        }
    }

    internal void ComponentEnabledChanged(Component component)
    {
        // Before Awake the new value needs no action, since Wake reads Enabled itself.
        if (!component.Awoken || component.Destroyed)
        {
            return;
        }

        if (component.Enabled && component.SceneObject.ActiveInHierarchy && !component.Live)
        {
            Activate(component);
        }
        else if (!component.Enabled && component.Live)
        {
            Deactivate(component);
        }
    }

    internal void ObjectActivationChanged(SceneObject sceneObject, bool active)
    {
        var components = sceneObject.ComponentsView;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // A component still waiting for its build to end is left to EndBuild, which keeps the
            // order in which components wake.
            if (component.Destroyed || component.PendingAwake)
            {
                continue;
            }

            if (active)
            {
                if (!component.Awoken)
                {
                    Wake(component);
                }
                else if (component.Enabled && !component.Live)
                {
                    Activate(component);
                }
            }
            else if (component.Live)
            {
                Deactivate(component);
            }
        }

        // Runs after the OnDisable calls, so routines started there are stopped too. Disabling a
        // single component does not come through here and leaves its routines running.
        if (!active)
        {
            // routines die with their object's activity
            Routines.StopAllOf(sceneObject);
        }
    }

    internal void QueueDestroy(SceneObject sceneObject)
    {
        // The object is marked at once but taken apart only in FlushDestroyed; until then its live
        // components keep receiving hooks.
        sceneObject.IsDestroyed = true;
        _destroyObjects.Add(sceneObject);
    }

    internal void QueueDestroy(Component component)
    {
        // Asking twice in one frame queues the component once.
        if (!_destroyComponents.Contains(component))
        {
            _destroyComponents.Add(component);
        }
    }

    internal void DestroyNow(SceneObject sceneObject)
    {
        sceneObject.IsDestroyed = true;
        // Children are destroyed before their parent's own components. The copies here and below
        // are needed because each destruction removes entries from the lists being walked.
        foreach (var child in sceneObject.Transform.Children.ToArray())
        {
            DestroyNow(child.SceneObject);
        }

        foreach (var component in sceneObject.ComponentsView.ToArray())
        {
            DestroyComponentNow(component);
        }

        Routines.StopAllOf(sceneObject);
        sceneObject.Transform.DetachAll();
        Objects.RemoveRoot(sceneObject);
    }

    private void DestroyComponentNow(Component component)
    {
        // A component may be queued by itself and also belong to a destroyed object; the second
        // visit ends here.
        if (component.Destroyed)
        {
            return;
        }

        // OnDisable comes before OnDestroy, and only for a component that is live.
        if (component.Live)
        {
            Deactivate(component);
        }

        // Set before OnDestroy, so a change of Enabled inside that hook no longer activates
        // anything.
        component.Destroyed = true;
        Routines.StopAll(component);
        Scheduler.CancelAll(component);
        // A component that never woke, such as one on an object that was never active, gets no
        // OnDestroy.
        if (component.Awoken)
        {
            try
            {
                component.OnDestroy();
            }
            catch (Exception error)
            {
                Report(component, "OnDestroy", error);
            }
        }

        // Removed last, so the hooks above can still reach the scene object.
        component.SceneObject.RemoveComponent(component);
    }

    private void FlushDestroyed()
    {
        if (_destroyComponents.Count > 0)
        {
            // Works on a copy, so a component queued by an OnDestroy waits for the next frame's
            // flush. An object queued while the components go is still handled below in this one.
            var components = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var component in components)
            {
                DestroyComponentNow(component);
            }
        }

        if (_destroyObjects.Count > 0)
        {
            var objects = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var sceneObject in objects)
            {
                DestroyNow(sceneObject);
            }
        }
    }

    private void Wake(Component component)
    {
        // Set before Awake, so activating the object from inside Awake does not wake the component
        // again.
        component.Awoken = true;
        try
        {
            component.Awake();
        }
        catch (Exception error)
        {
            Report(component, "Awake", error);
        }

        // Awake may have disabled or destroyed the component, or already activated it by toggling
        // its object, so everything is checked afresh. An Awake that threw does not prevent
        // activation.
        if (!component.Destroyed && component.Enabled && component.SceneObject.ActiveInHierarchy && !component.Live)
        {
            Activate(component);
        }
    }

    private void Activate(Component component)
    {
        component.Live = true;
        try
        {
            component.OnEnable();
        }
        catch (Exception error)
        {
            Report(component, "OnEnable", error);
        }

        // OnEnable may have disabled its own component; Deactivate has then already run, and
        // queueing a Start would be wrong.
        if (!component.Live)
        {
            return;
        }

        // A component that started earlier returns straight to the update lists, because Start
        // runs once in its life. The StartQueued flag keeps one that is toggled before its Start
        // from being queued twice.
        if (component.Started)
        {
            Register(component);
        }
        else if (!component.StartQueued)
        {
            component.StartQueued = true;
            _startQueue.Add(component);
        }
    }

    private void Deactivate(Component component)
    {
        component.Live = false;
        // Leaves the lists before OnDisable runs, so even a hook that throws cannot keep the
        // component receiving updates.
        Unregister(component);
        try
        {
            component.OnDisable();
        }
        catch (Exception error)
        {
            Report(component, "OnDisable", error);
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        // a Start may add components; those start in the next frame
        var count = _startQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _startQueue[i];
            // Cleared even when the component is skipped below, so one that was disabled before
            // its turn is queued again when it is next enabled.
            component.StartQueued = false;
            if (!component.Live || component.Started || component.Destroyed)
            {
                continue;
            }

            component.Started = true;
            try
            {
                component.Start();
            }
            catch (Exception error)
            {
                Report(component, "Start", error);
            }

            // Start may have disabled its component, which then stays out of the lists. A Start
            // that threw still leads to registration.
            if (component.Live)
            {
                Register(component);
            }
        }

        // Removes only the entries handled: if three were queued and a Start added a fourth, the
        // fourth moves to index 0 for the next frame.
        _startQueue.RemoveRange(0, count);
    }

    /// <summary>
    /// Hooks the type does not override are left out, so each pass calls only components with
    /// something to run.
    /// </summary>
    private void Register(Component component)
    {
        if (component.Hooks.Update)
        {
            _updates.Add(component);
        }

        if (component.Hooks.LateUpdate)
        {
            _lateUpdates.Add(component);
        }

        if (component.Hooks.FixedUpdate)
        {
            _fixedUpdates.Add(component);
        }
    }

    private void Unregister(Component component)
    {
        // Registration follows Start, so a component that has not started is in no list and the
        // searches can be skipped.
        if (!component.Started)
        {
            return;
        }

        if (component.Hooks.Update)
        {
            _updates.Remove(component);
        }

        if (component.Hooks.LateUpdate)
        {
            _lateUpdates.Remove(component);
        }

        if (component.Hooks.FixedUpdate)
        {
            _fixedUpdates.Remove(component);
        }
    }

    private List<Component> LiveComponents()
    {
        // Collected into a new list before any callback runs; inactive, disabled and not yet
        // enabled components fail the Live test.
        var live = new List<Component>();
        foreach (var root in Objects.Roots.ToArray())
        {
            foreach (var component in root.GetComponentsInChildren<Component>())
            {
                if (component.Live)
                {
                    live.Add(component);
                }
            }
        }

        return live;
    }

    private void RunSystems(SystemPhase phase)
    {
        // An index loop, because a hook may create a system through System and so change the list,
        // which would make a foreach throw.
        for (var i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.FrameStart:
                        system.FrameStart();
                        break;
                    case SystemPhase.FixedStep:
                        system.FixedStep(Time.FixedDeltaTime);
                        break;
                    case SystemPhase.AfterUpdate:
                        system.AfterUpdate();
                        break;
                    case SystemPhase.AfterLateUpdate:
                        system.AfterLateUpdate();
                        break;
                    default:
                        system.FrameEnd();
                        break;
                }
            }
            catch (Exception error)
            {
                Report(system, error);
            }
        }
    }

    private void RunComponents(ComponentList list, ComponentPhase phase)
    {
        // Count is read on every turn, so a component registered during the pass, such as one
        // enabled again by another's Update, still gets its hook in this pass.
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            // A hole left by a component that was deactivated earlier in the pass.
            if (component is null)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case ComponentPhase.FixedUpdate:
                        component.FixedUpdate();
                        break;
                    case ComponentPhase.Update:
                        component.Update();
                        break;
                    default:
                        component.LateUpdate();
                        break;
                }
            }
            catch (Exception error)
            {
                Report(component, phase.ToString(), error);
            }
        }

        // Holes are closed only after the loop; closing them during it would shift later
        // components and skip some.
        list.Compact();
    }

    /// <summary>
    /// Runs one action so that its failure is logged under the given name and does not stop the
    /// caller.
    /// </summary>
    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception error)
        {
            Log.Error($"{what} failed: {error}");
        }
    }

    private void Report(Component component, string hook, Exception error) =>
        Log.Error($"{hook} of {component} failed: {error}");

    private void Report(EngineSystem system, Exception error) =>
        Log.Error($"{system.GetType().Name} failed: {error}");

    private enum SystemPhase
    {
        FrameStart,
        FixedStep,
        AfterUpdate,
        AfterLateUpdate,
        FrameEnd,
    }

    private enum ComponentPhase
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }

    internal struct StaticBox
    {
        public object? Value;
        /// <summary>
        /// Tells a stored null or default from a slot never set, so ContextStatic runs its initial
        /// function only for the latter.
        /// </summary>
        public bool HasValue;
    }

    /// <summary>Keeps a context current for a block: <c>using (context.Enter()) { … }</c>.</summary>
    public readonly struct Scope : IDisposable
    {
        /// <summary>
        /// Entering restores nothing by itself: Dispose puts this value back, so nested scopes must
        /// be disposed in reverse order and on the thread that entered them.
        /// </summary>
        private readonly GameContext? _previous;

        internal Scope(GameContext context)
        {
            _previous = _current;
            _current = context;
        }

        public void Dispose() => _current = _previous;
    }
}
