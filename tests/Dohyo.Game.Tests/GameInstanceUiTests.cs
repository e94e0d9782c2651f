/*
 * Exercises the driver's calls that work widgets by object name: Click, TryClick, Press, Release,
 * Type, Choose and the joystick and pointer helpers. StartMenu starts a headless game on one menu
 * scene, where BuildMenu places usable, locked and hidden buttons, an input, a dropdown, a
 * joystick and a hidden popup. Listeners on the buttons, the input and the dropdown write to
 * _events, and tests compare that list to see which events fired and in what order. Scene changes
 * in the middle of a test go through game.Run.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Tests;

public class GameInstanceUiTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty without
    /// being cleared.
    /// </summary>
    private readonly List<string> _events = [];

    private GameInstance StartMenu()
    {
        return GameInstance.StartHeadless(new GameSettings
        {
            Scenes = [new SceneDefinition("Menu", _ => BuildMenu())],
        });
    }

    private void BuildMenu()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        AddButton(canvas, "Play", 100f);
        AddButton(canvas, "Shield", 300f);
        // Locked and Hidden have the same listeners as the other buttons, so a click that got
        // through to them would show up in _events.
        AddButton(canvas, "Locked", 500f).Interactable = false;
        AddButton(canvas, "Hidden", 700f).SceneObject.SetActive(false);

        var email = Place<TextInput>(canvas, "Email", new Vector2(900f, 100f), new Vector2(400f, 60f));
        email.ValueChanged.AddListener(text => _events.Add($"Email={text}"));
        var quality = Place<Dropdown>(canvas, "Quality", new Vector2(900f, 300f), new Vector2(300f, 50f));
        // ValueChanged reports the index into this list, so "High" arrives as 2.
        quality.Options.AddRange(["Low", "Medium", "High"]);
        quality.ValueChanged.AddListener(i => _events.Add($"Quality={i}"));
        Place<Joystick>(canvas, "Stick", new Vector2(100f, 800f), new Vector2(200f, 200f));

        var popup = new SceneObject("Popup", canvas);
        // The popup is the canvas's last child, so once shown it lies in front of the widgets
        // above. It starts hidden so that the other tests can reach them.
        popup.AddComponent<Blocker>();
        popup.SetActive(false);
        // Close is a child of the popup, so it stays hidden with it and, once shown, sits in front
        // of the blocker and can be clicked.
        AddButton(popup, "Close", 1500f);
    }

    private static T Place<T>(SceneObject parent, string name, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var sceneObject = new SceneObject(name, parent);
        sceneObject.AddComponent<UiRect>().Place(Vector2.Zero, position, size);
        return sceneObject.AddComponent<T>();
    }

    /// <summary>
    /// The events come as press, release, click whatever the order of these registrations, because
    /// the button raises them at different moments of the pointer's travel.
    /// </summary>
    private Button AddButton(SceneObject parent, string name, float x)
    {
        var button = Place<Button>(parent, name, new Vector2(x, 100f), new Vector2(150f, 80f));
        button.Click.AddListener(() => _events.Add($"{name}.click"));
        button.Press.AddListener(() => _events.Add($"{name}.press"));
        button.Release.AddListener(() => _events.Add($"{name}.release"));
        return button;
    }

    [Fact]
    public void Click_presses_and_releases_the_button_through_the_pointer()
    {
        using var game = StartMenu();

        game.Click("Play");

        Assert.Equal(["Play.press", "Play.release", "Play.click"], _events);
        // A successful TryClick is a real click and logs three more events, so the comparison has
        // to come before it.
        Assert.True(game.TryClick("Play"));
    }

    /// <summary>
    /// One row for each ground of refusal: no such object, an inactive one, a locked widget, and an
    /// object that exists but has nothing for the pointer to hit.
    /// </summary>
    [Theory]
    [InlineData("Missing", "there is no object of that name")]
    [InlineData("Hidden", "the object is inactive")]
    [InlineData("Locked", "not interactable")]
    [InlineData("Canvas", "it has no widget that takes the pointer")]
    public void Click_fails_naming_the_object_that_cannot_be_clicked(string name, string reason)
    {
        using var game = StartMenu();

        var error = Assert.Throws<InvalidOperationException>(() => game.Click(name));

        Assert.Contains($"'{name}'", error.Message);
        Assert.Contains(reason, error.Message);
        Assert.False(game.TryClick(name));
        // Covers both calls above: neither the throwing Click nor the TryClick that returned false
        // may have touched a button.
        Assert.Empty(_events);
    }

    [Fact]
    public void A_blocker_in_front_takes_the_click_and_the_driver_reports_it()
    {
        using var game = StartMenu();
        // The lookup skips inactive objects by default, and the popup is still hidden at this
        // point.
        game.Run(() => game.RequireObject("Popup", includeInactive: true).SetActive(true));

        var error = Assert.Throws<InvalidOperationException>(() => game.Click("Play"));

        Assert.Contains("Blocker 'Popup'", error.Message);
        Assert.False(game.TryClick("Play"));
        game.Click("Close");
        Assert.Equal(["Close.press", "Close.release", "Close.click"], _events);
    }

    [Fact]
    public void Press_holds_the_button_until_release_while_other_clicks_go_on()
    {
        using var game = StartMenu();

        game.Press("Shield");
        game.Step();
        game.Click("Play");
        var shield = game.RequireObject("Shield").GetComponent<Button>()!;
        Assert.True(shield.IsPressed);
        Assert.True(game.Release("Shield"));

        // Shield's click comes last because a click is completed by the release: Play's whole
        // click fits inside the hold without ending it.
        Assert.Equal(["Shield.press", "Play.press", "Play.release", "Play.click", "Shield.release", "Shield.click"], _events);
        Assert.Throws<InvalidOperationException>(() => game.Release("Shield"));
    }

    [Fact]
    public void Release_of_a_button_hidden_while_held_lifts_the_pointer_without_a_release()
    {
        using var game = StartMenu();
        game.Press("Shield");
        game.Run(() => game.RequireObject("Shield").SetActive(false));

        Assert.False(game.Release("Shield"));
        // Neither a release nor a click is logged, so hiding a held button cancels the action it
        // would have triggered.
        Assert.Equal(["Shield.press"], _events);
    }

    [Fact]
    public void Type_focuses_the_input_and_feeds_the_text()
    {
        using var game = StartMenu();

        game.Type("Email", "player@example.com");
        // A second Type appends to what is there. ValueChanged fires once for each call with the
        // whole text, not once for each character.
        game.Type("Email", "!");

        var email = game.RequireObject("Email").GetComponent<TextInput>()!;
        Assert.Equal("player@example.com!", email.Text);
        Assert.True(email.IsFocused);
        Assert.Equal(["Email=player@example.com", "Email=player@example.com!"], _events);
        // Play exists and can be clicked, but it takes no text.
        Assert.Throws<InvalidOperationException>(() => game.Type("Play", "x"));
    }

    [Fact]
    public void Choose_opens_the_dropdown_and_clicks_the_option()
    {
        using var game = StartMenu();

        game.Choose("Quality", "High");

        var quality = game.RequireObject("Quality").GetComponent<Dropdown>()!;
        Assert.Equal(2, quality.Value);
        // Choosing an option also closes the list, and the whole exchange raises a single
        // ValueChanged.
        Assert.False(quality.IsOpen);
        Assert.Equal(["Quality=2"], _events);
        Assert.Throws<InvalidOperationException>(() => game.Choose("Quality", "Ultra"));
    }

    [Fact]
    public void SetJoystick_sets_the_first_active_joystick_and_pointer_helpers_drag_it()
    {
        using var game = StartMenu();
        var stick = game.Find<Joystick>()!;

        game.SetJoystick(0.5f, -1f);
        // The input (0.5, -1) is about 1.118 long, so the stick scales it to length 1, roughly
        // (0.447, -0.894), and keeps its direction.
        Assert.Equal(new Vector2(0.5f, -1f) / new Vector2(0.5f, -1f).Length(), stick.Direction);

        game.PointerDown(stick.ScreenRect.Center);
        // Screen y grows downwards, so -300 is a drag up and gives a positive Vertical. It goes
        // far past the edge of the 200 by 200 stick, so the value stops at 1.
        game.PointerMove(stick.ScreenRect.Center + new Vector2(0f, -300f));
        Assert.Equal(1f, stick.Vertical);
        // The pointer is lifted far from the stick, and the stick still springs back to its
        // centre.
        game.PointerUp(Vector2.Zero);
        Assert.Equal(Vector2.Zero, stick.Direction);

        game.Run(() => stick.SceneObject.SetActive(false));
        var error = Assert.Throws<InvalidOperationException>(() => game.SetJoystick(1f, 0f));
        Assert.Contains("no active joystick", error.Message);
    }
}
