using System.Reflection;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Tests.Fighters;

/// <summary>
/// Clicks, presses and releases the one usable button bound to an operation, through the real
/// pointer routing at the button's centre. Until the UI event names its bound operations this reads
/// them from the event's handler list; it is the one place that does.
/// </summary>
internal static class BoundButtons
{
    private static readonly FieldInfo _handlers = typeof(UiEvent).GetField("_handlers", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("UiEvent keeps its handlers elsewhere now: use the driver's bound clicks");

    private const int ClickPointer = 0;
    private const int HoldPointer = 1;

    public static void Click(GameInstance game, string operation)
    {
        var button = Find(game, operation, b => b.Click);
        var centre = button.ScreenRect.Center;
        var taker = game.PointerDown(centre, ClickPointer);
        var clicked = game.PointerUp(centre, ClickPointer);
        Assert.True(taker == button && clicked == button, $"the click on the button bound to {operation} went to {taker?.Name ?? "nothing"}");
    }

    /// <summary>Puts a finger on the button bound (by its press) to the operation and keeps it there.</summary>
    public static void Press(GameInstance game, string operation)
    {
        var button = Find(game, operation, b => b.Press);
        var taker = game.PointerDown(button.ScreenRect.Center, HoldPointer);
        Assert.True(taker == button, $"the press on the button bound to {operation} went to {taker?.Name ?? "nothing"}");
    }

    /// <summary>Lifts the finger that <see cref="Press"/> put down.</summary>
    public static void Release(GameInstance game, string operation)
    {
        var button = Find(game, operation, b => b.Release);
        game.PointerUp(button.ScreenRect.Center, HoldPointer);
    }

    /// <summary>Whether an active, interactable button is bound to the operation by its click.</summary>
    public static bool IsShown(GameInstance game, string operation) =>
        game.FindAll<Button>().Any(b => b.IsInteractive && Names(b.Click).Contains(operation));

    private static Button Find(GameInstance game, string operation, Func<Button, UiEvent> uiEvent)
    {
        var bound = game.FindAll<Button>().Where(b => b.IsInteractive && Names(uiEvent(b)).Contains(operation)).ToList();
        Assert.True(bound.Count == 1, $"{bound.Count} usable buttons are bound to {operation}");
        return bound[0];
    }

    private static IEnumerable<string> Names(UiEvent uiEvent) =>
        ((List<Action>)_handlers.GetValue(uiEvent)!).Select(h => h.Method.Name);
}
