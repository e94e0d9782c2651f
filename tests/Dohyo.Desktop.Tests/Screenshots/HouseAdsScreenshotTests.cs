/*
 * Checks the ads tour by taking a screenshot at a chosen second and counting colours inside the
 * rectangles where the game's own layout puts each part. Shot does both halves: it launches the
 * desktop program for the picture, then plays the same tour headless for the same number of
 * seconds and reads the rectangles from it. The tests pass those rectangles to Count with a colour
 * test and compare the hits with a share of the area or a small fixed number. The halves match
 * only while scene, time and screen size are the same in both.
 */
using System.Globalization;
using System.Numerics;
using Dohyo.Desktop.Galleries;
using Dohyo.Engine.Ui;
using Dohyo.Game;
using Raylib_cs;

namespace Dohyo.Desktop.Tests.Screenshots;

/// <summary>The house ads as the window draws them, at moments of the ads tour, checked where the game says each part is.</summary>
public class HouseAdsScreenshotTests
{
    /// <summary>
    /// Red is bounded on both sides, so a bright red fails just as black does, while a dark red
    /// such as (90, 20, 25) passes.
    /// </summary>
    private static bool Lacquer(Color c) => c.R is > 70 and < 120 && c.G < 30 && c.B < 35;

    private static bool Paper(Color c) => c.R > 235 && c.G > 225 && c.B > 200;

    /// <summary>
    /// Green stops below 215 here and starts above 225 in Paper, so no pixel can count as both.
    /// </summary>
    private static bool Gold(Color c) => c.R > 220 && c.G is > 170 and < 215 && c.B < 120;

    [DisplayFact]
    public void The_banner_strip_lies_along_the_bottom_in_lacquer_with_its_gold_shop_control()
    {
        var (png, rects) = Shot(0.6, "AdBanner", "Action");
        var banner = rects["AdBanner"];
        Assert.True(banner.Bottom > 700 && banner.Bottom <= 720, $"the banner ends at {banner.Bottom}, not at the foot of the window");
        Assert.True(Count(png, banner, Lacquer) > banner.Width * banner.Height * 0.4f, "the banner strip is not drawn");
        var action = rects["Action"];
        Assert.True(Count(png, action, Gold) > action.Width * action.Height * 0.4f, "the banner's shop control is not drawn in gold");
    }

    [DisplayFact]
    public void The_interstitial_shows_a_countdown_in_its_corner_and_then_the_close_control()
    {
        // The same corner of the card is judged on both sides of the switch: at 3 seconds Paper
        // must cover less than 20 percent of it, at 6.5 seconds the close control must be more
        // than 45 percent Paper.
        var (before, rects) = Shot(3, "AdCloseCountdown", "Fighter0", "Fighter4");
        var corner = rects["AdCloseCountdown"];
        Assert.True(Count(before, corner, Paper) < corner.Width * corner.Height * 0.2f, "the close control shows before the countdown has run out");

        // the ring fills in half-transparent gold over the dark disc
        Assert.True(Count(before, corner, c => c.R > 130 && c.G > 100 && c.R - c.B > 50) > 20, "the countdown's gold ring is missing");

        // the fighters' tiles across the card, each with its portrait's colours
        foreach (var tile in new[] { rects["Fighter0"], rects["Fighter4"] })
        {
            Assert.True(before.Count((int)tile.X, (int)tile.Y, (int)tile.Width, (int)tile.Height, c => c.B > 80 && c.R < 60) > 100, "a fighter's tile is not drawn");
        }

        var (after, later) = Shot(6.5, "AdCloseButton");
        var close = later["AdCloseButton"];
        Assert.True(Count(after, close, Paper) > close.Width * close.Height * 0.45f, "the close control does not show once the countdown has run out");
    }

    [DisplayFact]
    public void The_rewarded_video_fills_its_bar_as_it_plays_and_then_shows_the_reward()
    {
        var (png, rects) = Shot(14, "Progress", "Video");
        var bar = rects["Progress"];
        // The slices leave out the bar's ends and its middle, so the exact progress at 14 seconds
        // does not matter. On a bar 200 pixels wide, the played slice runs from 20 to 80 and the
        // one ahead from 140 to 190.
        var played = bar with { X = bar.X + (bar.Width * 0.1f), Width = bar.Width * 0.3f };
        var ahead = bar with { X = bar.X + (bar.Width * 0.7f), Width = bar.Width * 0.25f };
        Assert.True(Count(png, played, Gold) > played.Width * played.Height * 0.4f, "the played part of the bar is not gold");
        Assert.True(Count(png, ahead, Gold) < ahead.Width * ahead.Height * 0.05f, "the bar is filled beyond what has played");
        Assert.True(png.DistinctColors() > 200, "the video card looks flat");

        var (earned, at) = Shot(21, "Earned");
        var panel = at["Earned"];
        var middle = new Rect(panel.Center.X - 60, panel.Y + (panel.Height * 0.15f), 120, panel.Height * 0.3f);
        Assert.True(Count(earned, middle, c => c.R > 200 && c.G > 150 && c.B < 110) > middle.Width * middle.Height * 0.3f, "the earned reward's coin does not show");
    }

    private static int Count(Png png, Rect r, Func<Color, bool> test) => png.Count((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, test);

    /// <summary>A screenshot of the ads tour at that time, and where the named parts are at that time, from the same tour run headless.</summary>
    private static (Png Png, Dictionary<string, Rect> Rects) Shot(double seconds, params string[] names)
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-ads-{Environment.ProcessId}-{seconds.ToString(CultureInfo.InvariantCulture)}.png");
        try
        {
            var after = seconds.ToString(CultureInfo.InvariantCulture);
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", AdsGalleryScene.TourName, "--screenshot", file, "--after", after, "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);

            using var game = GameInstance.StartHeadless(new GameSettings
            {
                Scenes = [AdsGalleryScene.Tour],
                ConfigurePlatform = p => p.Ads.ShowHouseAds = true,
            });
            // The size comes from the PNG itself and is set before time advances, so the
            // rectangles are in the picture's own pixels.
            game.Context.System<UiSystem>().ScreenSize = new Vector2(png.Width, png.Height);
            game.Advance(seconds);
            // ToDictionary reads each rectangle at once, while the game is still running; a lazy
            // query would be evaluated after the using had disposed it.
            var rects = names.ToDictionary(n => n, n => game.Run(() => game.RequireObject(n).GetComponent<UiRect>()!.ScreenRect));
            return (png, rects);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
