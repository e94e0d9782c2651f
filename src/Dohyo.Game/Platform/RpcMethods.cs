using System.Collections.Concurrent;
using System.Reflection;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Platform;

/// <summary>The operations of a component type marked <see cref="RpcAttribute"/>, by name, found once per type and name.</summary>
internal static class RpcMethods
{
    private static readonly ConcurrentDictionary<(Type, string), (MethodInfo Method, ParameterInfo[] Parameters)[]> _cache = new();

    /// <summary>The marked methods of that name with their parameters, fewest parameters first; empty when there is none.</summary>
    public static (MethodInfo Method, ParameterInfo[] Parameters)[] Find(Type type, string name) =>
        _cache.GetOrAdd((type, name), static key =>
        [
            .. MessageDispatch.FindAll(key.Item1, key.Item2)
                .Where(m => Attribute.IsDefined(m, typeof(RpcAttribute), inherit: true))
                .Select(m => (m, m.GetParameters())),
        ]);

    /// <summary>Runs the marked method that takes these arguments; false when the component offers none.</summary>
    public static bool Invoke(Component target, string name, object?[] arguments)
    {
        foreach (var (method, parameters) in Find(target.GetType(), name))
        {
            if (parameters.Length == arguments.Length && Fits(parameters, arguments))
            {
                method.Invoke(target, arguments);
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
}
