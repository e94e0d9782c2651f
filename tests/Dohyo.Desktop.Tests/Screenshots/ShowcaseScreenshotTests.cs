using System.Numerics;
using Dohyo.Desktop.Showcase;
using Dohyo.Engine.Ui;
using Dohyo.Game;

namespace Dohyo.Desktop.Tests.Screenshots;

public class ShowcaseScreenshotTests
{
    [DisplayFact]
    public void The_showcase_screenshot_shows_the_lit_ring_with_its_clay_sand_and_straw()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-showcase-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--showcase", "--screenshot", file, "--after", "1", "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);

            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColors() > 2000, $"only {png.DistinctColors()} colours: a blank or flat frame");

            // the sand inside the straw circle, in front of the wrestlers: pale warm tan
            var sand = png.Count(560, 420, 160, 50, c => c.R > 170 && c.G > 140 && c.B > 90 && c.R > c.B + 40);
            Assert.True(sand > 160 * 50 / 2, $"sand pixels: {sand}");

            // the clay of the raised ring, lower on the screen: orange-brown, red above green above blue
            var clay = png.Count(300, 500, 680, 30, c => c.R > 120 && c.R > c.G + 25 && c.G > c.B + 10);
            Assert.True(clay > 680 * 30 / 2, $"clay pixels: {clay}");

            // the straw rope: yellow, drawn across the front of the ring
            var straw = png.Count(200, 530, 880, 40, c => c.R > 150 && c.G > 130 && c.B < c.G - 40);
            Assert.True(straw > 400, $"straw pixels: {straw}");

            // the hall round it stays dark, so the ring is the brightest thing in view
            var darkTop = png.Count(0, 0, 1280, 40, c => c.R + c.G + c.B < 200);
            Assert.True(darkTop > 1280 * 40 / 2, $"dark pixels at the top: {darkTop}");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [DisplayFact]
    public void A_tiny_window_still_renders_and_exits_cleanly()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-tiny-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--showcase", "--screenshot", file, "--after", "0.2", "--size", "40x30");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);
            Assert.Equal((320, 180), (png.Width, png.Height));
            Assert.True(png.DistinctColors() > 50, "the clamped window drew nothing");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [DisplayFact]
    public void Without_shader_and_font_files_it_draws_unlit_with_the_built_in_font_and_says_so()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-noassets-{Environment.ProcessId}.png");
        var empty = Directory.CreateTempSubdirectory("dohyo-noassets-");
        try
        {
            var (exit, output) = Dohyo.Run(
                TimeSpan.FromSeconds(120),
                new Dictionary<string, string> { ["DOHYO_ASSETS"] = empty.FullName },
                "--showcase", "--screenshot", file, "--after", "0.5");
            Assert.True(exit == 0, output);
            Assert.Contains("drawing unlit", output, StringComparison.Ordinal);
            Assert.Contains("built-in bitmap font", output, StringComparison.Ordinal);
            Assert.True(Png.Load(file).DistinctColors() > 20, "the unlit frame is blank");
        }
        finally
        {
            File.Delete(file);
            empty.Delete(recursive: true);
        }
    }

    [DisplayFact]
    public void The_hud_shows_the_title_text_where_the_layout_puts_it_and_both_health_bars()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-hud-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--showcase", "--screenshot", file, "--after", "1", "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);

            // the title's rect as the layout resolves it on a window of this size
            var title = TitleRect(png.Width, png.Height);
            var (left, top, width, height) = ((int)title.X, (int)title.Y, (int)title.Width, (int)title.Height);
            static bool Ink(Raylib_cs.Color c) => c.R > 225 && c.G > 205 && c.B > 170;

            var ink = png.Count(left, top, width, height, Ink);
            Assert.True(ink > 800, $"only {ink} title-coloured pixels in the title's rect");

            // the letters are centred in the rect and as wide as five capitals of that size
            var columns = Enumerable.Range(left, width).Where(x => png.Count(x, top, 1, height, Ink) > 0).ToList();
            var middle = (columns.Min() + columns.Max()) / 2;
            Assert.InRange(middle, (png.Width / 2) - 20, (png.Width / 2) + 20);
            Assert.InRange(columns.Max() - columns.Min(), 150, width);

            // and nothing of that colour just below the rect, where only the hall shows
            var below = png.Count(left, top + height + 40, width, 40, Ink);
            Assert.True(below < ink / 20, $"{below} title-coloured pixels below the title");

            // the health bars: red from the left edge, blue from the right edge
            var red = png.Count(50, 45, 250, 30, c => c.R > 150 && c.G < 90 && c.B < 90);
            var blue = png.Count(980, 45, 250, 30, c => c.B > 150 && c.R < 100);
            Assert.True(red > 250 * 30 / 2, $"red health pixels: {red}");
            Assert.True(blue > 250 * 30 / 2, $"blue health pixels: {blue}");
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static Rect TitleRect(int width, int height)
    {
        using var game = GameInstance.StartHeadless(new GameSettings { Scenes = [ShowcaseScene.Definition] });
        game.Context.System<UiSystem>().ScreenSize = new Vector2(width, height);
        game.Step();
        var title = game.FindAll<Label>().Single(l => l.Text == ShowcaseHud.Title);
        return game.Run(() => title.ScreenRect);
    }
}
