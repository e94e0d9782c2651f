/*
 * Takes real screenshots of the log-in and account screens and checks that the expected colours
 * appear where the layout places each control. Each test runs the dohyo executable with a scene
 * and a temporary PNG path, then loads the picture. Where a control has to be located, Rect lays
 * out the same scene in a headless game at the picture's size, and Count tallies the matching
 * pixels in that rectangle. Thresholds are shares of the area for filled surfaces and fixed pixel
 * counts for lettering, so the tests tolerate small drawing differences but don't read text.
 */
using System.Numerics;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game;
using Dohyo.Game.Layouts;
using Raylib_cs;

namespace Dohyo.Desktop.Tests.Screenshots;

public class AccountScreensScreenshotTests
{
    /// <summary>
    /// Red must lead both other channels by more than 80, which rules out white and skin tones
    /// however bright they are.
    /// </summary>
    private static bool Crimson(Color c) => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 80;

    private static bool Paper(Color c) => c.R > 220 && c.G > 205 && c.B > 180;

    /// <summary>
    /// The three channels are summed, so 120 means an average below 40 out of 255; a dark tint
    /// still passes.
    /// </summary>
    private static bool Dark(Color c) => c.R + c.G + c.B < 120;

    [DisplayFact]
    public void With_no_scene_asked_for_the_window_opens_on_the_log_in_scene()
    {
        // The process id keeps test processes running at the same time from writing to the same
        // picture.
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-front-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--screenshot", file, "--after", "0.5", "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);

            // under the loading overlay of the automatic log-in: the crimson log-in button and the sun behind the name
            var button = Rect(GameScenes.All[GameScenes.LoginIndex], png, "LoginButton");
            // The margin is 40, without the minimum brightness Crimson asks for, because the
            // overlay darkens the button. More than half the area must match, which leaves room
            // for the lettering.
            Assert.True(Count(png, button, c => c.R > c.G + 40 && c.R > c.B + 40) > Area(button) / 2, "the log-in button is not where the layout puts it");
            var sun = Rect(GameScenes.All[GameScenes.LoginIndex], png, "Sun");
            Assert.True(Count(png, sun, c => c.R > c.G + 40) > Area(sun) / 3, "no crimson sun behind the game's name");
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that failed before writing its picture
            // still reports its own error.
            File.Delete(file);
        }
    }

    [DisplayFact]
    public void The_hall_and_its_ring_show_beside_the_card()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-hall-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", "Login/LogIn", "--screenshot", file, "--after", "0.5", "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);

            // the lit clay and straw of the ring, warm and bright, in the lower left beside the card
            var warm = png.Count(0, 430, 640, 290, c => c.R > 110 && c.R > c.G + 15 && c.G > c.B + 10);
            // A third of the 640 by 290 region is 61,866 pixels. The region is in fixed window
            // pixels, so it holds only for the 1280x720 size requested above.
            Assert.True(warm > 640 * 290 / 3, $"only {warm} warm pixels: the ring is not in view");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [DisplayTheory]
    [InlineData("Login/LogIn", "LoginButton", "LoginEmail")]
    [InlineData("Login/SignUp", "SignUpButton", "SignUpName")]
    [InlineData("Login/Recovery", "VerifyCodeButton", "RecoveryEmail")]
    [InlineData("Login/NewPassword", "SetPasswordButton", "NewPassword")]
    [InlineData("Menu/ChangePassword", "SubmitButton", "OldPassword")]
    public void Each_account_screen_draws_its_card_its_call_to_action_and_its_fields(string scene, string action, string field)
    {
        // The slash in the scene name would be read as a folder separator, so Login/LogIn becomes
        // Login-LogIn.
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-{scene.Replace('/', '-')}-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", scene, "--screenshot", file, "--after", "0.5", "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);
            // Single fails on a missing or duplicate name, so the layout measured is that of the
            // one preview with the requested name.
            var definition = ScreenPreviews.All.Single(s => s.Name == scene);

            var button = Rect(definition, png, action);
            var input = Rect(definition, png, field);
            // Passing the button picks out the card that encloses it, as the name alone may match
            // more than one object.
            var card = Rect(definition, png, "Card", near: button);
            Assert.True(Count(png, button, Crimson) > Area(button) / 2, $"{action} is not drawn crimson");
            Assert.True(Count(png, input, Paper) > Area(input) / 2, $"{field} is not drawn as a light field");

            // the card is dark lacquer, with light lettering on it
            Assert.True(Count(png, card, Dark) > Area(card) / 3, "the card is not dark");
            // Lettering covers little of a card, so this asks for a fixed number of light pixels
            // and not a share of the area.
            Assert.True(Count(png, card, Paper) > 400, "the card carries no light text");
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The name goes only into the failure message; the check itself counts light pixels in the
    /// label.
    /// </summary>
    [DisplayTheory]
    [InlineData("Login/Facebook", "Takanohana Koji")]
    [InlineData("Login/Google", "Wakanohana Masaru")]
    public void A_social_success_screen_shows_the_players_picture_and_name_over_its_continue_control(string scene, string name)
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-{scene.Replace('/', '-')}-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", scene, "--screenshot", file, "--after", "0.5", "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);
            var definition = ScreenPreviews.All.Single(s => s.Name == scene);

            var button = Rect(definition, png, "ContinueButton");
            Assert.True(Count(png, button, Crimson) > Area(button) / 2, "the continue control is not drawn crimson");

            // the picture's light ground and the coloured figure on it, where the provider's letter would be without one
            var photo = Rect(definition, png, "ProfilePicture");
            Assert.True(Count(png, photo, c => c.R > 215 && c.G > 210 && c.B > 195) > Area(photo) / 4, "the picture's ground does not show");
            // The gap between the strongest and weakest channel measures colourfulness: (200, 200,
            // 200) gives 0 and fails, (200, 90, 60) gives 140 and passes. The light ground
            // therefore doesn't count as figure.
            Assert.True(Count(png, photo, c => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60) > Area(photo) / 8, "the picture's figure does not show");
            var label = Rect(definition, png, "ProfileName");
            Assert.True(Count(png, label, Paper) > 150, $"no light lettering where '{name}' goes");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [DisplayFact]
    public void The_waiting_screen_of_a_social_sign_in_shows_its_cancel_control_over_the_dimmed_log_in_card()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-social-waiting-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", "Login/SocialWaiting", "--screenshot", file, "--after", "0.5", "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);
            var definition = ScreenPreviews.All.Single(s => s.Name == "Login/SocialWaiting");

            var cancel = Rect(definition, png, "CancelSignInButton");
            Assert.True(Count(png, cancel, Paper) > 150, "the cancel control carries no lettering");

            // the log-in button lies dimmed under the waiting screen
            var login = Rect(definition, png, "LoginButton");
            // Two limits bracket the dimming: few pixels may keep full crimson, yet over half must
            // still be reddish. A button pixel of (200, 40, 40) dimmed by half is (100, 20, 20),
            // which fails the first test and passes the second.
            Assert.True(Count(png, login, c => c.R > 150 && c.R > c.G + 80) < Area(login) / 10, "the log-in card is not dimmed");
            Assert.True(Count(png, login, c => c.R > 60 && c.R > c.G + 30) > Area(login) / 2, "the log-in button does not show through the dim");
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static int Area(Rect r) => (int)(r.Width * r.Height);

    /// <summary>
    /// Width and height are cut at the picture's right and bottom edges: a rectangle at X 1200, 200
    /// wide, is counted for 80 pixels in a 1280-wide picture.
    /// </summary>
    private static int Count(Png png, Rect r, Func<Color, bool> test) =>
        png.Count((int)r.X, (int)r.Y, (int)Math.Min(r.Width, png.Width - r.X), (int)Math.Min(r.Height, png.Height - r.Y), test);

    /// <summary>Where the layout puts an active object on a window of the screenshot's size (the card: the one holding <paramref name="near"/>).</summary>
    private static Rect Rect(SceneDefinition scene, Png png, string name, Rect? near = null)
    {
        using var game = GameInstance.StartHeadless(new GameSettings { Scenes = [scene] });
        // The size has to be set before the steps, so that the layout they produce matches the
        // screenshot and its rectangles can index the picture's pixels.
        game.Context.System<UiSystem>().ScreenSize = new Vector2(png.Width, png.Height);
        game.Step();
        game.Step();
        var rects = game.FindAll<UiRect>().Where(r => r.Name == name).Select(r => game.Run(() => r.ScreenRect)).ToList();
        Assert.NotEmpty(rects);
        // With an inner rectangle, exactly one match may contain its centre, otherwise Single
        // throws. Without one, the first match is taken even if several share the name.
        return near is { } inner
            ? rects.Single(r => r.Contains(inner.Center))
            : rects.First();
    }
}
