using System.Numerics;
using Dohyo.Engine.Ui;

namespace Dohyo.Game;

/// <summary>
/// The driver's hands on the UI: clicks, presses and typing by object name, or by the operation
/// a widget is bound to, go through the same pointer routing as a real mouse at the centre of
/// the widget, so whatever lies over it (a popup, a loading overlay) takes them instead, and
/// the driver says so.
/// </summary>
public sealed partial class GameInstance
{
    private readonly List<HeldPointer> _heldPointers = [];

    private enum BoundEvent
    {
        Click,
        Press,
        Release,
    }

    public UiSystem Ui => Context.System<UiSystem>();

    /// <summary>Presses and releases the pointer on a button, toggle or other selectable; fails when that widget does not get the click.</summary>
    public void Click(string objectName)
    {
        ClickWidget(RequireSelectable<Selectable>(objectName, "click"), $"'{objectName}'");
    }

    /// <summary>
    /// Clicks the one active, interactable button whose click (or toggle whose change) is bound to
    /// the operation, as the layout bound it (<c>button.Click.AddListener(handler.OnClickPunchButton)</c>);
    /// fails naming what was found when no widget or several are bound to it.
    /// </summary>
    public void ClickBound(string operation) =>
        ClickWidget(RequireBound(operation, BoundEvent.Click), $"the widget bound to '{operation}'");

    /// <summary>Puts a pointer down on the one active, interactable button whose press is bound to the operation, and keeps it there until a release.</summary>
    public void PressBound(string operation)
    {
        var target = RequireBound(operation, BoundEvent.Press);
        if (HeldOn(target) is not null)
        {
            throw new InvalidOperationException($"the widget bound to '{operation}' ({PathOf(target)}) is already pressed; release it first");
        }

        PressWidget(target, operation, $"the widget bound to '{operation}'");
    }

    /// <summary>
    /// Lifts the pointer the driver holds on the button whose release is bound to the operation. False when
    /// the press had already ended because the widget was hidden, disabled or made not interactable.
    /// </summary>
    public bool ReleaseBound(string operation)
    {
        var held = _heldPointers.FindAll(h => h.Widget is Button b && b.Release.IsBoundTo(operation));
        if (held.Count == 1)
        {
            return ReleaseHeld(held[0]);
        }

        if (held.Count > 1)
        {
            throw new InvalidOperationException($"cannot release the widget bound to '{operation}': {held.Count} held widgets have their release bound to it ({string.Join(", ", held.Select(h => PathOf(h.Widget)))})");
        }

        var bound = BoundWidgets(operation, BoundEvent.Release);
        throw new InvalidOperationException(bound.Count == 0
            ? $"cannot release the widget bound to '{operation}': no widget's release is bound to it in scene '{ActiveSceneName}'{BoundElsewhere(BoundEvent.Release)}"
            : $"cannot release the widget bound to '{operation}': the driver holds no pointer on {string.Join(", ", bound.Select(PathOf))}; press it first");
    }

    /// <summary>Clicks like <see cref="Click"/> but answers false instead of failing (missing, hidden, not interactable or covered).</summary>
    public bool TryClick(string objectName)
    {
        var target = FindObject(objectName)?.GetComponent<Selectable>();
        if (target is null || !target.IsInteractive || !HasArea(target))
        {
            return false;
        }

        var point = target.ScreenRect.Center;
        var pointer = FreePointer();
        var taker = Ui.PointerDown(point, pointer);
        var clicked = Ui.PointerUp(point, pointer);
        return taker == target && clicked == target;
    }

    /// <summary>Puts a pointer down on the widget and keeps it there until <see cref="Release"/>.</summary>
    public void Press(string objectName)
    {
        var target = _heldPointers.Exists(h => h.Label == objectName) ? null : RequireSelectable<Selectable>(objectName, "press");
        if (target is null || HeldOn(target) is not null)
        {
            throw new InvalidOperationException($"'{objectName}' is already pressed; release it first");
        }

        PressWidget(target, objectName, $"'{objectName}'");
    }

    /// <summary>
    /// Lifts the pointer that <see cref="Press"/> put on the widget, over the widget's centre.
    /// False when the press had already ended because the widget was hidden, disabled or made
    /// not interactable meanwhile (it then gets no release, as with a real finger).
    /// </summary>
    public bool Release(string objectName)
    {
        var sceneObject = FindObject(objectName, includeInactive: true);
        var index = _heldPointers.FindIndex(h => h.Label == objectName || (sceneObject is not null && h.Widget.SceneObject == sceneObject));
        if (index < 0)
        {
            throw new InvalidOperationException($"release of '{objectName}': it was not pressed through the driver");
        }

        return ReleaseHeld(_heldPointers[index]);
    }

    /// <summary>Clicks a text input to focus it and types the text at its caret (the end of its text).</summary>
    public void Type(string objectName, string text)
    {
        var input = RequireSelectable<TextInput>(objectName, "type into");
        var point = CentreOf(input, "type into");
        var pointer = FreePointer();
        var taker = Ui.PointerDown(point, pointer);
        Ui.PointerUp(point, pointer);
        if (taker != input || Ui.Focused != input)
        {
            throw new InvalidOperationException($"typing into '{objectName}' failed: {Describe(taker)} took the pointer at {point} (scene '{ActiveSceneName}')");
        }

        Ui.TypeText(text);
    }

    /// <summary>Opens a drop-down and clicks the option with that text.</summary>
    public void Choose(string objectName, string option)
    {
        var dropdown = RequireSelectable<Dropdown>(objectName, "choose in");
        var index = dropdown.Options.IndexOf(option);
        if (index < 0)
        {
            throw new InvalidOperationException($"'{objectName}' has no option \"{option}\" (it has: {string.Join(", ", dropdown.Options.Select(o => $"\"{o}\""))})");
        }

        if (!dropdown.IsOpen)
        {
            Click(objectName);
        }

        var point = dropdown.GetOptionScreenRect(index).Center;
        var pointer = FreePointer();
        Ui.PointerDown(point, pointer);
        if (Ui.PointerUp(point, pointer) != dropdown || dropdown.Value != index)
        {
            throw new InvalidOperationException($"choosing \"{option}\" in '{objectName}' failed: the option row at {point} did not take the click");
        }
    }

    /// <summary>Sets the first active joystick, as keys or a gamepad would.</summary>
    public void SetJoystick(float horizontal, float vertical)
    {
        var joystick = Find<Joystick>()
            ?? throw new InvalidOperationException($"no active joystick in scene '{ActiveSceneName}'");
        if (!joystick.IsInteractive)
        {
            throw new InvalidOperationException($"the joystick '{joystick.Name}' is not interactable or is disabled");
        }

        Run(() => joystick.SetValue(horizontal, vertical));
    }

    public Widget? PointerDown(Vector2 screenPoint, int pointerId = 0) => Ui.PointerDown(screenPoint, pointerId);

    public void PointerMove(Vector2 screenPoint, int pointerId = 0) => Ui.PointerMove(screenPoint, pointerId);

    public Selectable? PointerUp(Vector2 screenPoint, int pointerId = 0) => Ui.PointerUp(screenPoint, pointerId);

    private static bool HasArea(Widget widget)
    {
        var rect = widget.ScreenRect;
        return rect.Width > 0f && rect.Height > 0f && widget.Canvas is not null;
    }

    private static string Describe(Widget? widget) => widget is null
        ? "nothing"
        : $"{widget.GetType().Name} '{widget.Name}'";

    private T RequireSelectable<T>(string objectName, string action)
        where T : Selectable
    {
        var sceneObject = FindObject(objectName);
        if (sceneObject is null)
        {
            var hidden = FindObject(objectName, includeInactive: true);
            throw new InvalidOperationException(hidden is null
                ? $"cannot {action} '{objectName}': there is no object of that name in scene '{ActiveSceneName}'"
                : $"cannot {action} '{objectName}': the object is inactive (hidden) in scene '{ActiveSceneName}'");
        }

        var widget = sceneObject.GetComponent<T>()
            ?? throw new InvalidOperationException($"cannot {action} '{objectName}': it has no {(typeof(T) == typeof(Selectable) ? "widget that takes the pointer" : typeof(T).Name)}");
        if (WhyUnusable(widget) is { } reason)
        {
            throw new InvalidOperationException($"cannot {action} '{objectName}': {reason}");
        }

        return widget;
    }

    /// <summary>Why the driver cannot put a pointer on the widget, or null when it can.</summary>
    private static string? WhyUnusable(Selectable widget)
    {
        if (!widget.SceneObject.ActiveInHierarchy)
        {
            return "the object is inactive (hidden)";
        }

        if (!widget.Enabled)
        {
            return $"its {widget.GetType().Name} is disabled";
        }

        if (!widget.Interactable)
        {
            return $"its {widget.GetType().Name} is not interactable";
        }

        return widget.Canvas is not { IsActiveAndEnabled: true } ? "it is on no active canvas" : null;
    }

    private static bool IsBound(Selectable widget, BoundEvent kind, string operation) => (kind, widget) switch
    {
        (BoundEvent.Click, Button button) => button.Click.IsBoundTo(operation),
        (BoundEvent.Click, Toggle toggle) => toggle.ValueChanged.IsBoundTo(operation),
        (BoundEvent.Press, Button button) => button.Press.IsBoundTo(operation),
        (BoundEvent.Release, Button button) => button.Release.IsBoundTo(operation),
        _ => false,
    };

    private static IReadOnlyList<string> OperationsOf(Selectable widget, BoundEvent kind) => (kind, widget) switch
    {
        (BoundEvent.Click, Button button) => button.Click.Operations,
        (BoundEvent.Click, Toggle toggle) => toggle.ValueChanged.Operations,
        (BoundEvent.Press, Button button) => button.Press.Operations,
        (BoundEvent.Release, Button button) => button.Release.Operations,
        _ => [],
    };

    private static string Noun(BoundEvent kind) => kind switch
    {
        BoundEvent.Click => "click",
        BoundEvent.Press => "press",
        _ => "release",
    };

    /// <summary>Every live widget, shown or hidden, whose event of that kind is bound to the operation.</summary>
    private List<Selectable> BoundWidgets(string operation, BoundEvent kind) =>
        FindAll<Selectable>(includeInactive: true).FindAll(w => !w.SceneObject.IsDestroyed && IsBound(w, kind, operation));

    private Selectable RequireBound(string operation, BoundEvent kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        var bound = BoundWidgets(operation, kind);
        var usable = bound.FindAll(w => WhyUnusable(w) is null && HasArea(w));
        if (usable.Count == 1)
        {
            return usable[0];
        }

        var noun = Noun(kind);
        if (usable.Count > 1)
        {
            throw new InvalidOperationException(
                $"cannot {noun} the widget bound to '{operation}': {usable.Count} active, interactable widgets have their {noun} bound to it " +
                $"in scene '{ActiveSceneName}' ({string.Join(", ", usable.Select(PathOf))})");
        }

        if (bound.Count > 0)
        {
            throw new InvalidOperationException(
                $"cannot {noun} the widget bound to '{operation}': no active, interactable widget has its {noun} bound to it in scene '{ActiveSceneName}'; " +
                $"bound but unusable: {string.Join(", ", bound.Select(w => $"{PathOf(w)} ({WhyUnusable(w) ?? $"its rect {w.ScreenRect} has no area"})"))}");
        }

        throw new InvalidOperationException(
            $"cannot {noun} the widget bound to '{operation}': no widget has its {noun} bound to it in scene '{ActiveSceneName}'{BoundElsewhere(kind)}");
    }

    /// <summary>The operations that widgets of the scene do have bound to that kind of event, to spot a misspelt name.</summary>
    private string BoundElsewhere(BoundEvent kind)
    {
        var names = FindAll<Selectable>(includeInactive: true)
            .SelectMany(w => OperationsOf(w, kind))
            .Where(n => !n.StartsWith('<'))
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToList();
        var plural = kind == BoundEvent.Press ? "presses" : $"{Noun(kind)}s";
        return names.Count == 0 ? $"; nothing there is bound to a {Noun(kind)}" : $"; {plural} there are bound to {string.Join(", ", names)}";
    }

    private static string PathOf(Widget widget)
    {
        var names = new List<string>();
        for (var o = widget.SceneObject; o is not null; o = o.Parent)
        {
            names.Add(o.Name);
        }

        names.Reverse();
        return $"{widget.GetType().Name} '{string.Join('/', names)}'";
    }

    private void ClickWidget(Selectable target, string label)
    {
        var point = CentreOf(target, "click");
        var pointer = FreePointer();
        var taker = Ui.PointerDown(point, pointer);
        var clicked = Ui.PointerUp(point, pointer);
        if (taker != target || clicked != target)
        {
            throw new InvalidOperationException($"click on {label} did not reach it: {Describe(taker)} took the pointer at {point} (scene '{ActiveSceneName}')");
        }
    }

    private void PressWidget(Selectable target, string key, string label)
    {
        var point = CentreOf(target, "press");
        var pointer = FreePointer();
        var taker = Ui.PointerDown(point, pointer);
        if (taker != target)
        {
            if (Ui.PressedBy(pointer) is not null)
            {
                Ui.PointerUp(point, pointer);
            }

            throw new InvalidOperationException($"press on {label} did not reach it: {Describe(taker)} took the pointer at {point} (scene '{ActiveSceneName}')");
        }

        _heldPointers.Add(new HeldPointer(target, key, pointer));
    }

    private bool ReleaseHeld(HeldPointer held)
    {
        _heldPointers.Remove(held);
        var target = held.Widget;
        var point = !target.SceneObject.IsDestroyed && HasArea(target) ? target.ScreenRect.Center : Vector2.Zero;
        var wasHeld = Ui.PressedBy(held.Pointer) == target;
        Ui.PointerUp(point, held.Pointer);
        return wasHeld;
    }

    private HeldPointer? HeldOn(Selectable widget)
    {
        var index = _heldPointers.FindIndex(h => h.Widget == widget);
        return index < 0 ? null : _heldPointers[index];
    }

    private Vector2 CentreOf(Widget widget, string action)
    {
        if (!HasArea(widget))
        {
            throw new InvalidOperationException($"cannot {action} '{widget.Name}': its rect {widget.ScreenRect} has no area");
        }

        return widget.ScreenRect.Center;
    }

    private int FreePointer()
    {
        for (var id = 0; id < UiSystem.MaxPointers; id++)
        {
            if (Ui.PressedBy(id) is null && !_heldPointers.Exists(h => h.Pointer == id))
            {
                return id;
            }
        }

        throw new InvalidOperationException($"every one of the {UiSystem.MaxPointers} pointers is held down");
    }

    /// <summary>A pointer the driver keeps down on a widget: by object name (<see cref="Press"/>) or by operation (<see cref="PressBound"/>).</summary>
    private readonly record struct HeldPointer(Selectable Widget, string Label, int Pointer);
}
