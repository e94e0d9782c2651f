using Dohyo.Desktop.Galleries;
using Raylib_cs;

namespace Dohyo.Desktop.Tests.Screenshots;

/// <summary>The game's fighters, spawned from their templates and driven by their rules, as the match camera and the overhead camera show them.</summary>
public class FighterLabScreenshotTests
{
    private static Png Shot(double after)
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-lab-{after}-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", FighterLabScene.Name, "--screenshot", file, "--after", after.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "1280x720");
            Assert.True(exit == 0, output);
            Assert.DoesNotContain("[dohyo error]", output, StringComparison.Ordinal);
            return Png.Load(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static bool Skin(Color c) => c.R > 140 && c.G > 90 && c.B > 60 && c.R > c.G + 15 && c.G > c.B;

    private static bool BlueBelt(Color c) => c.B > 100 && c.R < 70 && c.G < 100 && c.B > c.G + 40;

    private static bool GoldBelt(Color c) => c.R > 150 && c.G > 100 && c.B < 70 && c.R > c.G + 30;

    private static bool Star(Color c) => c.R > 220 && c.G > 190 && c.B < 110;

    private static int Changed(Png a, Png b, int top, int bottom)
    {
        var changed = 0;
        for (var y = top; y < bottom; y += 2)
        {
            for (var x = 0; x < 900; x += 2)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    changed++;
                }
            }
        }

        return changed;
    }

    [DisplayFact]
    public void The_match_camera_shows_both_wrestlers_trading_blows_a_dizzy_one_under_his_stars_and_the_overhead_camera_the_slam()
    {
        var ready = Shot(1.0);
        var thrust = Shot(2.26);
        var dizzy = Shot(20.5);
        var slam = Shot(25.4);

        // the local user's Kenta in blue on the left, the computer's Daichi in gold on the right
        Assert.True(ready.Count(0, 150, 640, 450, BlueBelt) > 800, $"blue belt pixels on the left: {ready.Count(0, 150, 640, 450, BlueBelt)}");
        Assert.True(ready.Count(640, 150, 640, 450, GoldBelt) > 800, $"gold belt pixels on the right: {ready.Count(640, 150, 640, 450, GoldBelt)}");
        Assert.True(ready.Count(0, 80, 1280, 560, Skin) > 25000, $"skin pixels: {ready.Count(0, 80, 1280, 560, Skin)}");

        // a blow moves the figures and throws its spark: much of their area changes
        var moved = Changed(ready, thrust, 80, 560);
        Assert.True(moved > 1500, $"only {moved} sampled pixels changed between the stance and the thrust landing");

        // the dizzy stars glow over the computer's head, and over nobody before
        Assert.True(dizzy.Count(640, 0, 640, 300, Star) > 60, $"star pixels over the dizzy fighter: {dizzy.Count(640, 0, 640, 300, Star)}");
        Assert.True(ready.Count(0, 0, 1280, 300, Star) < 20, $"stars before anyone is dizzy: {ready.Count(0, 0, 1280, 300, Star)}");

        // the overhead camera looks straight down at the ring: the clay fills the middle, the wrestlers on it
        static bool Clay(Color c) => c.R > 150 && c.G > 120 && c.B > 80 && c.R - c.B < 90 && c.R - c.B > 20;
        Assert.True(slam.Count(200, 0, 880, 720, Clay) > 100000, $"clay pixels in the overhead view: {slam.Count(200, 0, 880, 720, Clay)}");
        Assert.True(slam.Count(200, 0, 880, 720, Skin) > 20000, $"skin pixels in the overhead view: {slam.Count(200, 0, 880, 720, Skin)}");
        Assert.True(slam.Count(200, 0, 880, 720, GoldBelt) > 300, "the thrown wrestler's belt in the overhead view");
    }
}
