using Dohyo.Engine.Core;

namespace Dohyo.Engine.Ui;

/// <summary>A multicast list of handlers that receive the widget's new value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = [];
    private Action<T>[] _snapshot = [];
    private bool _dirty;
    private string[]? _operations;

    public int ListenerCount => _handlers.Count;

    /// <summary>
    /// The names of the operations its handlers call, in the order they were added: a handler added as a
    /// method group (<c>button.Click.AddListener(handler.OnClickPunchButton)</c>) is named by its method, so a
    /// driver or a key can find the widget bound to an operation.
    /// </summary>
    public IReadOnlyList<string> Operations => _operations ??= BoundOperations.Of(_handlers);

    /// <summary>True when one of its handlers is the operation of that name.</summary>
    public bool IsBoundTo(string operation) => BoundOperations.Contains(Operations, operation);

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
        _dirty = true;
        _operations = null;
    }

    public void RemoveListener(Action<T> handler)
    {
        if (_handlers.Remove(handler))
        {
            _dirty = true;
            _operations = null;
        }
    }

    public void RemoveAllListeners()
    {
        _handlers.Clear();
        _dirty = true;
        _operations = null;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = [.. _handlers];
            _dirty = false;
        }

        var handlers = _snapshot;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](value);
            }
            catch (Exception error) when (GameContext.CurrentOrNull is not null)
            {
                GameContext.CurrentOrNull.Log.Error($"a UI handler failed: {error}");
            }
        }
    }
}
