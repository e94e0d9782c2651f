/*
 * Checks screenshots of the shop, daily reward and leaderboard screens by counting coloured pixels
 * inside named layout rectangles. Shoot runs the executable for one preview scene, loads the PNG,
 * and calls Rects to lay out the same preview headlessly at the picture's size. The tests then use
 * Count with a colour predicate on each rectangle, comparing against a share of its area, a fixed
 * minimum for lettering, or another rectangle's count.
 */
using System.Numerics;
using Dohyo.Engine.Ui;
using Dohyo.Game;
using Dohyo.Game.Layouts;
using Raylib_cs;

namespace Dohyo.Desktop.Tests.Screenshots;

public class EconomyScreensScreenshotTests
{
    private static bool Skin(Color c) => c.R > 140 && c.G > 90 && c.B > 60 && c.R > c.B + 30;

    /// <summary>
    /// Blue must be under 140 and trail red by more than 60, which keeps the light Paper lettering,
    /// with blue above 180, from counting as gold.
    /// </summary>
    private static bool Gold(Color c) => c.R > 170 && c.G > 130 && c.B < 140 && c.R > c.B + 60;

    private static bool Crimson(Color c) => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 80;

    private static bool Paper(Color c) => c.R > 220 && c.G > 205 && c.B > 180;

    [DisplayFact]
    public void The_shop_shows_the_fighter_on_display_standing_on_his_pedestal_in_a_clear_picture_and_his_select_control()
    {
        var (png, rects) = Shoot("Menu/Shop", "PedestalView", "Done", "Nameplate");
        var view = rects["PedestalView"];

        // the wrestler drawn by the pedestal's camera: skin in the upper middle of the picture, above the clay dais
        var figure = view with { X = view.X + (view.Width * 0.3f), Width = view.Width * 0.4f, Height = view.Height * 0.55f };
        var skin = Count(png, figure, Skin);
        Assert.True(skin > Area(figure) / 10, $"only {skin} skin pixels where the fighter stands");

        // round him the picture is clear: its top corner shows the dark card, not a black or grey backdrop
        var corner = png[(int)view.X + 6, (int)view.Y + 6];
        // Red from 16 to 89 excludes pure black and bright backdrops, and red no weaker than blue
        // excludes a cold tint.
        Assert.True(corner.R is > 15 and < 90 && corner.R >= corner.B, $"corner of the pedestal's picture: {corner}");

        Assert.True(Count(png, rects["Done"], Gold) > Area(rects["Done"]) / 2, "the select control is not gold");
        Assert.True(Count(png, rects["Nameplate"], Paper) > 200, "no name under the pedestal");
    }

    [DisplayFact]
    public void A_locked_fighter_shows_the_crimson_buy_control_with_his_price()
    {
        var (png, rects) = Shoot("Menu/ShopLocked", "Unlock", "price");
        Assert.True(Count(png, rects["Unlock"], Crimson) > Area(rects["Unlock"]) / 2, "the buy control is not crimson");
        Assert.True(Count(png, rects["price"], Paper) > 100, "the price is not written on the buy control");
    }

    [DisplayFact]
    public void The_daily_reward_lights_todays_slot_and_leaves_the_others_dark()
    {
        var (png, rects) = Shoot("Menu/DailyReward", "Thursday", "Monday", "Sunday");
        var today = Count(png, rects["Thursday"], Gold);
        foreach (var other in new[] { "Monday", "Sunday" })
        {
            var gold = Count(png, rects[other], Gold);
            // The comparison is relative, so some gold trim on the other slots is allowed: 200
            // pixels there require more than 600 today. With none there, today's slot still needs
            // at least one.
            Assert.True(today > 3 * gold, $"today's slot ({today} gold pixels) does not stand out from {other} ({gold})");
        }
    }

    [DisplayFact]
    public void The_leaderboard_writes_its_rows_and_the_players_own_line()
    {
        var (png, rects) = Shoot("Menu/Leaderboard", "Row0", "Row9", "MyRow");
        foreach (var (name, rect) in rects)
        {
            Assert.True(Count(png, rect, Paper) > 150, $"{name} carries no text");
        }

        // the player's own line lies on a gold stripe
        var mine = rects["MyRow"];
        // One pixel is sampled, just right of the middle and halfway down. It has to miss the
        // lettering, so moving the row's columns may require another sample point.
        var stripe = png[(int)(mine.X + (mine.Width * 0.52f)), (int)(mine.Y + (mine.Height * 0.5f))];
        Assert.True(stripe.R > stripe.B + 20, $"the player's own line: {stripe}");
    }

    /// <summary>
    /// The layout is computed after the picture is loaded, because it needs the picture's real
    /// width and height. The finally block can delete the file since its pixels are already in
    /// memory.
    /// </summary>
    private static (Png Png, Dictionary<string, Rect> Rects) Shoot(string scene, params string[] names)
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-{scene.Replace('/', '-')}-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", scene, "--screenshot", file, "--after", "1", "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);
            return (png, Rects(scene, png.Width, png.Height, names));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Where the preview's layout puts each named, shown object on a window of that size.</summary>
    private static Dictionary<string, Rect> Rects(string scene, int width, int height, string[] names)
    {
        // Only the requested preview is loaded, so objects of other scenes can't answer to the
        // same names.
        using var game = GameInstance.StartHeadless(new GameSettings { Scenes = [ScreenPreviews.All.Single(s => s.Name == scene)] });
        game.Context.System<UiSystem>().ScreenSize = new Vector2(width, height);
        game.Step();
        game.Step();
        // Each name must belong to exactly one active object, or Single throws; inactive ones with
        // that name are ignored. Passing a name twice fails too, as dictionary keys must be
        // unique.
        return names.ToDictionary(n => n, n => game.Run(() => game.FindAll<UiRect>().Single(r => r.Name == n && r.SceneObject.ActiveInHierarchy).ScreenRect));
    }

    private static int Area(Rect r) => (int)(r.Width * r.Height);

    /// <summary>
    /// Cuts the rectangle at the right and bottom edges so that the count doesn't run past the
    /// picture.
    /// </summary>
    private static int Count(Png png, Rect r, Func<Color, bool> test) =>
        png.Count((int)r.X, (int)r.Y, (int)Math.Min(r.Width, png.Width - r.X), (int)Math.Min(r.Height, png.Height - r.Y), test);
}
