/*
 * Finds by reflection which per-frame hooks a component type overrides and caches the answer, so
 * GameContext lists a component only for hooks it has.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Dohyo.Engine.Core;

/// <summary>Which hooks a component type overrides, found once per type.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> _cache = new();

    private ComponentHooks(Type type)
    {
        Update = Overrides(type, nameof(Component.Update));
        LateUpdate = Overrides(type, nameof(Component.LateUpdate));
        FixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
    }

    public bool Update { get; }

    public bool LateUpdate { get; }

    public bool FixedUpdate { get; }

    public static ComponentHooks For(Type type) => _cache.GetOrAdd(type, t => new ComponentHooks(t));

    private static bool Overrides(Type type, string name)
    {
        // The hooks are protected internal, hence NonPublic; the lookup also finds inherited
        // methods, so an override in an intermediate base class counts.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
