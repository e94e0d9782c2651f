using System.Collections;
using Dohyo.Engine.Physics;
using Dohyo.Engine.Routines;

namespace Dohyo.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. Every hook is optional; the engine calls only the
/// ones a type overrides. A component of an inactive object receives no callbacks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal bool StartQueued;
    internal bool PendingAwake;
    internal bool Destroyed;
    internal bool DestroyRequested;
    internal ComponentHooks Hooks = null!;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => SceneObject.Transform;

    public GameContext Context => SceneObject.Context;

    public string Name => SceneObject.Name;

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    /// <summary>An enabled component of an active object receives Update and the other hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _sceneObject?.Context.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && !Destroyed;

    internal void Attach(SceneObject sceneObject)
    {
        _sceneObject = sceneObject;
        Hooks = ComponentHooks.For(GetType());
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component. Its first step runs at once.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Context.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Context.Routines.Stop(routine);

    public void StopAllRoutines() => Context.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(Action action, float delay) => Context.Scheduler.Add(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void ScheduleRepeating(Action action, float delay, float period) => Context.Scheduler.Add(this, action, delay, period);

    /// <summary>Calls the method of this component with that name after a delay.</summary>
    public void Schedule(string methodName, float delay) => ScheduleByName(methodName, delay, -1f);

    public void ScheduleRepeating(string methodName, float delay, float period) => ScheduleByName(methodName, delay, period);

    /// <summary>
    /// Cancels every pending call of this action scheduled by this component; a call of the same
    /// method scheduled by its name is the same call and is cancelled too.
    /// </summary>
    public void CancelScheduled(Action action) => Context.Scheduler.Cancel(this, action.Target, action.Method.Name);

    /// <summary>Cancels every pending call of this component's method of that name, scheduled by name or as a delegate.</summary>
    public void CancelScheduled(string methodName) => Context.Scheduler.Cancel(this, this, methodName);

    /// <summary>Cancels every pending call scheduled by this component.</summary>
    public void CancelAllScheduled() => Context.Scheduler.CancelAll(this);

    /// <summary>Whether a call of this component's method of that name is pending, scheduled by name or as a delegate.</summary>
    public bool IsScheduled(string methodName) => Context.Scheduler.IsScheduled(this, this, methodName);

    public bool IsScheduled(Action action) => Context.Scheduler.IsScheduled(this, action.Target, action.Method.Name);

    /// <summary>Destroys a scene object at the end of this frame, or after a delay of game time.</summary>
    public static void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target.IsMissing())
        {
            return;
        }

        if (delay <= 0f)
        {
            target.Destroy();
        }
        else
        {
            target.Context.Scheduler.AddDetached(target.Destroy, delay);
        }
    }

    /// <summary>Removes a component from its object at the end of this frame.</summary>
    public static void Destroy(Component? target)
    {
        if (!target.IsMissing())
        {
            target.Context.QueueDestroy(target);
        }
    }

    private void ScheduleByName(string methodName, float delay, float period)
    {
        var method = MessageDispatch.Find(GetType(), methodName);
        if (method is null)
        {
            Context.Log.Error($"cannot schedule '{methodName}': {GetType().Name} has no such method");
            return;
        }

        Context.Scheduler.Add(this, methodName, delay, period);
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    public override string ToString() => $"{GetType().Name} on '{_sceneObject?.Name}'";
}
