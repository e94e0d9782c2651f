/*
 * Feeds hand-made input frames to WidgetRenderer and checks how buttons, joysticks, text fields
 * and the running fight respond. Start and Add build a small canvas in a headless game, and Frame
 * then plays one round: feed the input, step the game, clear the input. Tests that press something
 * run an empty frame first, so the widgets have already been stepped at the window size. Keys are
 * expected to reach a button through the handlers bound to it, not through its name.
 */
using System.Numerics;
using Dohyo.Desktop.Input;
using Dohyo.Desktop.Ui;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;

namespace Dohyo.Desktop.Tests.Ui;

public class WidgetInputTests
{
    /// <summary>
    /// Two thirds of the canvas reference size, so canvas units and window pixels differ and a
    /// mix-up of the two shows.
    /// </summary>
    private static readonly Vector2 _screen = new(1280, 720);

    /// <summary>
    /// The caller owns the returned game and must dispose it, which the tests do with a using
    /// declaration. The canvas is created inside game.Run so that it belongs to this game.
    /// </summary>
    private static (GameInstance Game, Canvas Canvas) Start()
    {
        var game = Rendering.RenderTestGame.Start();
        var canvas = game.Run(() =>
        {
            var c = new SceneObject("HUD").AddComponent<Canvas>();
            c.ReferenceResolution = new Vector2(1920, 1080);
            return c;
        });
        return (game, canvas);
    }

    /// <summary>
    /// Places a widget below the canvas. The rect is added and positioned before T, so T already
    /// has its rect when it is created. Position and size are in canvas units, and the anchor also
    /// serves as the point of the widget that is placed.
    /// </summary>
    private static T Add<T>(GameInstance game, Canvas canvas, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Component, new() => game.Run(() =>
    {
        var o = new SceneObject(name, canvas.SceneObject);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        return o.AddComponent<T>();
    });

    /// <summary>
    /// Clearing comes after the step, so what a test enters counts for one frame. A stick or
    /// pointer that stays held must be set again before each call, while a pressed action stays
    /// held until its release is entered.
    /// </summary>
    private static void Frame(GameInstance game, WidgetRenderer widgets, InputFrame input)
    {
        widgets.FeedInput(game.Context, input, _screen);
        game.Step();
        input.Clear();
    }

    /// <summary>The action bar's handlers, bound as method groups the way the fight layout binds them.</summary>
    private sealed class ActionBar
    {
        /// <summary>
        /// One shared list for all handlers, so a single comparison checks both which ones ran and
        /// in what order.
        /// </summary>
        public List<string> Calls { get; } = [];

        public void OnClickPunchButton() => Calls.Add("punch");

        public void OnClickKickButton() => Calls.Add("kick");

        public void OnClickGrabButton() => Calls.Add("grab");

        /// <summary>
        /// The shield takes two handlers, one for the press and one for the release, because it
        /// works while held and not on a click.
        /// </summary>
        public void OnShieldClick() => Calls.Add("shield down");

        public void OnShieldUnselected() => Calls.Add("shield up");
    }

    /// <summary>
    /// The key must act like a pointer on the button: the press comes first, and the click only
    /// after the release. The extra lambdas on the press and release events must not hide the punch
    /// handler from the lookup.
    /// </summary>
    [Fact]
    public void An_action_key_presses_and_releases_the_button_bound_to_its_operation_through_the_pointer_routing()
    {
        var (game, canvas) = Start();
        using var _ = game;
        var bar = new ActionBar();

        // the names mislead on purpose: the key follows the binding
        var fist = Add<Button>(game, canvas, "kickButton", Vector2.One, new Vector2(-100, -100), new Vector2(150, 150));
        var foot = Add<Button>(game, canvas, "punchButton", Vector2.One, new Vector2(-300, -100), new Vector2(150, 150));
        fist.Click.AddListener(bar.OnClickPunchButton);
        foot.Click.AddListener(bar.OnClickKickButton);
        // These listeners make the two halves of the key press visible; with the click handler
        // alone, a shortcut that calls it directly would look the same.
        fist.Press.AddListener(() => bar.Calls.Add("press"));
        fist.Release.AddListener(() => bar.Calls.Add("release"));
        var widgets = new WidgetRenderer(KeyMap.Default);
        var input = new InputFrame();
        Frame(game, widgets, input);

        input.Pressed.Add(InputAction.Punch);
        Frame(game, widgets, input);
        // The key is down but not yet up, so the click must not have happened.
        Assert.Equal(["press"], bar.Calls);
        Assert.True(fist.IsPressed);

        input.Released.Add(InputAction.Punch);
        Frame(game, widgets, input);
        Assert.Equal(["press", "release", "punch"], bar.Calls);
        Assert.False(fist.IsPressed);

        // The kick key has to find the object named "punchButton". That button has no press or
        // release listener, so the whole stroke adds just "kick".
        input.Pressed.Add(InputAction.Kick);
        Frame(game, widgets, input);
        input.Released.Add(InputAction.Kick);
        Frame(game, widgets, input);
        Assert.Equal(["press", "release", "punch", "kick"], bar.Calls);
    }

    /// <summary>
    /// Two keys overlap here: the shield goes down, a full punch runs, and then the shield comes
    /// up. Pressing the second button must not release the first.
    /// </summary>
    [Fact]
    public void The_shield_key_holds_the_button_whose_press_and_release_are_bound_while_other_keys_go_on()
    {
        var (game, canvas) = Start();
        using var _ = game;
        var bar = new ActionBar();
        var guard = Add<Button>(game, canvas, "Guard", Vector2.One, new Vector2(-100, -100), new Vector2(150, 150));
        guard.Press.AddListener(bar.OnShieldClick);
        guard.Release.AddListener(bar.OnShieldUnselected);
        Add<Button>(game, canvas, "Fist", Vector2.One, new Vector2(-300, -100), new Vector2(150, 150)).Click.AddListener(bar.OnClickPunchButton);
        var widgets = new WidgetRenderer(KeyMap.Default);
        var input = new InputFrame();
        Frame(game, widgets, input);

        input.Pressed.Add(InputAction.Shield);
        Frame(game, widgets, input);
        // The shield is not entered again although the frame was cleared, since a hold lasts until
        // the matching release arrives.
        input.Pressed.Add(InputAction.Punch);
        Frame(game, widgets, input);
        input.Released.Add(InputAction.Punch);
        Frame(game, widgets, input);
        Assert.True(guard.IsPressed);
        input.Released.Add(InputAction.Shield);
        Frame(game, widgets, input);

        Assert.Equal(["shield down", "punch", "shield up"], bar.Calls);
        // This button has no click listener, so its action can be found only through its press and
        // release handlers.
        Assert.Equal(InputAction.Shield, ActionButtons.ActionFor(guard));
    }

    /// <summary>
    /// Covers both ways a button can miss out on a key: the name suggests a punch but the handler
    /// is a plain lambda, or the handler is right but the object is inactive.
    /// </summary>
    [Fact]
    public void A_button_bound_to_no_action_takes_no_key_and_a_hidden_bound_one_neither()
    {
        var (game, canvas) = Start();
        using var _ = game;
        var bar = new ActionBar();
        var named = Add<Button>(game, canvas, "punchButton", Vector2.One, new Vector2(-100, -100), new Vector2(150, 150));
        var clicks = 0;
        named.Click.AddListener(() => clicks++);
        var hidden = Add<Button>(game, canvas, "Fist", Vector2.One, new Vector2(-300, -100), new Vector2(150, 150));
        hidden.Click.AddListener(bar.OnClickPunchButton);
        // Deactivated before the first frame, so the renderer never sees this button active.
        game.Run(() => hidden.SceneObject.SetActive(false));
        var widgets = new WidgetRenderer(KeyMap.Default);
        var input = new InputFrame();
        Frame(game, widgets, input);

        input.Pressed.Add(InputAction.Punch);
        Frame(game, widgets, input);
        input.Released.Add(InputAction.Punch);
        Frame(game, widgets, input);

        Assert.Equal(0, clicks);
        Assert.Empty(bar.Calls);
        Assert.Equal(InputAction.None, ActionButtons.ActionFor(named));
    }

    /// <summary>
    /// Runs the same input path against the real fight layout, in one continuous match. The steps
    /// build on each other, so each waits for the previous move to end before it sends the next
    /// input.
    /// </summary>
    [Fact]
    public void In_the_fight_the_mouse_and_the_action_keys_reach_the_buttons_the_layout_bound_and_the_players_wrestler_acts()
    {
        using var game = GameInstance.StartHeadless(new GameSettings { StartScene = GameScenes.FightIndex });
        // The lookup happens right after the start, before the match has begun, so inactive
        // objects are searched as well.
        var match = game.Find<PlayerUIHandler>(includeInactive: true)!;
        // The buttons are of use only once the match has started and its canvas is shown; the
        // limit of 20 makes a fight that never starts fail with a clear label.
        game.RunUntil(() => match.MatchStarted && match.Canvas!.ActiveSelf, 20, "the fight");
        var widgets = new WidgetRenderer(KeyMap.Default);
        var input = new InputFrame();
        var fighter = match.playerone!;
        // A punch may set any one of three animator flags, and the test does not care which.
        bool Punching() => new[] { "1punch", "2punch", "3punch" }.Any(fighter.characterAnimator!.GetBool);
        Frame(game, widgets, input);
        Assert.False(Punching());

        // a click on the punch button
        var button = game.Run(() => match.punchButton!.GetComponent<UiRect>()!.ScreenRect.Center);
        // A click needs two frames at the same point, a press and then a release.
        input.Pointer = button;
        input.PointerDown = true;
        input.PointerPressed = true;
        Frame(game, widgets, input);
        input.Pointer = button;
        input.PointerReleased = true;
        Frame(game, widgets, input);
        Assert.True(Punching(), "the click on the punch button did not make the wrestler punch");

        // the punch key, once that punch is over
        game.Advance(1.5);
        // Shows that the first punch has ended; otherwise its leftover flag would satisfy the
        // check on the key below.
        Assert.False(Punching());
        input.Pressed.Add(InputAction.Punch);
        Frame(game, widgets, input);
        input.Released.Add(InputAction.Punch);
        Frame(game, widgets, input);
        Assert.True(Punching(), "the punch key did not make the wrestler punch");

        // the shield key holds the shield button (through its adapter) for as long as it is down
        game.Advance(1.5);
        input.Pressed.Add(InputAction.Shield);
        Frame(game, widgets, input);
        // Checked between press and release, since the shield counts only while the key is held.
        Assert.True(match.ShildIsActive);
        input.Released.Add(InputAction.Shield);
        Frame(game, widgets, input);
        Assert.False(match.ShildIsActive);

        // the movement keys or a gamepad's stick push the on-screen joystick, and the wrestler walks towards his opponent
        game.Advance(1.5);
        var from = game.Run(() => fighter.Transform.Position);
        // Frame clears the input, so the stick is set anew in every pass; set once, it would let
        // go after the first frame.
        for (var i = 0; i < 20; i++)
        {
            input.Stick = new Vector2(1f, 0f);
            input.StickActive = true;
            Frame(game, widgets, input);
        }

        // Read straight after the last held frame, while the joystick is still pushed.
        Assert.True(game.Find<Joystick>()!.Horizontal > 0.9f);
        var to = game.Run(() => fighter.Transform.Position);
        // The margin of 0.1 keeps a tiny shift from counting as a walk.
        Assert.True(to.X > from.X + 0.1f, $"the wrestler on the west seat did not walk east: {from} to {to}");
    }

    /// <summary>
    /// The two columns are opposites: without a joystick the pad's keys reach the menu, with one
    /// they are held back.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_gamepad_walks_the_menus_but_not_a_screen_with_a_joystick(bool joystick, bool heard)
    {
        var (game, canvas) = Start();
        using var _ = game;
        if (joystick)
        {
            Add<Joystick>(game, canvas, "Stick", Vector2.Zero, new Vector2(100, 100), new Vector2(300, 300));
        }

        var widgets = new WidgetRenderer(KeyMap.Default);
        var input = new InputFrame();
        Frame(game, widgets, input);

        input.PadKeys.Add(Dohyo.Engine.Input.Key.Enter);
        input.PadKeys.Add(Dohyo.Engine.Input.Key.Down);
        // Feeds without a step, so the key state is read just as FeedInput left it.
        widgets.FeedInput(game.Context, input, _screen);

        Assert.Equal(heard, game.Context.Input.GetKeyDown(Dohyo.Engine.Input.Key.Enter));
        Assert.Equal(heard, game.Context.Input.GetKey(Dohyo.Engine.Input.Key.Down));
        // Escape was not entered, so it must read as up in both rows; this catches a feed that
        // sets more keys than it was given.
        Assert.False(game.Context.Input.GetKey(Dohyo.Engine.Input.Key.Escape));
    }

    /// <summary>
    /// The grab button is active and correctly bound, but its key goes through the pointer routing,
    /// where the blocker on top takes the press.
    /// </summary>
    [Fact]
    public void A_button_hidden_behind_a_blocker_does_not_take_its_key()
    {
        var (game, canvas) = Start();
        using var _ = game;
        var bar = new ActionBar();
        var grab = Add<Button>(game, canvas, "grabButton", Vector2.One, new Vector2(-100, -100), new Vector2(150, 150));
        // As large as the reference canvas, centred, and added after the button, so it lies over
        // the button.
        Add<Blocker>(game, canvas, "Popup", new Vector2(0.5f), Vector2.Zero, new Vector2(1920, 1080));
        grab.Click.AddListener(bar.OnClickGrabButton);
        var widgets = new WidgetRenderer(KeyMap.Default);
        var input = new InputFrame();
        Frame(game, widgets, input);

        input.Pressed.Add(InputAction.Grab);
        Frame(game, widgets, input);
        input.Released.Add(InputAction.Grab);
        Frame(game, widgets, input);

        Assert.Empty(bar.Calls);
    }

    /// <summary>
    /// The joystick has to follow the held keys for as long as they are reported and spring back in
    /// the first frame without them.
    /// </summary>
    [Fact]
    public void Movement_keys_drive_the_joystick_until_they_are_let_go()
    {
        var (game, canvas) = Start();
        using var _ = game;
        var stick = Add<Joystick>(game, canvas, "Joystick", new Vector2(0, 1), new Vector2(100, -100), new Vector2(300, 300));
        var widgets = new WidgetRenderer(KeyMap.Default);
        var input = new InputFrame();
        Frame(game, widgets, input);

        // A diagonal of length 1: 0.7071 squared is 0.5, and two of those add up to 1.
        input.Stick = new Vector2(0.70710677f, 0.70710677f);
        input.StickActive = true;
        Frame(game, widgets, input);
        Assert.Equal(0.7071f, stick.Horizontal, 3);
        Assert.Equal(0.7071f, stick.Vertical, 3);

        // the keys stay held: the value stays
        input.Stick = new Vector2(0.70710677f, 0.70710677f);
        input.StickActive = true;
        Frame(game, widgets, input);
        Assert.Equal(0.7071f, stick.Vertical, 3);

        // Nothing is set since the last clear, which is how released movement keys look to the
        // renderer.
        Frame(game, widgets, input);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// A drag by the full radius must give exactly full deflection, which works only if pixels are
    /// converted with the canvas scale.
    /// </summary>
    [Fact]
    public void The_mouse_drags_the_joystick_in_screen_pixels_scaled_to_the_canvas()
    {
        var (game, canvas) = Start();
        using var _ = game;
        var stick = Add<Joystick>(game, canvas, "Joystick", new Vector2(0, 1), new Vector2(100, -100), new Vector2(300, 300));
        var widgets = new WidgetRenderer(KeyMap.Default);
        var input = new InputFrame();
        Frame(game, widgets, input);
        // Centre and reach are measured after the first frame, because the scale depends on the
        // window size fed there. A radius of 150 units, for example, would span 100 pixels at
        // scale 0.6667.
        var centre = stick.ScreenRect.Center;
        var reach = stick.EffectiveRadius * canvas.ScaleFactor;

        input.Pointer = centre;
        input.PointerDown = true;
        input.PointerPressed = true;
        Frame(game, widgets, input);
        input.Pointer = centre + new Vector2(reach, 0);
        // The button is reported as still down but not as newly pressed, so this frame continues
        // the drag.
        input.PointerDown = true;
        Frame(game, widgets, input);

        Assert.Equal(1f, stick.Horizontal, 2);
        Assert.Equal(0f, stick.Vertical, 2);

        input.PointerReleased = true;
        Frame(game, widgets, input);
        Assert.Equal(0f, stick.Horizontal);
    }

    /// <summary>
    /// Follows a password field from gaining focus by a click, through typing, to deleting a
    /// character.
    /// </summary>
    [Fact]
    public void Typed_text_goes_into_the_focused_field_and_letters_then_stop_acting()
    {
        var (game, canvas) = Start();
        using var _ = game;
        var field = Add<TextInput>(game, canvas, "Password", new Vector2(0.5f), Vector2.Zero, new Vector2(600, 80));
        field.ContentType = TextContentType.Password;
        var widgets = new WidgetRenderer(KeyMap.Default);
        var input = new InputFrame();
        Frame(game, widgets, input);
        // Shows that the focus found later comes from the click and was not there from the start.
        Assert.False(WidgetRenderer.TextFocused(game.Context));

        input.Pointer = field.ScreenRect.Center;
        input.PointerPressed = true;
        input.PointerDown = true;
        Frame(game, widgets, input);
        input.PointerReleased = true;
        Frame(game, widgets, input);
        Assert.True(WidgetRenderer.TextFocused(game.Context));

        foreach (var c in "s3cret")
        {
            input.Typed.Add(c);
        }

        Frame(game, widgets, input);
        // Backspace arrives as a repeated key, not as a typed character, and in a later frame, so
        // it removes the "t" of the finished word.
        input.Repeated.Add(Dohyo.Engine.Input.Key.Backspace);
        Frame(game, widgets, input);

        Assert.Equal("s3cre", field.Text);
        // Five characters are left, so five asterisks are shown while Text keeps the real content.
        Assert.Equal("*****", field.DisplayText);
    }

    /// <summary>
    /// Start sets no match value, and the last row expects the even blend of width and height: the
    /// root of 1 x 0.5 is 0.7071.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(2560, 1440, 1.3333334f)]
    [InlineData(1920, 540, 0.70710677f)]
    public void The_layout_scales_from_its_reference_resolution_to_the_window_the_host_reports(int width, int height, float scale)
    {
        var (game, canvas) = Start();
        using var _ = game;
        var bar = Add<Picture>(game, canvas, "Bar", new Vector2(1, 0), new Vector2(-50, 40), new Vector2(600, 40));
        var widgets = new WidgetRenderer(KeyMap.Default);

        // Feeds directly, since Frame would use the fixed window size. The step then lets the
        // canvas take up the new size.
        widgets.FeedInput(game.Context, new InputFrame(), new Vector2(width, height));
        game.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var rect = game.Run(() => bar.ScreenRect);
        // The bar hangs from the top right corner. In a 1280 wide window its right edge is 1280 -
        // 50 x 0.6667 = 1246.67, its top is 26.67 and its width is 400.
        Assert.Equal(width - (50 * scale), rect.Right, 2);
        Assert.Equal(40 * scale, rect.Y, 2);
        Assert.Equal(600 * scale, rect.Width, 2);
    }
}
