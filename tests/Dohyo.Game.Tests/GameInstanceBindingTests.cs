/*
 * Drives a headless game through the names of the handler methods its widgets are bound to,
 * instead of the widgets' object names. StartFight builds a small scene whose buttons and toggle
 * call a Handlers component, and that component logs a word per call. A test passes a method name
 * to ClickBound, PressBound or ReleaseBound and compares the log, read back from the running game.
 * Extra widgets come in through StartFight's callback, which runs while the scene is being built.
 * A press holds its button until the matching release, and requests that cannot be met are
 * expected to throw InvalidOperationException.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Tests;

public class GameInstanceBindingTests
{
    /// <summary>Handlers as a layout binds them: method groups of a component.</summary>
    private sealed class Handlers : Component
    {
        /// <summary>
        /// Entries stay in call order and a repeated call is listed again, so comparing the list
        /// checks order and count as well as which handler ran.
        /// </summary>
        public List<string> Calls { get; } = [];

        public void OnClickPunchButton() => Calls.Add("punch");

        public void OnClickKickButton() => Calls.Add("kick");

        public void OnClickGrabButton() => Calls.Add("grab");

        public void OnShieldClick() => Calls.Add("shield down");

        public void OnShieldUnselected() => Calls.Add("shield up");

        public void OnMusicToggle(bool on) => Calls.Add($"music {on}");
    }

    /// <summary>
    /// The callback gets the canvas and the handlers after the standard widgets are in place, so a
    /// test can add rivals, hidden copies or a cover. Null leaves the standard layout.
    /// </summary>
    private static GameInstance StartFight(Action<SceneObject, Handlers>? more = null) => GameInstance.StartHeadless(new GameSettings
    {
        Scenes = [new SceneDefinition("Fight", _ =>
        {
            var handlers = new SceneObject("UiHandler").AddComponent<Handlers>();
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var bar = new SceneObject("ActionBar", canvas);

            // the names say nothing: only the bindings tell the buttons apart
            Place<Button>(bar, "Fist", 100f).Click.AddListener(handlers.OnClickPunchButton);
            // The object name points to punch while the click runs the kick handler: a lookup by
            // object name would log the wrong word.
            Place<Button>(bar, "punchButton", 300f).Click.AddListener(handlers.OnClickKickButton);
            var shield = Place<Button>(bar, "Guard", 500f);
            // Guard has its press and its release bound but no click, so ClickBound finds nothing
            // for OnShieldClick even though the button is visible and usable.
            shield.Press.AddListener(handlers.OnShieldClick);
            shield.Release.AddListener(handlers.OnShieldUnselected);
            // For a toggle, ValueChanged is the event that ClickBound matches. The toggle hangs on
            // the canvas itself, so hiding ActionBar leaves it alone.
            Place<Toggle>(canvas, "Music", 700f).ValueChanged.AddListener(handlers.OnMusicToggle);
            more?.Invoke(canvas, handlers);
        })],
    });

    private static T Place<T>(SceneObject parent, string name, float x)
        where T : Component, new()
    {
        var sceneObject = new SceneObject(name, parent);
        // Widgets are 150 wide and callers place them 200 apart (100, 300, 500 and so on), which
        // leaves a gap of 50, so no widget covers its neighbour and takes its pointer.
        sceneObject.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(x, 100f), new Vector2(150f, 80f));
        return sceneObject.AddComponent<T>();
    }

    private static List<string> Calls(GameInstance game) => game.Find<Handlers>()!.Calls;

    [Fact]
    public void ClickBound_clicks_the_widget_bound_to_the_operation_whatever_its_name()
    {
        using var game = StartFight();
        var fist = game.RequireObject("Fist").GetComponent<Button>()!;
        // A list apart from the handlers' log: it shows that the click went through a real press
        // and release of the widget and did not just raise its click event.
        var pointer = new List<string>();
        fist.Press.AddListener(() => pointer.Add("press"));
        fist.Release.AddListener(() => pointer.Add("release"));

        game.ClickBound("OnClickPunchButton");
        game.ClickBound("OnClickKickButton");
        game.ClickBound("OnMusicToggle");

        Assert.Equal(["punch", "kick", "music True"], Calls(game));
        Assert.Equal(["press", "release"], pointer);
    }

    /// <summary>
    /// Each row holds a layout name read by the theory's callback, the operation to click, and text
    /// fragments that must all occur in the error. Layout names the callback does not test for,
    /// such as "misspelt", get the standard scene plus a usable Grab button.
    /// </summary>
    public static TheoryData<string, string, string[]> Failures => new()
    {
        // a misspelt name: the message lists what clicks are bound to
        { "misspelt", "OnClickPunchButon", ["no widget has its click bound to it", "OnClickKickButton, OnClickPunchButton, OnMusicToggle"] },
        { "hidden", "OnClickGrabButton", ["bound but unusable", "Button 'Canvas/Grab' (the object is inactive (hidden))"] },
        { "not interactable", "OnClickGrabButton", ["bound but unusable", "(its Button is not interactable)"] },
        { "twice", "OnClickGrabButton", ["2 active, interactable widgets", "Button 'Canvas/Grab'", "Button 'Canvas/GrabToo'"] },
        { "covered", "OnClickPunchButton", ["did not reach it", "Blocker 'Popup'"] },
        { "a press is no click", "OnShieldClick", ["no widget has its click bound to it"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void ClickBound_fails_saying_what_it_found_and_calls_nothing(string layout, string operation, string[] expected)
    {
        using var game = StartFight((canvas, handlers) =>
        {
            if (layout == "covered")
            {
                var popup = new SceneObject("Popup", canvas);
                // The popup is added after the other widgets and spans 1920 by 1080, so it lies
                // over Fist. This layout returns early and gets no Grab button.
                popup.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(1920f, 1080f));
                popup.AddComponent<Blocker>();
                return;
            }

            var grab = Place<Button>(canvas, "Grab", 900f);
            grab.Click.AddListener(handlers.OnClickGrabButton);
            // Each comparison is false for just one layout name, so in the other rows Grab is both
            // active and interactable.
            grab.SceneObject.SetActive(layout != "hidden");
            grab.Interactable = layout != "not interactable";
            if (layout == "twice")
            {
                // A second usable button on the same handler leaves two candidates, and ClickBound
                // must refuse instead of picking one.
                Place<Button>(canvas, "GrabToo", 1100f).Click.AddListener(handlers.OnClickGrabButton);
            }
        });

        var error = Assert.Throws<InvalidOperationException>(() => game.ClickBound(operation));

        Assert.Contains($"'{operation}'", error.Message, StringComparison.Ordinal);
        Assert.All(expected, text => Assert.Contains(text, error.Message, StringComparison.Ordinal));
        // The exception alone would not show this: a click could have reached a handler before the
        // failure was noticed.
        Assert.Empty(Calls(game));
    }

    [Fact]
    public void A_hidden_copy_of_a_bound_widget_does_not_make_it_ambiguous()
    {
        using var game = StartFight((canvas, handlers) =>
        {
            var spare = Place<Button>(canvas, "SpareFist", 900f);
            spare.Click.AddListener(handlers.OnClickPunchButton);
            // Inactive widgets drop out before candidates are counted. Without that, Fist and
            // SpareFist would make two and the click would fail as in the "twice" layout.
            spare.SceneObject.SetActive(false);
        });

        game.ClickBound("OnClickPunchButton");

        Assert.Equal(["punch"], Calls(game));
    }

    [Fact]
    public void PressBound_holds_the_button_until_ReleaseBound_while_other_clicks_go_on()
    {
        using var game = StartFight();
        var guard = game.RequireObject("Guard").GetComponent<Button>()!;

        game.PressBound("OnShieldClick");
        game.Advance(0.5);
        Assert.True(guard.IsPressed);
        // The refused second press leaves the first hold intact: "shield down" appears once in the
        // log below, and the release still succeeds.
        Assert.Throws<InvalidOperationException>(() => game.PressBound("OnShieldClick"));
        game.ClickBound("OnClickPunchButton");
        Assert.True(game.ReleaseBound("OnShieldUnselected"));

        Assert.False(guard.IsPressed);
        Assert.Equal(["shield down", "punch", "shield up"], Calls(game));
        // The first release gave up the pointer, so there is nothing left to lift. The message
        // names the widget by its full path in the scene.
        var error = Assert.Throws<InvalidOperationException>(() => game.ReleaseBound("OnShieldUnselected"));
        Assert.Contains("holds no pointer on Button 'Canvas/ActionBar/Guard'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReleaseBound_of_a_button_hidden_while_held_lifts_the_pointer_without_a_release()
    {
        using var game = StartFight();
        game.PressBound("OnShieldClick");
        // Hiding the parent bar hides Guard with it while the pointer is still down.
        game.Run(() => game.RequireObject("ActionBar").SetActive(false));

        // False means the pointer was lifted but the button raised no release, which is why the
        // log still holds just the press.
        Assert.False(game.ReleaseBound("OnShieldUnselected"));
        Assert.Equal(["shield down"], Calls(game));

        // the pointer is free again: the bar comes back and takes a new press
        game.Run(() => game.RequireObject("ActionBar", includeInactive: true).SetActive(true));
        // This would throw if the earlier hold were still on record, as a second press of a held
        // button does.
        game.PressBound("OnShieldClick");
        Assert.True(game.ReleaseBound("OnShieldUnselected"));
    }

    /// <summary>
    /// The first operation is bound to a click and the second to a press. Neither counts as a
    /// release, and the message offers the one that does.
    /// </summary>
    [Theory]
    [InlineData("OnClickKickButton", "no widget's release is bound to it", "releases there are bound to OnShieldUnselected")]
    [InlineData("OnShieldClick", "no widget's release is bound to it", "OnShieldUnselected")]
    public void ReleaseBound_fails_for_an_operation_no_release_is_bound_to(string operation, string reason, string hint)
    {
        using var game = StartFight();

        var error = Assert.Throws<InvalidOperationException>(() => game.ReleaseBound(operation));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Contains(hint, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_press_by_name_is_released_by_its_bound_operation_and_the_other_way_round()
    {
        using var game = StartFight();

        game.Press("Guard");
        // Press by name and PressBound share one record of what is held, so either refuses a
        // button the other holds, and either kind of release can end the hold.
        Assert.Throws<InvalidOperationException>(() => game.PressBound("OnShieldClick"));
        Assert.True(game.ReleaseBound("OnShieldUnselected"));

        game.PressBound("OnShieldClick");
        Assert.Throws<InvalidOperationException>(() => game.Press("Guard"));
        Assert.True(game.Release("Guard"));

        Assert.Equal(["shield down", "shield up", "shield down", "shield up"], Calls(game));
    }
}
