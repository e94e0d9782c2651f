using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Input;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Platform;

/// <summary>
/// Keyboard and gamepad on the screens of a scene. Only the top screen listens: Tab and Shift+Tab go from
/// field to field, Up and Down (the gamepad's pad) move a cursor over its fields, toggles and buttons,
/// Enter presses the button under the cursor or else the screen's submit button, and Escape presses its
/// back button. Presses go through the pointer routing at the control's centre, so whatever covers a
/// control takes them instead, exactly as for a mouse.
/// </summary>
public sealed class ScreenNavigator : Component
{
    /// <summary>The pointer the keys press with; clear of the mouse and of the action keys.</summary>
    public const int KeyPointer = UiSystem.MaxPointers - 1;

    /// <summary>The frame drawn round the control under the cursor (a rect on the screens' canvas).</summary>
    public UiRect? Cursor;

    /// <summary>How far the frame stands out round the control, in canvas units.</summary>
    public float CursorMargin = 8f;

    private readonly List<Selectable> _controls = new(16);
    private NavigableScreen? _top;
    private Selectable? _current;
    private TextInput? _focusedBefore;
    private bool _showCursor;

    /// <summary>The screen keys go to now.</summary>
    public NavigableScreen? TopScreen => _top;

    /// <summary>The control under the cursor, if the keys have moved it there.</summary>
    public Selectable? Current => _showCursor ? _current : null;

    protected override void Update()
    {
        var ui = Context.System<UiSystem>();
        var top = FindTop();
        if (top != _top)
        {
            _top = top;
            _current = null;
            _showCursor = false;
            if (ui.Focused is { } focused && (top is null || !IsInside(focused, top)))
            {
                ui.Focus(null);
            }
        }

        if (ui.PressedBy(0) is not null)
        {
            // the mouse is in use: the cursor steps aside until a key moves it again
            _showCursor = false;
        }

        if (top is not null && !top.BlocksKeys)
        {
            Listen(ui, top);
        }

        PlaceCursor();
    }

    protected override void LateUpdate() => _focusedBefore = Context.System<UiSystem>().Focused;

    private void Listen(UiSystem ui, NavigableScreen top)
    {
        var input = Context.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Press(ui, top.Back);
            return;
        }

        Collect(top);
        if (_current is not null && !_controls.Contains(_current))
        {
            _current = null;
        }

        if (ui.Focused is { } focused && _controls.Contains(focused))
        {
            _current = focused;
        }

        var backwards = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            // the UI has already moved the focus on its own, over every field in view; the top screen's order wins
            var from = _focusedBefore is not null && _controls.Contains(_focusedBefore) ? _focusedBefore : null;
            MoveTo(ui, Step(from, backwards ? -1 : 1, fieldsOnly: true));
        }
        else if (input.GetKeyDown(Key.Down))
        {
            MoveTo(ui, Step(_current, 1, fieldsOnly: false));
        }
        else if (input.GetKeyDown(Key.Up))
        {
            MoveTo(ui, Step(_current, -1, fieldsOnly: false));
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            // Enter in a field has already ended its edit: it submits the screen
            if (_showCursor && _current is Button or Toggle)
            {
                Press(ui, _current);
            }
            else
            {
                Press(ui, top.Submit);
            }
        }
    }

    private NavigableScreen? FindTop()
    {
        NavigableScreen? top = null;
        foreach (var screen in NavigableScreen.Shown)
        {
            if (screen.IsActiveAndEnabled && (top is null || screen.Layer >= top.Layer))
            {
                top = screen;
            }
        }

        return top;
    }

    /// <summary>The top screen's usable controls in layout order, leaving out screens nested in it (they listen on their own).</summary>
    private void Collect(NavigableScreen top)
    {
        _controls.Clear();
        Gather(top.SceneObject, top.SceneObject);
    }

    private void Gather(SceneObject node, SceneObject root)
    {
        if (!node.ActiveInHierarchy || (node != root && node.GetComponent<NavigableScreen>() is { Enabled: true }))
        {
            return;
        }

        if (node.GetComponent<Selectable>() is { IsInteractive: true } control and not Joystick)
        {
            _controls.Add(control);
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Gather(children[i].SceneObject, root);
        }
    }

    private Selectable? Step(Selectable? from, int direction, bool fieldsOnly)
    {
        var candidates = fieldsOnly ? _controls.Where(c => c is TextInput).ToList() : _controls;
        if (candidates.Count == 0)
        {
            return null;
        }

        var index = from is null ? -1 : candidates.IndexOf(from);
        if (index < 0)
        {
            return direction > 0 ? candidates[0] : candidates[^1];
        }

        return candidates[(index + direction + candidates.Count) % candidates.Count];
    }

    private void MoveTo(UiSystem ui, Selectable? target)
    {
        if (target is null)
        {
            return;
        }

        _current = target;
        _showCursor = true;
        ui.Focus(target as TextInput);
    }

    private static void Press(UiSystem ui, Selectable? control)
    {
        if (control is not { IsInteractive: true })
        {
            return;
        }

        var centre = control.ScreenRect.Center;
        ui.PointerDown(centre, KeyPointer);
        ui.PointerUp(centre, KeyPointer);
    }

    private void PlaceCursor()
    {
        if (Cursor is null)
        {
            return;
        }

        // a field shows its own focus ring; the frame marks buttons and toggles
        var target = _showCursor && _current is { IsInteractive: true } and not TextInput ? _current : null;
        Cursor.SceneObject.SetActive(target is not null);
        if (target is null)
        {
            return;
        }

        var rect = target.CanvasRect;
        Cursor.AnchorMin = Vector2.Zero;
        Cursor.AnchorMax = Vector2.Zero;
        Cursor.Pivot = Vector2.Zero;
        Cursor.AnchoredPosition = rect.Position - new Vector2(CursorMargin);
        Cursor.SizeDelta = rect.Size + new Vector2(CursorMargin * 2f);
    }

    private static bool IsInside(Component component, NavigableScreen screen)
    {
        for (var node = component.SceneObject; node is not null; node = node.Parent)
        {
            if (node == screen.SceneObject)
            {
                return true;
            }
        }

        return false;
    }
}
