using Dohyo.Engine.Core;

namespace Dohyo.Engine.Ui;

/// <summary>A multicast list of handlers that receive the widget's new value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = [];
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _handlers.Count;

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
        _dirty = true;
    }

    public void RemoveListener(Action<T> handler)
    {
        if (_handlers.Remove(handler))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _handlers.Clear();
        _dirty = true;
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
