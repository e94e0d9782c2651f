/*
 * Takes one screenshot of the widget gallery and checks that its fields, toggles and slider are
 * drawn in the state they hold. Rects runs the same scene headless at the screenshot's size to
 * learn where each named widget lies, and Count tallies the pixels of a given colour inside that
 * box. A widget has to be named in the call to Rects before its box can be looked up.
 */
using System.Numerics;
using Dohyo.Desktop.Galleries;
using Dohyo.Engine.Ui;
using Dohyo.Game;
using Raylib_cs;

namespace Dohyo.Desktop.Tests.Screenshots;

public class WidgetGalleryScreenshotTests
{
    [DisplayFact]
    public void Fields_toggles_and_the_slider_draw_in_their_states()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-widgets-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", WidgetGalleryScene.Name, "--screenshot", file, "--after", "0.3", "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);
            var rects = Rects(png.Width, png.Height, "Email", "Remember", "Guest", "Volume", "Password");

            static bool Paper(Color c) => c.R > 235 && c.G > 225 && c.B > 205;
            static bool Tick(Color c) => c.R > 140 && c.G < 80 && c.B < 80;
            static bool Fill(Color c) => c.R > 180 && c.G > 120 && c.B < 90;

            var email = rects["Email"];
            Assert.True(Count(png, email, Paper) > email.Width * email.Height / 2, "the e-mail field is not drawn as a light field");
            Assert.True(Count(png, rects["Remember"], Tick) > 20, "the toggle that is on shows no tick");
            // There is no tolerance here: a single tick-coloured pixel, even from the toggle's
            // frame, would fail the test.
            Assert.Equal(0, Count(png, rects["Guest"], Tick));

            // the slider at 0.65: its fill colour on the left part of the track, not at the far right
            var volume = rects["Volume"];
            // Both slices keep clear of the fill's edge. On a track 200 pixels wide the fill ends
            // near 130, and the slices cover 0 to 100 and 160 to 200.
            var left = volume with { Width = volume.Width * 0.5f };
            var right = volume with { X = volume.X + (volume.Width * 0.8f), Width = volume.Width * 0.2f };
            Assert.True(Count(png, left, Fill) > left.Width * left.Height / 3, "the slider's fill is missing");
            Assert.Equal(0, Count(png, right, Fill));

            // the masked password shows dark glyphs in its field, its placeholder-free text
            var password = rects["Password"];
            Assert.True(Count(png, password, c => c.R < 90 && c.G < 90 && c.B < 90) > 50, "the password field shows no mask characters");
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static int Count(Png png, Rect r, Func<Color, bool> test) => png.Count((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, test);

    private static Dictionary<string, Rect> Rects(int width, int height, params string[] names)
    {
        using var game = GameInstance.StartHeadless(new GameSettings { Scenes = [WidgetGalleryScene.Definition] });
        // The size is set before the step, so the rectangles read afterwards belong to a screen as
        // large as the PNG.
        game.Context.System<UiSystem>().ScreenSize = new Vector2(width, height);
        game.Step();
        return names.ToDictionary(n => n, n => game.Run(() => game.RequireObject(n).GetComponent<UiRect>()!.ScreenRect));
    }
}
