using System.Numerics;
using Dohyo.Engine.Ui;

namespace Dohyo.Game;

/// <summary>
/// The driver's hands on the UI: clicks, presses and typing by object name go through the
/// same pointer routing as a real mouse at the centre of the widget, so whatever lies over
/// it (a popup, a loading overlay) takes them instead, and the driver says so.
/// </summary>
public sealed partial class GameInstance
{
    private readonly Dictionary<string, int> _heldPointers = new(StringComparer.Ordinal);

    public UiSystem Ui => Context.System<UiSystem>();

    /// <summary>Presses and releases the pointer on a button, toggle or other selectable; fails when that widget does not get the click.</summary>
    public void Click(string objectName)
    {
        var target = RequireSelectable<Selectable>(objectName, "click");
        var point = CentreOf(target, "click");
        var pointer = FreePointer();
        var taker = Ui.PointerDown(point, pointer);
        var clicked = Ui.PointerUp(point, pointer);
        if (taker != target || clicked != target)
        {
            throw new InvalidOperationException($"click on '{objectName}' did not reach it: {Describe(taker)} took the pointer at {point} (scene '{ActiveSceneName}')");
        }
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
        if (_heldPointers.ContainsKey(objectName))
        {
            throw new InvalidOperationException($"'{objectName}' is already pressed; release it first");
        }

        var target = RequireSelectable<Selectable>(objectName, "press");
        var point = CentreOf(target, "press");
        var pointer = FreePointer();
        var taker = Ui.PointerDown(point, pointer);
        if (taker != target)
        {
            if (Ui.PressedBy(pointer) is not null)
            {
                Ui.PointerUp(point, pointer);
            }

            throw new InvalidOperationException($"press on '{objectName}' did not reach it: {Describe(taker)} took the pointer at {point} (scene '{ActiveSceneName}')");
        }

        _heldPointers[objectName] = pointer;
    }

    /// <summary>
    /// Lifts the pointer that <see cref="Press"/> put on the widget, over the widget's centre.
    /// False when the press had already ended because the widget was hidden, disabled or made
    /// not interactable meanwhile (it then gets no release, as with a real finger).
    /// </summary>
    public bool Release(string objectName)
    {
        if (!_heldPointers.Remove(objectName, out var pointer))
        {
            throw new InvalidOperationException($"release of '{objectName}': it was not pressed through the driver");
        }

        var target = FindObject(objectName, includeInactive: true)?.GetComponent<Selectable>();
        var point = target is not null && HasArea(target) ? target.ScreenRect.Center : Vector2.Zero;
        var wasHeld = Ui.PressedBy(pointer) == target && target is not null;
        Ui.PointerUp(point, pointer);
        return wasHeld;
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
        if (!widget.Enabled)
        {
            throw new InvalidOperationException($"cannot {action} '{objectName}': its {widget.GetType().Name} is disabled");
        }

        if (!widget.Interactable)
        {
            throw new InvalidOperationException($"cannot {action} '{objectName}': its {widget.GetType().Name} is not interactable");
        }

        if (widget.Canvas is not { IsActiveAndEnabled: true })
        {
            throw new InvalidOperationException($"cannot {action} '{objectName}': it is on no active canvas");
        }

        return widget;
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
            if (Ui.PressedBy(id) is null && !_heldPointers.ContainsValue(id))
            {
                return id;
            }
        }

        throw new InvalidOperationException($"every one of the {UiSystem.MaxPointers} pointers is held down");
    }
}
