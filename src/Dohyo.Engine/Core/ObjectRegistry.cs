/*
 * Keeps the root objects of one context in a single ordered list, and every search walks down from
 * those roots. Searches skip destroyed objects, and inactive ones too unless the caller can and
 * does ask for them. AddRoot and RemoveRoot maintain the list, while the two destroy methods hand
 * roots to the context, which does the actual destruction. Nothing here locks the list.
 */
namespace Dohyo.Engine.Core;

/// <summary>The live objects of a context: the roots of the object tree, and finds over them.</summary>
public sealed class ObjectRegistry
{
    private readonly GameContext _context;
    private readonly List<SceneObject> _roots = [];

    internal ObjectRegistry(GameContext context)
    {
        _context = context;
    }

    /// <summary>
    /// A live view, not a copy: adding or removing a root while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The first component of that type on an active object (or any live object), depth first in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed)
            {
                continue;
            }

            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        foreach (var root in _roots)
        {
            if (!root.IsDestroyed)
            {
                found.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }

        return found;
    }

    /// <summary>An active object by name, or a path from a root like "Canvas/Panel/Button".</summary>
    public SceneObject? FindObject(string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.Contains('/'))
        {
            // Only the first slash splits: "Canvas/Panel/Button" gives root "Canvas" and
            // "Panel/Button" for that root's transform to resolve. If the rest is not found, or is
            // inactive when that matters, the next root of the same name is tried.
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var root in _roots)
            {
                if (root.Name == rootName && !root.IsDestroyed && root.Transform.Find(nameOrPath[(slash + 1)..]) is { } t
                    && (includeInactive || t.SceneObject.ActiveInHierarchy))
                {
                    return t.SceneObject;
                }
            }

            return null;
        }

        foreach (var root in _roots)
        {
            var found = FindByName(root, nameOrPath, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Unlike the other finds, this has no option to include inactive objects. Results list a
    /// parent before its children, root by root.
    /// </summary>
    public List<SceneObject> FindWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var root in _roots)
        {
            CollectTagged(root, tag, found);
        }

        return found;
    }

    internal void AddRoot(SceneObject sceneObject)
    {
        // A root is listed once; adding it again keeps its place, which decides the search order.
        if (!_roots.Contains(sceneObject))
        {
            _roots.Add(sceneObject);
        }
    }

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    internal void DestroySceneObjects()
    {
        // Iterates over a copy, so roots may leave the list during destruction without breaking
        // the loop. The keep flag is read on roots only.
        foreach (var root in _roots.ToArray())
        {
            if (!root.KeptAcrossLoads)
            {
                _context.DestroyNow(root);
            }
        }
    }

    internal void DestroyAll()
    {
        foreach (var root in _roots.ToArray())
        {
            _context.DestroyNow(root);
        }
    }

    private static SceneObject? FindByName(SceneObject current, string name, bool includeInactive)
    {
        // An inactive object ends the search of its whole branch, since its descendants are
        // inactive in the hierarchy too.
        if (current.IsDestroyed || (!includeInactive && !current.ActiveInHierarchy))
        {
            return null;
        }

        if (current.Name == name)
        {
            return current;
        }

        // The object itself is tested before its children, so with duplicate names a parent wins
        // over its descendants, and an earlier child's whole branch over a later sibling.
        var children = current.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var found = FindByName(child.SceneObject, name, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTagged(SceneObject current, string tag, List<SceneObject> found)
    {
        if (current.IsDestroyed || !current.ActiveInHierarchy)
        {
            return;
        }

        if (current.Tag == tag)
        {
            found.Add(current);
        }

        var children = current.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            CollectTagged(child.SceneObject, tag, found);
        }
    }
}
