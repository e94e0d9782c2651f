using Dohyo.Engine.Core;

namespace Dohyo.Engine.Ui;

/// <summary>
/// A multicast list of handlers that a widget raises (a click, a press). Raising it with no
/// handler does nothing; a handler that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = [];
    private Action[] _snapshot = [];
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

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
        _dirty = true;
        _operations = null;
    }

    public void RemoveListener(Action handler)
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

    public void Invoke()
    {
        if (_dirty)
        {
            // handlers may add or remove handlers while the event runs; they see the list as it was
            _snapshot = [.. _handlers];
            _dirty = false;
        }

        var handlers = _snapshot;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception error) when (GameContext.CurrentOrNull is not null)
            {
                GameContext.CurrentOrNull.Log.Error($"a UI handler failed: {error}");
            }
        }
    }
}
