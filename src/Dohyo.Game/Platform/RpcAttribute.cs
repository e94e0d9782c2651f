namespace Dohyo.Game.Platform;

/// <summary>
/// Marks an operation that other peers may run by name through a <see cref="NetworkView"/>. A remote call for any
/// other name (a method without the mark, an engine hook, a property) is refused with one line in the log.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class RpcAttribute : Attribute
{
}
