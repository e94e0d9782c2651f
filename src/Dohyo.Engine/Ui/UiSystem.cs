using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Input;

namespace Dohyo.Engine.Ui;

/// <summary>
/// The UI of one game: its canvases, pointer routing, keyboard focus and the draw list.
/// A pointer event goes to the topmost widget under it that takes pointer events (canvases
/// by sort order, then tree order: children over their parent, later siblings over earlier
/// ones) and from there to the nearest selectable on that object or above it; anything else
/// that takes it (a picture, a <see cref="Blocker"/>) swallows it. A click is a press and a
/// release of one pointer on the same selectable. The host, or a test, calls the pointer
/// methods between frames; handlers run at once.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    /// <summary>How many pointers (mouse, fingers) can be down at once.</summary>
    public const int MaxPointers = 10;

    private readonly List<Canvas> _canvases = [];
    private readonly List<Widget> _drawList = new(128);
    private readonly List<TextInput> _inputs = new(8);
    private readonly Selectable?[] _pressed = new Selectable?[MaxPointers];
    private readonly int[] _pressedOption = new int[MaxPointers];
    private readonly HashSet<string> _reportedSprites = new(StringComparer.Ordinal);

    /// <summary>Runs after the other systems' frame work so the draw list sees the frame's final state.</summary>
    public override int Order => 100;

    /// <summary>The window's size in pixels, set by the host (a headless game keeps the reference size).</summary>
    public Vector2 ScreenSize { get; set; } = new(1920f, 1080f);

    /// <summary>Enabled canvases from the bottom one to the top one.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>
    /// Every visible widget, back to front, as of the end of the last frame (or the last
    /// <see cref="RefreshDrawList"/>). The open drop-down's list is drawn after all of them.
    /// </summary>
    public IReadOnlyList<Widget> DrawList => _drawList;

    /// <summary>
    /// The sprite ids that exist, as the game's content lists them; a shown picture naming another id gets one
    /// warning in the log per id. Null (the default) checks nothing.
    /// </summary>
    public IReadOnlySet<string>? SpriteNames { get; set; }

    /// <summary>The text input that has the keyboard focus.</summary>
    public TextInput? Focused { get; private set; }

    public Dropdown? OpenDropdown { get; private set; }

    /// <summary>The selectable a pointer is holding down, if any.</summary>
    public Selectable? PressedBy(int pointerId) => pointerId is >= 0 and < MaxPointers ? _pressed[pointerId] : null;

    /// <summary>The topmost widget under a screen point that takes pointer events, before the event moves up to a selectable.</summary>
    public Widget? HitTest(Vector2 screenPoint)
    {
        SortCanvases();
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var hit = HitInTree(canvas.SceneObject, screenPoint, isRoot: true);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>A pointer went down. Returns the widget that took it: the selectable it reached, or whatever swallowed it.</summary>
    public Widget? PointerDown(Vector2 screenPoint, int pointerId = 0)
    {
        CheckPointer(pointerId);
        using var scope = Context.Enter();
        if (_pressed[pointerId] is not null)
        {
            // a down without the up before it: end the old press first
            PointerUp(screenPoint, pointerId);
        }

        var open = OpenDropdown;
        if (open is not null)
        {
            var option = open.OptionAt(screenPoint);
            if (option >= 0)
            {
                _pressed[pointerId] = open;
                _pressedOption[pointerId] = option;
                return open;
            }
        }

        var hit = HitTest(screenPoint);
        var target = hit is null ? null : SelectableFor(hit);
        if (open is not null && target != open)
        {
            // the open list's backdrop: a touch elsewhere only closes it
            open.Hide();
            return open;
        }

        if (target is not TextInput && Focused is not null)
        {
            Focus(null);
        }

        if (target is null || !target.IsInteractive)
        {
            return (Widget?)target ?? hit;
        }

        _pressed[pointerId] = target;
        _pressedOption[pointerId] = -1;
        target.IsPressed = true;
        target.PointerDown(new PointerEvent(pointerId, screenPoint, ToCanvas(target, screenPoint)));
        return target;
    }

    /// <summary>A pointer moved; the selectable it holds down follows it (a slider, the joystick).</summary>
    public void PointerMove(Vector2 screenPoint, int pointerId = 0)
    {
        CheckPointer(pointerId);
        var target = _pressed[pointerId];
        if (target is null || _pressedOption[pointerId] >= 0)
        {
            return;
        }

        using var scope = Context.Enter();
        target.PointerDrag(new PointerEvent(pointerId, screenPoint, ToCanvas(target, screenPoint)));
    }

    /// <summary>A pointer came up. Returns the selectable that was clicked, or null when there was no click.</summary>
    public Selectable? PointerUp(Vector2 screenPoint, int pointerId = 0)
    {
        CheckPointer(pointerId);
        var target = _pressed[pointerId];
        if (target is null)
        {
            return null;
        }

        using var scope = Context.Enter();
        _pressed[pointerId] = null;
        var option = _pressedOption[pointerId];
        _pressedOption[pointerId] = -1;
        if (option >= 0 && target is Dropdown dropdown)
        {
            if (dropdown.IsOpen && dropdown.OptionAt(screenPoint) == option)
            {
                dropdown.Choose(option);
                return dropdown;
            }

            return null;
        }

        target.IsPressed = false;
        var pointer = new PointerEvent(pointerId, screenPoint, ToCanvas(target, screenPoint));
        target.PointerUp(pointer);
        if (!target.IsInteractive)
        {
            return null;
        }

        var hit = HitTest(screenPoint);
        if (hit is null || SelectableFor(hit) != target)
        {
            return null;
        }

        target.PointerClick(pointer);
        return target;
    }

    /// <summary>Gives a text input the keyboard focus, or takes it away with null; the field that loses it ends its edit.</summary>
    public void Focus(TextInput? input)
    {
        if (Focused == input)
        {
            return;
        }

        using var scope = Context.Enter();
        var previous = Focused;
        Focused = null;
        if (previous is not null)
        {
            previous.IsFocused = false;
            previous.RaiseEndEdit();
        }

        if (input is not null && input.IsInteractive)
        {
            Focused = input;
            input.IsFocused = true;
            input.CaretPosition = input.Text.Length;
        }
    }

    /// <summary>Types text into the focused input, as the keyboard does (the driver's way in).</summary>
    public void TypeText(ReadOnlySpan<char> text)
    {
        if (Focused is null)
        {
            return;
        }

        using var scope = Context.Enter();
        Focused.InsertText(text);
    }

    /// <summary>Rebuilds <see cref="DrawList"/> from the live objects now.</summary>
    public void RefreshDrawList()
    {
        _drawList.Clear();
        SortCanvases();
        for (var c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            if (canvas.IsActiveAndEnabled)
            {
                CollectInTree(canvas.SceneObject, isRoot: true);
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void CancelPress(Selectable selectable)
    {
        selectable.IsPressed = false;
        for (var i = 0; i < MaxPointers; i++)
        {
            if (_pressed[i] == selectable)
            {
                _pressed[i] = null;
                _pressedOption[i] = -1;
            }
        }

        selectable.PressCancelled();
    }

    internal void Opened(Dropdown dropdown)
    {
        if (OpenDropdown is not null && OpenDropdown != dropdown)
        {
            OpenDropdown.Hide();
        }

        OpenDropdown = dropdown;
    }

    internal void Closed(Dropdown dropdown)
    {
        if (OpenDropdown == dropdown)
        {
            OpenDropdown = null;
        }

        for (var i = 0; i < MaxPointers; i++)
        {
            if (_pressed[i] == dropdown && _pressedOption[i] >= 0)
            {
                _pressed[i] = null;
                _pressedOption[i] = -1;
            }
        }
    }

    protected internal override void FrameStart()
    {
        var focused = Focused;
        if (focused is null)
        {
            return;
        }

        if (!focused.IsInteractive)
        {
            Focus(null);
            return;
        }

        // typed text first, then the editing keys of the same frame; Escape is left to the game
        var input = Context.Input;
        if (input.HasTypedText)
        {
            focused.InsertText(input.TypedText);
        }

        if (input.GetKeyDown(Key.Backspace))
        {
            focused.Backspace();
        }

        if (input.GetKeyDown(Key.Delete))
        {
            focused.Delete();
        }

        if (input.GetKeyDown(Key.Left))
        {
            focused.CaretPosition--;
        }

        if (input.GetKeyDown(Key.Right))
        {
            focused.CaretPosition++;
        }

        if (input.GetKeyDown(Key.Home))
        {
            focused.CaretPosition = 0;
        }

        if (input.GetKeyDown(Key.End))
        {
            focused.CaretPosition = focused.Text.Length;
        }

        if (input.GetKeyDown(Key.Enter))
        {
            Focus(null);
        }
        else if (input.GetKeyDown(Key.Tab))
        {
            FocusNext(focused);
        }
    }

    protected internal override void FrameEnd() => RefreshDrawList();

    private static Vector2 ToCanvas(Widget widget, Vector2 screenPoint)
    {
        var canvas = widget.Canvas;
        return canvas is null ? screenPoint : canvas.ScreenToCanvas(screenPoint);
    }

    private static Selectable? SelectableFor(Widget hit)
    {
        if (hit is Selectable selectable)
        {
            return selectable;
        }

        for (var current = hit.SceneObject; current is not null; current = current.Parent)
        {
            var components = current.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable found && found.IsActiveAndEnabled)
                {
                    return found;
                }
            }

            if (current.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private static Widget? HitInTree(SceneObject sceneObject, Vector2 screenPoint, bool isRoot)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed || (!isRoot && sceneObject.GetComponent<Canvas>() is not null))
        {
            return null;
        }

        var children = sceneObject.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitInTree(children[i].SceneObject, screenPoint, isRoot: false);
            if (hit is not null)
            {
                return hit;
            }
        }

        var components = sceneObject.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Widget { RaycastTarget: true } widget && widget.IsActiveAndEnabled && widget.HitTest(screenPoint))
            {
                return widget;
            }
        }

        return null;
    }

    private static void CheckPointer(int pointerId)
    {
        if (pointerId is < 0 or >= MaxPointers)
        {
            throw new ArgumentOutOfRangeException(nameof(pointerId), pointerId, $"pointer ids run from 0 to {MaxPointers - 1}");
        }
    }

    private void CollectInTree(SceneObject sceneObject, bool isRoot)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed || (!isRoot && sceneObject.GetComponent<Canvas>() is not null))
        {
            return;
        }

        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget widget && widget.IsActiveAndEnabled)
            {
                _drawList.Add(widget);
                if (widget is Picture { SpriteId: { Length: > 0 } sprite, Texture: null } picture && SpriteNames is { } names && !names.Contains(sprite))
                {
                    ReportUnknownSprite(picture, sprite);
                }
            }
        }

        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectInTree(children[i].SceneObject, isRoot: false);
        }
    }

    private void ReportUnknownSprite(Picture picture, string sprite)
    {
        if (_reportedSprites.Add(sprite))
        {
            Context.Log.Warning($"ui: picture '{picture.Name}' names the sprite '{sprite}', which does not exist; it is drawn as a plain shape (scene '{Context.Scenes.ActiveSceneName}')");
        }
    }

    private void FocusNext(TextInput current)
    {
        _inputs.Clear();
        RefreshDrawList();
        for (var i = 0; i < _drawList.Count; i++)
        {
            if (_drawList[i] is TextInput { IsInteractive: true } input)
            {
                _inputs.Add(input);
            }
        }

        if (_inputs.Count == 0)
        {
            return;
        }

        var index = _inputs.IndexOf(current);
        Focus(_inputs[(index + 1) % _inputs.Count]);
    }

    private void SortCanvases()
    {
        // insertion sort: stable, allocation-free, and the list is nearly always sorted already
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = canvas;
        }
    }
}
