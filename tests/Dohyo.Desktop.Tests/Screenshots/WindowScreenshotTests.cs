using System.Numerics;
using Dohyo.Engine.Ui;
using Dohyo.Game;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;

namespace Dohyo.Desktop.Tests.Screenshots;

/// <summary>The window drawing the fight scene: the lit ring, the HUD's text where the layout puts it, odd windows and missing assets.</summary>
public class WindowScreenshotTests
{
    /// <summary>Seconds into the fight scene opened from the command line: round one's fight is on.</summary>
    private const string FightOn = "16.5";

    [DisplayFact]
    public void The_fight_screenshot_shows_the_lit_ring_with_its_clay_sand_and_straw()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-ring-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", GameScenes.Fight, "--screenshot", file, "--after", FightOn, "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);

            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColors() > 2000, $"only {png.DistinctColors()} colours: a blank or flat frame");

            // the sand inside the straw circle, in front of the wrestlers: pale warm tan
            var sand = png.Count(560, 510, 160, 40, c => c.R > 170 && c.G > 140 && c.B > 90 && c.R > c.B + 40);
            Assert.True(sand > 160 * 40 / 2, $"sand pixels: {sand}");

            // the clay of the raised ring at the left, outside the straw: orange-brown, red above green above blue
            var clay = png.Count(280, 530, 60, 60, c => c.R > 120 && c.R > c.G + 25 && c.G > c.B + 10);
            Assert.True(clay > 60 * 60 / 2, $"clay pixels: {clay}");

            // the straw rope: yellow, yellower than the sand, drawn across the front of the ring
            var straw = png.Count(360, 560, 560, 65, c => c.R > 150 && c.G > 130 && c.B < c.G - 60);
            Assert.True(straw > 1500, $"straw pixels: {straw}");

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
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", GameScenes.Fight, "--screenshot", file, "--after", "0.2", "--size", "40x30");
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
                "--scene", GameScenes.Fight, "--screenshot", file, "--after", "0.5");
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
    public void The_hud_shows_the_round_clock_where_the_layout_puts_it_and_both_health_bars()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-hud-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", GameScenes.Fight, "--screenshot", file, "--after", FightOn, "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);

            // the clock's rect as the layout resolves it on a window of this size
            var clock = ClockRect(png.Width, png.Height);
            var (left, top, width, height) = ((int)clock.X, (int)clock.Y, (int)clock.Width, (int)clock.Height);
            static bool Ink(Raylib_cs.Color c) => c.R > 225 && c.G > 205 && c.B > 170;

            var ink = png.Count(left, top, width, height, Ink);
            Assert.True(ink > 800, $"only {ink} clock-coloured pixels in the clock's rect");

            // the minutes and seconds are centred in the rect and as wide as five characters of that size
            var columns = Enumerable.Range(left, width).Where(x => png.Count(x, top, 1, height, Ink) > 0).ToList();
            var middle = (columns.Min() + columns.Max()) / 2;
            Assert.InRange(middle, (png.Width / 2) - 12, (png.Width / 2) + 12);
            Assert.InRange(columns.Max() - columns.Min(), (int)(height * 1.2f), width);

            // and nothing of that colour just below the clock's plate, where the hall shows
            var below = png.Count(left, top + height + 60, width, 30, Ink);
            Assert.True(below < ink / 20, $"{below} clock-coloured pixels below the clock");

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

    private static Rect ClockRect(int width, int height)
    {
        using var game = GameInstance.StartHeadless(new GameSettings { StartScene = GameScenes.FightIndex });
        game.Context.System<UiSystem>().ScreenSize = new Vector2(width, height);
        game.Step();
        var clock = game.Find<CountdownTimer>(includeInactive: true)!.Text!;
        return game.Run(() => clock.ScreenRect);
    }
}
