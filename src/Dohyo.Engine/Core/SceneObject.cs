/*
 * Ties a node of the transform tree to a list of components and keeps the effective active state
 * of that tree. The tree itself lives in Transform: Parent and Children are read from it, and
 * Transform.SetParent calls back ParentChanged, which updates the context's root list and then the
 * active state. SetActive and reparenting both end in RefreshActive, which stores the new state,
 * tells the context and walks down to the children. Component lookups scan the list in order of
 * attachment and skip destroyed components.
 */
namespace Dohyo.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform in the object tree, and
/// components. Created in the current game context.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public SceneObject(string name = "Object", SceneObject? parent = null)
        : this(GameContext.Current, name, parent)
    {
    }

    public SceneObject(GameContext context, string name, SceneObject? parent = null)
    {
        Context = context;
        Name = name;
        Transform = new Transform(this);
        // A new object starts as a root even when it has a parent; SetParent below ends in
        // ParentChanged, which takes it off the root list again.
        Context.Objects.AddRoot(this);
        if (parent is not null)
        {
            // With false the local values stay as they are, so the object starts at its parent's
            // position, rotation and scale. ParentChanged then derives ActiveInHierarchy from the
            // parent.
            Transform.SetParent(parent.Transform, false);
        }
        else
        {
            // No parent change runs on this path to refresh the state, so it is set directly; a
            // new object's own flag is true.
            ActiveInHierarchy = true;
        }
    }

    public GameContext Context { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public IEnumerable<SceneObject> Children => Transform.Children.Select(c => c.SceneObject);

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent is active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Set when destruction is requested; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept when another scene loads.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// The live list, not a copy: physics walks it by index, so a handler may add a component
    /// during the walk.
    /// </summary>
    internal List<Component> ComponentsView => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        // Under an inactive parent only the own flag changes; it takes effect once the parent
        // becomes active.
        RefreshActive();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AddComponent(component);
        return component;
    }

    /// <summary>Attaches a component built by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        }

        // The component is attached and listed before the context hears of it, so GetComponent can
        // already find it at that point.
        component.Attach(this);
        _components.Add(component);
        Context.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        // The first match in order of attachment wins. T may be an interface, as the constraint
        // only asks for a reference type.
        foreach (var component in _components)
        {
            if (component is T match && !component.Destroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // When the result is false, component is null despite its non-null type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && !component.Destroyed)
            {
                found.Add(match);
            }
        }

        return found;
    }

    /// <summary>This object's component or the first in its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search of its whole branch, since its descendants are
        // inactive too.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>This object's component or the nearest parent's.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A descendant by name (depth first), active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }

            // A whole branch is searched before the next sibling: with children A and B, a match
            // below A wins over B itself.
            var deeper = child.SceneObject.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (!IsDestroyed)
        {
            Context.QueueDestroy(this);
        }
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void ParentChanged()
    {
        // Keeps the root list in step with the tree: an object is listed exactly while it has no
        // parent.
        if (Transform.Parent is null)
        {
            Context.Objects.AddRoot(this);
        }
        else
        {
            Context.Objects.RemoveRoot(this);
        }

        RefreshActive();
    }

    private void RefreshActive()
    {
        var nowActive = _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        // Descendants take nothing but this value from above, so when it is unchanged the walk can
        // stop here.
        if (nowActive == ActiveInHierarchy)
        {
            return;
        }

        // Stored before the report and the walk, because each child reads its parent's
        // ActiveInHierarchy to work out its own.
        ActiveInHierarchy = nowActive;
        Context.ObjectActivationChanged(this, nowActive);
        // The copy keeps this loop valid if the list of children changes while an activation is
        // being reported.
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.RefreshActive();
        }
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        // One list is passed down the recursion, so an object's own matches come before those of
        // its children.
        foreach (var component in _components)
        {
            if (component is T match && !component.Destroyed)
            {
                found.Add(match);
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SceneObject.CollectInChildren(found, includeInactive);
        }
    }
}
