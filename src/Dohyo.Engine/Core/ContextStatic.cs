namespace Dohyo.Engine.Core;

/// <summary>
/// A "static" whose value belongs to the current game context, so two games in one process
/// never share it. Components keep their static spelling and store through it:
/// <code>
/// private static readonly ContextStatic&lt;Action?&gt; _onPunch = new();
/// public static event Action? OnPunch { add => _onPunch.Value += value; remove => _onPunch.Value -= value; }
/// public static UserInfoManager? instance { get => _instance.Value; set => _instance.Value = value; }
/// </code>
/// </summary>
public sealed class ContextStatic<T>
{
    private readonly int _slot = ContextStaticSlots.Next();
    private readonly Func<T>? _initial;

    public ContextStatic()
    {
    }

    /// <summary>A static whose first read in each context takes this value.</summary>
    public ContextStatic(Func<T> initial)
    {
        _initial = initial;
    }

    public T Value
    {
        get => Get(GameContext.Current);
        set => Set(GameContext.Current, value);
    }

    public T Get(GameContext context)
    {
        var box = context.StaticSlot(_slot);
        if (box.HasValue)
        {
            return (T)box.Value!;
        }

        if (_initial is null)
        {
            return default!;
        }

        var value = _initial();
        Set(context, value);
        return value;
    }

    public void Set(GameContext context, T value)
    {
        ref var box = ref context.StaticSlot(_slot);
        box.Value = value;
        box.HasValue = true;
    }
}
