/*
 * Connects the engine's UiSystem to the window in two passes that a host calls with the same
 * context. FeedInput passes on keys and typed text, then turns the mouse, the stick and the action
 * keys into pointer and joystick calls. Draw walks the system's draw list, picks a routine by
 * widget type and paints through UiPainter, WidgetLook and SpriteShapes. Both passes rely on the
 * list running back to front: the last match is the topmost. The fields carry input state from one
 * frame to the next, so one instance should serve the window throughout.
 */
using System.Numerics;
using Dohyo.Desktop.Input;
using Dohyo.Engine.Core;
using Dohyo.Engine.Input;
using Dohyo.Engine.Ui;
using Raylib_cs;

namespace Dohyo.Desktop.Ui;

/// <summary>
/// Draws the engine's widgets back to front and feeds them the window's input: the mouse as pointer 0
/// through the engine's pointer routing, keys into the focused text input, movement keys and the gamepad's
/// stick into the on-screen joystick, and the action keys as presses of the buttons bound to their actions.
/// </summary>
internal sealed class WidgetRenderer(KeyMap keys)
{
    /// <summary>Pointer ids of the action keys, after the mouse's 0; one per action so they can be held together.</summary>
    private const int FirstKeyPointer = 2;

    /// <summary>
    /// Indexed by the action's number and refilled on frames with an action key event. The length
    /// is chosen so that FirstKeyPointer plus an index stays below UiSystem.MaxPointers.
    /// </summary>
    private readonly Button?[] _keyTargets = new Button?[UiSystem.MaxPointers - FirstKeyPointer];
    /// <summary>
    /// Whether the stick was active on the previous call, which lets FeedJoystick notice the moment
    /// it is let go.
    /// </summary>
    private bool _stickWasActive;
    /// <summary>
    /// NaN equals nothing, so the first comparison in FeedPointer reports a move.
    /// </summary>
    private Vector2 _lastPointer = new(float.NaN);

    public KeyMap Keys { get; } = keys;

    /// <summary>
    /// False as well when the context has no UiSystem.
    /// </summary>
    public static bool TextFocused(GameContext context) => context.FindSystem<UiSystem>()?.Focused is not null;

    public void FeedInput(GameContext context, InputFrame input, Vector2 screenSize)
    {
        var state = context.Input;
        var ui = context.System<UiSystem>();

        // the gamepad's face buttons fight while a joystick is on screen; elsewhere they walk the menus
        var menus = input.PadKeys.Count > 0 && !HasJoystick(ui);
        // The array index is taken as the Key value, and index 0 is skipped. Keys that are up are
        // written too, so a release needs no event of its own. Pad keys count only while they walk
        // the menus.
        for (var i = 1; i < input.KeysDown.Length; i++)
        {
            state.SetKey((Key)i, input.KeysDown[i] || (menus && input.PadKeys.Contains((Key)i)));
        }

        foreach (var key in input.Repeated)
        {
            // a held editing key repeats: each repeat is a fresh press for the focused field
            state.SetKey(key, false);
            // Leaves the key down after the pair; the loop above writes its actual state again on
            // the next call.
            state.SetKey(key, true);
        }

        foreach (var c in input.Typed)
        {
            // Works on whole code points, since one above U+FFFF becomes two chars. A value that
            // is not a valid code point makes the conversion throw.
            state.Type(char.ConvertFromUtf32(c));
        }

        // Set ahead of the three steps below, which all work with positions in this window.
        ui.ScreenSize = screenSize;
        FeedPointer(ui, input);
        FeedJoystick(ui, input);
        FeedActionKeys(ui, input);
    }

    private static bool HasJoystick(UiSystem ui)
    {
        foreach (var widget in ui.DrawList)
        {
            if (widget is Joystick)
            {
                return true;
            }
        }

        return false;
    }

    private void FeedPointer(UiSystem ui, InputFrame input)
    {
        // Press and release are tested separately, so a click that begins and ends within one
        // frame still sends both, in that order.
        if (input.PointerPressed)
        {
            ui.PointerDown(input.Pointer);
        }
        else if (input.PointerDown && input.Pointer != _lastPointer)
        {
            ui.PointerMove(input.Pointer);
        }

        if (input.PointerReleased)
        {
            ui.PointerUp(input.Pointer);
        }

        // Stored on every call, held or not, so the next press is compared with the latest
        // position.
        _lastPointer = input.Pointer;
    }

    private void FeedJoystick(UiSystem ui, InputFrame input)
    {
        // Nothing to do when the stick is idle and was idle before. The first idle call after use
        // passes this test, because it has to recentre the joystick.
        if (!input.StickActive && !_stickWasActive)
        {
            return;
        }

        foreach (var widget in ui.DrawList)
        {
            // A joystick already held by a pointer is left alone, so the gamepad does not pull the
            // knob away from it.
            if (widget is Joystick { IsHeld: false } stick)
            {
                // The value is changed inside the widget's own context; the scope closes at the
                // end of each pass of the loop.
                using var scope = widget.Context.Enter();
                if (input.StickActive)
                {
                    stick.SetValue(input.Stick.X, input.Stick.Y);
                }
                else
                {
                    stick.ResetValue();
                }
            }
        }

        // Updated after the loop, so letting go of the stick causes one round of ResetValue rather
        // than one per frame.
        _stickWasActive = input.StickActive;
    }

    private void FeedActionKeys(UiSystem ui, InputFrame input)
    {
        // Holding a key needs no further calls, so frames without a press or release skip the scan
        // of the draw list.
        if (input.Pressed.Count == 0 && input.Released.Count == 0)
        {
            return;
        }

        // of the shown buttons bound to an action, the topmost takes its key, as a finger on it would
        Array.Clear(_keyTargets);
        foreach (var widget in ui.DrawList)
        {
            if (widget is Button button && ActionButtons.ActionFor(button) is var action and not InputAction.None && (int)action < _keyTargets.Length)
            {
                // Later widgets lie on top, so overwriting an earlier entry leaves the topmost
                // button bound to the action.
                _keyTargets[(int)action] = button;
            }
        }

        for (var a = 1; a < _keyTargets.Length; a++)
        {
            var action = (InputAction)a;
            // A fixed pointer per action pairs a release with its own press: action 3 uses pointer
            // 5.
            var pointer = FirstKeyPointer + a;
            if (pointer >= UiSystem.MaxPointers)
            {
                break;
            }

            // Presses come before releases, so a key tapped within one frame still makes a full
            // click.
            if (input.Pressed.Contains(action) && _keyTargets[a] is { } target)
            {
                ui.PointerDown(target.ScreenRect.Center, pointer);
            }

            // Asks the UI what this pointer holds instead of using _keyTargets, because the button
            // pressed earlier may no longer be the topmost for its action, or be shown at all.
            if (input.Released.Contains(action) && ui.PressedBy(pointer) is { } held)
            {
                // lifted where the button is now: a button that moved while held is still clicked
                ui.PointerUp(held.ScreenRect.Center, pointer);
            }
        }
    }

    public void Draw(GameContext context, UiPainter painter)
    {
        var ui = context.FindSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }

        // Unscaled time keeps the text caret blinking when game time is slowed or stopped.
        var time = (float)context.Time.UnscaledElapsed;
        foreach (var widget in ui.DrawList)
        {
            // Widgets of a type not listed here draw nothing.
            switch (widget)
            {
                case Picture picture:
                    DrawPicture(painter, picture);
                    if (picture.GetComponent<Button>() is { } face)
                    {
                        // a button's key cap goes over its own face
                        DrawKeyCap(painter, face);
                    }

                    break;
                case Label label:
                    DrawLabel(painter, label);
                    break;
                case Button button:
                    DrawButton(painter, button);
                    break;
                case Toggle toggle:
                    DrawToggle(toggle);
                    break;
                case Slider slider:
                    DrawSlider(slider);
                    break;
                case TextInput field:
                    DrawTextInput(painter, field, time);
                    break;
                case Dropdown dropdown:
                    DrawDropdown(painter, dropdown);
                    break;
                case Joystick joystick:
                    DrawJoystick(joystick);
                    break;
                // A blocker with zero alpha has nothing to paint and falls through undrawn.
                case Blocker blocker when blocker.Color.A > 0:
                    UiPainter.Rect(ToRect(blocker.ScreenRect), WidgetLook.ToColor(blocker.Color));
                    break;
            }
        }

        // The open list comes after the whole draw list, so widgets later in the order than its
        // dropdown cannot cover it.
        if (ui.OpenDropdown is { IsVisible: true } open)
        {
            DrawDropdownList(painter, open);
        }
    }

    private static Rectangle ToRect(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The selectable a widget belongs to: on its own object or the nearest above it.</summary>
    private static Selectable? OwnerOf(Widget widget)
    {
        // Lets a label or icon under a button share that button's pressed and disabled look. Null
        // means no owner, which ForState answers with the colour unchanged.
        for (var o = widget.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is { } s)
            {
                return s;
            }

            // Stops the walk at the nearest canvas. The selectable test runs first, so one on the
            // canvas's own object is still found.
            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private static void DrawPicture(UiPainter painter, Picture picture)
    {
        var owner = OwnerOf(picture);
        var color = WidgetLook.ToColor(WidgetLook.ForState(picture.Color, owner));
        if (color.A == 0)
        {
            return;
        }

        var full = picture.ScreenRect;
        // A pressed picture sinks by 3 percent of its height, at least one pixel: 2.4 for a height
        // of 80. The same shift must go to both the frame and the shown rect, or the image would
        // slide within its fill.
        var pressedShift = owner is { IsPressed: true, Interactable: true } ? MathF.Max(1f, full.Height * 0.03f) : 0f;
        // A radial fill returns before the texture and sprite branches, so it is a plain coloured
        // sector and does not take the pressed shift.
        if (picture.FillMethod == FillMethod.Radial)
        {
            DrawRadial(picture, full, color);
            return;
        }

        var shown = ToRect(picture.FilledScreenRect);
        shown.Y += pressedShift;
        // Without a texture bank a textured picture falls through to its sprite, or to a plain
        // rectangle if it has none.
        if (picture.Texture is { } texture && painter.Textures is { } bank)
        {
            // The texture is spread over the whole frame and TexturePart cuts out the shown part,
            // so a partial fill reveals the image instead of squeezing it.
            var frameRect = ToRect(picture.PreserveAspect ? Fitted(full, texture.Width, texture.Height) : full);
            frameRect.Y += pressedShift;
            UiPainter.TexturePart(bank.Get(texture, out var upsideDown), upsideDown, frameRect, shown, color);
            return;
        }

        var sprite = picture.SpriteId;
        if (string.IsNullOrEmpty(sprite))
        {
            UiPainter.Rect(shown, color);
            return;
        }

        var frame = ToRect(full);
        frame.Y += pressedShift;
        if (!SpriteShapes.Draw(sprite, frame, shown, color))
        {
            // the game's log already names the missing sprite
            UiPainter.RoundRect(shown, MathF.Min(shown.Width, shown.Height) * 0.15f, color);
        }
    }

    /// <summary>The largest rect of the picture's aspect that fits the widget's, centred in it.</summary>
    private static Rect Fitted(Rect full, int width, int height)
    {
        // The smaller ratio keeps both sides inside: a 50 by 50 texture in a 200 by 100 rect
        // scales by 2 to 100 by 100, with 50 free at either side. The lower limit of 1 avoids
        // dividing by a zero size.
        var scale = MathF.Min(full.Width / Math.Max(width, 1), full.Height / Math.Max(height, 1));
        var size = new Vector2(width * scale, height * scale);
        return new Rect(full.Center - (size * 0.5f), size);
    }

    private static void DrawRadial(Picture picture, Rect full, Color color)
    {
        var centre = full.Center;
        var radius = MathF.Min(full.Width, full.Height) * 0.5f;
        var sweep = 360f * picture.FillAmount;

        // raylib measures angles from +X, clockwise on screen; the fill starts at the top
        var start = -90f;
        // A quarter fill runs from -90 to 0 clockwise, the upper right quarter, and from -180 to
        // -90 the other way, the upper left.
        var end = picture.Clockwise ? start + sweep : start - sweep;
        // Min and max put the lower angle first in both directions.
        Raylib.DrawCircleSector(centre, radius, MathF.Min(start, end), MathF.Max(start, end), 48, color);
    }

    private static void DrawLabel(UiPainter painter, Label label)
    {
        var owner = OwnerOf(label);
        var color = WidgetLook.ToColor(WidgetLook.ForState(label.Color, owner));
        if (color.A == 0 || string.IsNullOrEmpty(label.Text))
        {
            return;
        }

        // Turns the alignment into fractions of the free space, 0 for left or top and 1 for right
        // or bottom; any value not listed is centred.
        var (ax, ay) = label.Alignment switch
        {
            TextAlignment.TopLeft => (0f, 0f),
            TextAlignment.Top => (0.5f, 0f),
            TextAlignment.TopRight => (1f, 0f),
            TextAlignment.Left => (0f, 0.5f),
            TextAlignment.Right => (1f, 0.5f),
            TextAlignment.BottomLeft => (0f, 1f),
            TextAlignment.Bottom => (0.5f, 1f),
            TextAlignment.BottomRight => (1f, 1f),
            _ => (0.5f, 0.5f),
        };
        var box = ToRect(label.ScreenRect);
        // Moves the text down with its pressed owner, by a share of the label's own height.
        if (owner is { IsPressed: true, Interactable: true })
        {
            box.Y += MathF.Max(1f, box.Height * 0.03f);
        }

        // light text floats over the 3D scene, so it gets a soft drop shadow to stay legible
        var light = (label.Color.R * 0.3f) + (label.Color.G * 0.59f) + (label.Color.B * 0.11f) > 0.6f;
        // Brightness is judged on the label's own colour, so a pressed or disabled tint does not
        // drop the shadow. Its alpha is 60 percent of the text's, 153 for opaque text, and the two
        // fade together.
        var shadow = light ? new Color(0, 0, 0, (int)(color.A * 0.6f)) : (Color?)null;
        foreach (var (line, lineBox) in Lines(label.Text, box, label.ScreenFontSize, painter, label.Bold, ay))
        {
            painter.TextIn(line, lineBox, label.ScreenFontSize, color, ax, ay, shadow, label.Bold);
        }
    }

    /// <summary>
    /// Splits text into lines, at its line breaks and, where a line is wider than the box, at the last space
    /// that fits; the lines are stacked by the alignment's vertical fraction.
    /// </summary>
    private static IEnumerable<(string Line, Rectangle Box)> Lines(string text, Rectangle box, float size, UiPainter painter, bool bold, float alignY)
    {
        // Text that fits on one line keeps the full box, and TextIn does the vertical placing.
        if (!text.Contains('\n') && painter.Measure(text, size, bold).X <= box.Width)
        {
            yield return (text, box);
            yield break;
        }

        var lines = TextLayout.Wrap(text, box.Width, line => painter.Measure(line, size, bold).X);
        // Measured on a fixed sample, so the spacing does not depend on the letters in a line.
        var lineHeight = painter.Measure("Ag", size, bold).Y;
        var total = lineHeight * lines.Count;
        // Three lines of 20 in a box 100 high start 0, 20 or 40 down for top, centre and bottom. A
        // block taller than the box gives a negative offset and rises above it, except when
        // aligned to the top.
        var top = box.Y + ((box.Height - total) * alignY);
        for (var i = 0; i < lines.Count; i++)
        {
            yield return (lines[i], new Rectangle(box.X, top + (i * lineHeight), box.Width, lineHeight));
        }
    }

    private void DrawButton(UiPainter painter, Button button)
    {
        var rect = ToRect(button.ScreenRect);
        var hasPicture = button.GetComponent<Picture>() is not null;
        if (!hasPicture)
        {
            // a button with no picture of its own gets the house face: dark lacquer, a gold rim
            var radius = MathF.Min(rect.Height * 0.5f, 14f);
            var face = button.IsPressed ? WidgetLook.FacePressed : WidgetLook.Face;
            var rim = WidgetLook.Rim;
            // The with expressions change local copies; the shared WidgetLook colours stay as they
            // are.
            if (!button.Interactable)
            {
                face = face with { A = 110 };
                rim = new Color(130, 120, 110, 120);
            }

            // The shadow stays put while the body moves down towards it. At a height of 50 the
            // shadow lies 3 below and the pressed body 2, so the button seems to sink.
            var shift = button.IsPressed ? MathF.Max(1f, rect.Height * 0.04f) : 0f;
            UiPainter.RoundRect(rect with { Y = rect.Y + MathF.Max(2f, rect.Height * 0.06f) }, radius, WidgetLook.Shadow);
            var body = rect with { Y = rect.Y + shift };
            UiPainter.RoundRect(body, radius, face);
            UiPainter.RoundOutline(body, radius, MathF.Max(1.5f, rect.Height * 0.04f), rim);
        }

        // With a picture on the same object, Draw adds the cap after that picture, which could
        // otherwise be painted over it.
        if (!hasPicture)
        {
            DrawKeyCap(painter, button);
        }
    }

    /// <summary>The key that presses an action button, on a small cap at its lower right.</summary>
    private void DrawKeyCap(UiPainter painter, Button button)
    {
        var action = ActionButtons.ActionFor(button);
        var caption = action == InputAction.None ? string.Empty : Keys.CaptionOf(action);
        // No cap for a button without an action, for an action without a caption, or while the
        // button is disabled.
        if (caption.Length == 0 || !button.Interactable)
        {
            return;
        }

        var rect = ToRect(button.ScreenRect);
        var size = MathF.Max(10f, MathF.Min(rect.Width, rect.Height) * 0.2f);
        // At least 1.2 times the size, close to square for a single letter, and wider when the
        // caption needs room.
        var capWidth = MathF.Max(size * 1.2f, painter.Measure(caption, size * 0.8f, true).X + (size * 0.5f));
        // This is the cap's centre, 85 percent across and down. A 100 by 60 button has size 12 and
        // a cap 13.2 high around (85, 51).
        var corner = new Vector2(rect.X + (rect.Width * 0.85f), rect.Y + (rect.Height * 0.85f));
        var cap = new Rectangle(corner.X - (capWidth * 0.5f), corner.Y - (size * 0.55f), capWidth, size * 1.1f);
        UiPainter.RoundRect(cap with { Y = cap.Y + 2 }, size * 0.3f, WidgetLook.Shadow);
        UiPainter.RoundRect(cap, size * 0.3f, WidgetLook.KeyCap);
        painter.TextIn(caption, cap, size * 0.8f, new Color(40, 30, 26, 255), bold: true);
    }

    private static void DrawToggle(Toggle toggle)
    {
        var rect = toggle.ScreenRect;
        // The shorter side makes the box square; it sits at the left edge, centred vertically.
        var side = MathF.Min(rect.Height, rect.Width);
        var box = new Rectangle(rect.X, rect.Y + ((rect.Height - side) * 0.5f), side, side);
        var alpha = toggle.Interactable ? (byte)255 : (byte)120;
        UiPainter.RoundRect(box, side * 0.2f, WidgetLook.Field with { A = alpha });
        UiPainter.RoundOutline(box, side * 0.2f, MathF.Max(1.5f, side * 0.07f), (toggle.IsPressed ? WidgetLook.Focus : WidgetLook.FieldRim) with { A = alpha });
        if (toggle.IsOn)
        {
            // The tick's three points are fractions of the box: a short stroke down from a to b,
            // then a long one up to c.
            var a = new Vector2(box.X + (side * 0.24f), box.Y + (side * 0.52f));
            var b = new Vector2(box.X + (side * 0.43f), box.Y + (side * 0.72f));
            var c = new Vector2(box.X + (side * 0.78f), box.Y + (side * 0.3f));
            var thick = MathF.Max(2f, side * 0.12f);
            var ink = new Color(176, 40, 42, (int)alpha);
            Raylib.DrawLineEx(a, b, thick, ink);
            Raylib.DrawLineEx(b, c, thick, ink);
        }
    }

    private static void DrawSlider(Slider slider)
    {
        var canvas = slider.Canvas;
        // The fill rect and handle position are in canvas units and need this factor to become
        // pixels, while ScreenRect is in pixels already.
        var scale = canvas?.ScaleFactor ?? 1f;
        var rect = slider.ScreenRect;
        var alpha = slider.Interactable ? 1f : 0.5f;
        // The shorter side is the thickness, so the same code serves a horizontal and a vertical
        // track.
        var thickness = MathF.Min(rect.Width, rect.Height);
        var track = ToRect(rect);
        UiPainter.RoundRect(track, thickness * 0.5f, WidgetLook.ToColor(slider.TrackColor, alpha));
        var fill = ToRect(slider.FillCanvasRect.Scaled(scale));
        UiPainter.RoundRect(fill, thickness * 0.5f, WidgetLook.ToColor(slider.FillColor, alpha));
        var handle = slider.HandleCanvasPosition * scale;
        var radius = thickness * (slider.IsPressed ? 0.95f : 0.8f);
        UiPainter.Circle(handle + new Vector2(0, radius * 0.12f), radius, WidgetLook.Shadow);
        UiPainter.Circle(handle, radius, WidgetLook.ToColor(slider.HandleColor, alpha));
    }

    private static void DrawTextInput(UiPainter painter, TextInput field, float time)
    {
        var rect = ToRect(field.ScreenRect);
        var radius = MathF.Min(rect.Height * 0.25f, 12f);
        var alpha = field.Interactable ? (byte)255 : (byte)140;
        UiPainter.RoundRect(rect, radius, WidgetLook.Field with { A = alpha });
        UiPainter.RoundOutline(rect, radius, field.IsFocused ? MathF.Max(2f, rect.Height * 0.05f) : MathF.Max(1f, rect.Height * 0.025f), field.IsFocused ? WidgetLook.Focus : WidgetLook.FieldRim);

        var size = field.ScreenFontSize;
        var padding = MathF.Max(4f, rect.Height * 0.2f);
        // Clamped at 0, since the padding of at least 4 on both sides can exceed a very narrow
        // field.
        var inner = new Rectangle(rect.X + padding, rect.Y, MathF.Max(0, rect.Width - (2 * padding)), rect.Height);
        var shown = field.ShowsPlaceholder ? field.Placeholder : field.DisplayText;
        var color = field.ShowsPlaceholder ? WidgetLook.ToColor(field.PlaceholderColor) : WidgetLook.ToColor(field.TextColor);

        // keep the caret in view: when the text is wider than the field, scroll it left
        var caretText = field.ShowsPlaceholder ? string.Empty : field.DisplayText[..Math.Min(field.CaretPosition, field.DisplayText.Length)];
        var caretX = painter.Measure(caretText, size).X;
        // Stays 0 until the caret nears the right edge. With 100 inside and the caret at 130 the
        // text moves left by 32, which puts the caret at 98 and leaves 2 pixels to draw it in.
        var scroll = MathF.Max(0f, caretX - inner.Width + 2f);
        // Cuts off text that is scrolled out or too long. The scissor is global raylib state and
        // stays on until EndScissorMode, so no return may come in between.
        Raylib.BeginScissorMode((int)inner.X, (int)rect.Y, (int)MathF.Ceiling(inner.Width), (int)rect.Height);
        // A fixed sample gives a steady height, so the text does not jump up or down while typing.
        var textHeight = painter.Measure("Ag", size).Y;
        var y = rect.Y + ((rect.Height - textHeight) * 0.5f);
        if (!string.IsNullOrEmpty(shown))
        {
            painter.Text(shown, new Vector2(inner.X - scroll, y), size, color);
        }

        // The caret shows for the first 0.6 of each second, and only in the focused field.
        if (field.IsFocused && (time % 1.0f) < 0.6f)
        {
            var x = inner.X - scroll + caretX;
            UiPainter.Rect(new Rectangle(x, y + (textHeight * 0.08f), MathF.Max(1.5f, size * 0.07f), textHeight * 0.84f), WidgetLook.ToColor(field.TextColor));
        }

        Raylib.EndScissorMode();
    }

    private static void DrawDropdown(UiPainter painter, Dropdown dropdown)
    {
        var rect = ToRect(dropdown.ScreenRect);
        var radius = MathF.Min(rect.Height * 0.25f, 12f);
        var alpha = dropdown.Interactable ? (byte)255 : (byte)140;
        UiPainter.RoundRect(rect, radius, WidgetLook.ToColor(dropdown.ListColor) with { A = alpha });
        UiPainter.RoundOutline(rect, radius, MathF.Max(1f, rect.Height * 0.03f), dropdown.IsOpen ? WidgetLook.Focus : WidgetLook.FieldRim);
        var size = dropdown.FontSize * (dropdown.Canvas?.ScaleFactor ?? 1f);
        var padding = MathF.Max(4f, rect.Height * 0.25f);
        // Leaves out the padding at both sides and a further square of the field's height at the
        // right, where the chevron goes.
        painter.TextIn(dropdown.CaptionText, rect with { X = rect.X + padding, Width = MathF.Max(0, rect.Width - (padding * 2) - rect.Height) }, size, WidgetLook.ToColor(dropdown.TextColor), 0f);

        // a chevron pointing down (up while open)
        var c = new Vector2(rect.X + rect.Width - (rect.Height * 0.55f), rect.Y + (rect.Height * 0.5f));
        var s = rect.Height * 0.14f;
        var flip = dropdown.IsOpen ? -1f : 1f;
        var ink = WidgetLook.ToColor(dropdown.TextColor);
        // The flip swaps the heights of tip and ends: at 1 the tip lies below them, at -1 above.
        Raylib.DrawLineEx(c + new Vector2(-s, -s * 0.5f * flip), c + new Vector2(0, s * 0.5f * flip), MathF.Max(2f, s * 0.35f), ink);
        Raylib.DrawLineEx(c + new Vector2(0, s * 0.5f * flip), c + new Vector2(s, -s * 0.5f * flip), MathF.Max(2f, s * 0.35f), ink);
    }

    private static void DrawDropdownList(UiPainter painter, Dropdown dropdown)
    {
        // The rects of the first and last option are read below, so the list must hold at least
        // one.
        if (dropdown.Options.Count == 0)
        {
            return;
        }

        var first = ToRect(dropdown.GetOptionScreenRect(0));
        var last = ToRect(dropdown.GetOptionScreenRect(dropdown.Options.Count - 1));
        // Spans from the top of the first row to the bottom of the last, which relies on the rows
        // being stacked downwards in index order.
        var list = new Rectangle(first.X, first.Y, first.Width, last.Y + last.Height - first.Y);
        UiPainter.RoundRect(list with { Y = list.Y + 4 }, 8f, WidgetLook.Shadow);
        UiPainter.RoundRect(list, 8f, WidgetLook.ToColor(dropdown.ListColor));
        var size = dropdown.FontSize * (dropdown.Canvas?.ScaleFactor ?? 1f);
        // Read straight from raylib rather than from the InputFrame, so hovering is found here at
        // draw time and changes nothing in the widget.
        var mouse = Raylib.GetMousePosition();
        for (var i = 0; i < dropdown.Options.Count; i++)
        {
            var row = ToRect(dropdown.GetOptionScreenRect(i));
            // The chosen row keeps its orange mark even under the mouse; hovering only darkens the
            // others.
            if (i == dropdown.Value || Raylib.CheckCollisionPointRec(mouse, row))
            {
                UiPainter.RoundRect(row, 6f, i == dropdown.Value ? new Color(226, 150, 52, 90) : new Color(0, 0, 0, 30));
            }

            var padding = MathF.Max(4f, row.Height * 0.25f);
            painter.TextIn(dropdown.Options[i], row with { X = row.X + padding, Width = MathF.Max(0, row.Width - (2 * padding)) }, size, WidgetLook.ToColor(dropdown.TextColor), 0f);
        }
    }

    private static void DrawJoystick(Joystick joystick)
    {
        var rect = joystick.ScreenRect;
        var scale = joystick.Canvas?.ScaleFactor ?? 1f;
        var centre = rect.Center;
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var tint = joystick.Color;
        var alpha = joystick.Interactable ? 1f : 0.45f;

        // the base: a dark translucent well with a light rim and four direction notches
        UiPainter.Circle(centre, radius, new Color(10, 8, 8, (int)(110 * alpha)));
        // The tint's own alpha is multiplied by these factors, so a translucent joystick colour
        // thins the rim, notches and knob alike.
        UiPainter.Ring(centre, radius * 0.93f, radius, WidgetLook.ToColor(tint, 0.55f * alpha));
        for (var i = 0; i < 4; i++)
        {
            // Quarter turns from +X put the notches at right, bottom, left and top, as y grows
            // downwards.
            var angle = i * MathF.PI * 0.5f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            UiPainter.Circle(centre + (direction * radius * 0.78f), MathF.Max(2f, radius * 0.045f), WidgetLook.ToColor(tint, 0.5f * alpha));
        }

        // KnobOffset is in canvas units, so it is scaled before being added to the centre in
        // pixels.
        var knob = centre + (joystick.KnobOffset * scale);
        // A held knob grows from 0.4 to 0.44 of the base radius, as a sign that it has been
        // grabbed.
        var knobRadius = radius * (joystick.IsHeld ? 0.44f : 0.4f);
        UiPainter.Circle(knob + new Vector2(0, knobRadius * 0.12f), knobRadius, WidgetLook.Shadow);
        UiPainter.Circle(knob, knobRadius, WidgetLook.ToColor(tint, 0.92f * alpha));
        UiPainter.Ring(knob, knobRadius * 0.7f, knobRadius * 0.78f, new Color(0, 0, 0, (int)(40 * alpha)));
    }
}
