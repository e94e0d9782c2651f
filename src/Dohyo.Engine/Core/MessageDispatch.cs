using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Dohyo.Engine.Core;

/// <summary>
/// Calls a method of a component by name, as animation events, scheduled calls by name and
/// remote calls do. Methods are looked up once per type and name.
/// </summary>
public static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> _cache = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> _plainCalls = new();

    /// <summary>The methods of that name on the type (public or not, inherited included), fewest parameters first.</summary>
    public static IReadOnlyList<MethodInfo> FindAll(Type type, string name) =>
        _cache.GetOrAdd((type, name), static key => Lookup(key.Item1, key.Item2));

    public static MethodInfo? Find(Type type, string name)
    {
        var all = FindAll(type, name);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// Calls the method <paramref name="name"/> on every component of the object that has one.
    /// Returns how many components received it. A method with one parameter receives
    /// <paramref name="argument"/> when its type fits; a method with none ignores it.
    /// </summary>
    public static int Send(SceneObject target, string name, object? argument = null)
    {
        var received = 0;
        var components = target.ComponentsView;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Destroyed)
            {
                continue;
            }

            if (argument is null && PlainCall(component.GetType(), name) is { } call)
            {
                // the common case (animation events) goes through a compiled call: no allocation
                call(component);
                received++;
            }
            else if (Invoke(component, name, argument is null ? [] : [argument], out _))
            {
                received++;
            }
        }

        return received;
    }

    /// <summary>Calls a method of that name taking no arguments; false when the target has none.</summary>
    public static bool CallPlain(object target, string name)
    {
        if (PlainCall(target.GetType(), name) is not { } call)
        {
            return false;
        }

        call(target);
        return true;
    }

    private static Action<object>? PlainCall(Type type, string name) =>
        _plainCalls.GetOrAdd((type, name), static key =>
        {
            var method = FindAll(key.Item1, key.Item2).FirstOrDefault(m => m.GetParameters().Length == 0);
            if (method is null)
            {
                return null;
            }

            var target = Expression.Parameter(typeof(object), "target");
            var body = Expression.Call(Expression.Convert(target, key.Item1), method);
            return Expression.Lambda<Action<object>>(body, target).Compile();
        });

    /// <summary>Calls a named method of one component with arguments. False when no method of that name takes them.</summary>
    public static bool Invoke(object target, string name, object?[] arguments, out object? result)
    {
        result = null;
        var methods = FindAll(target.GetType(), name);
        for (var m = 0; m < methods.Count; m++)
        {
            var method = methods[m];
            var parameters = method.GetParameters();
            if (parameters.Length == arguments.Length && Fits(parameters, arguments))
            {
                result = method.Invoke(target, arguments);
                return true;
            }

            if (parameters.Length == 0 && arguments.Length == 1)
            {
                result = method.Invoke(target, null);
                return true;
            }
        }

        return false;
    }

    private static bool Fits(ParameterInfo[] parameters, object?[] arguments)
    {
        for (var i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            var argument = arguments[i];
            if (argument is null ? type.IsValueType && Nullable.GetUnderlyingType(type) is null : !type.IsInstanceOfType(argument))
            {
                return false;
            }
        }

        return true;
    }

    private static MethodInfo[] Lookup(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && !method.IsGenericMethodDefinition
                    && !found.Exists(f => f.GetBaseDefinition() == method.GetBaseDefinition()))
                {
                    found.Add(method);
                }
            }
        }

        return [.. found.OrderBy(m => m.GetParameters().Length)];
    }
}
