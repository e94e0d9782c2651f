using System.Reflection;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Tests.Support;

/// <summary>
/// Clicks a control by the operation it is bound to, through the real pointer routing at its centre, so a
/// test does not depend on the layout's object names and whatever covers the control takes the click.
/// </summary>
internal static class BoundClicks
{
    private static readonly FieldInfo _handlers = typeof(UiEvent).GetField("_handlers", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("UiEvent keeps its handlers elsewhere now: use the driver's own ClickBound");

    /// <summary>Clicks the one active, interactable button whose click runs that operation; fails when there is none or more than one.</summary>
    public static void ClickBound(this GameInstance game, string operation)
    {
        var buttons = game.FindAll<Button>().Where(b => b.IsInteractive && Operations(b.Click).Contains(operation)).ToList();
        if (buttons.Count != 1)
        {
            throw new InvalidOperationException(
                $"{buttons.Count} usable buttons are bound to {operation} in scene '{game.ActiveSceneName}'" +
                (buttons.Count > 1 ? $": {string.Join(", ", buttons.Select(b => b.Name))}" : ""));
        }

        game.Click(buttons[0]);
    }

    /// <summary>True when some active, interactable button is bound to that operation.</summary>
    public static bool CanClickBound(this GameInstance game, string operation) =>
        game.FindAll<Button>().Any(b => b.IsInteractive && Operations(b.Click).Contains(operation));

    /// <summary>Clicks a control through the pointer routing; fails when something else takes the click.</summary>
    public static void Click(this GameInstance game, Selectable control)
    {
        var taker = game.TryClick(control);
        if (taker != control)
        {
            throw new InvalidOperationException($"the click on {control.GetType().Name} '{control.Name}' went to {(taker is null ? "nothing" : $"'{taker.Name}'")}");
        }
    }

    /// <summary>Presses and releases the pointer at the control's centre and gives what took the press.</summary>
    public static Widget? TryClick(this GameInstance game, Selectable control)
    {
        var centre = game.Run(() => control.ScreenRect.Center);
        var taker = game.PointerDown(centre, 0);
        game.PointerUp(centre, 0);
        return taker;
    }

    /// <summary>Clicks into a field and types at its end, as a player does.</summary>
    public static void TypeInto(this GameInstance game, TextInput field, string text)
    {
        game.Click(field);
        Assert.Same(field, game.Ui.Focused);
        game.Ui.TypeText(text);
    }

    private static IEnumerable<string> Operations(UiEvent click) =>
        ((List<Action>)_handlers.GetValue(click)!).Select(handler => handler.Method.Name);
}
