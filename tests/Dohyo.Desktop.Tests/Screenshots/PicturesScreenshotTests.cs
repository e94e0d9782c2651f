/*
 * Checks one screenshot of the pictures scene for a camera's picture in a card, an overhead view
 * in an inset and a decoded profile photo. The desktop program makes the PNG; Rects then runs the
 * same scene headless at the PNG's size to find the two widgets, while the inset is worked out
 * from the scene's viewport. Count says how much of a colour lies in such a box, and MeanY how
 * high up it sits.
 */
using System.Numerics;
using Dohyo.Desktop.Galleries;
using Dohyo.Engine.Ui;
using Dohyo.Game;
using Raylib_cs;

namespace Dohyo.Desktop.Tests.Screenshots;

public class PicturesScreenshotTests
{
    /// <summary>
    /// Red must lead blue by more than 30 but less than 120: (200, 150, 110) passes with a lead of
    /// 90, and (220, 150, 95) fails with 125.
    /// </summary>
    private static bool Skin(Color c) => c.R > 150 && c.G > 100 && c.B > 85 && c.R > c.B + 30 && c.B > c.R - 120;

    private static bool Belt(Color c) => c.B > c.R + 30 && c.B > 60;

    private static bool Clay(Color c) => c.R > 110 && c.R > c.B + 60 && c.G > c.B + 15 && c.B < 100;

    private static bool Sand(Color c) => c.R > 150 && c.G > 120 && c.B > 80 && c.R > c.B + 40;

    [DisplayFact]
    public void A_camera_drawing_into_a_picture_shows_in_its_widget_and_the_overhead_view_in_its_inset()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-pictures-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", PicturesScene.Name, "--screenshot", file, "--after", "1", "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);
            var rects = Rects(png.Width, png.Height, "PlayerImage", "PlayerProfilePic");

            // the turning fighter, drawn by the shop camera into the card's picture: skin and belt, upright on his stand
            var card = rects["PlayerImage"];
            var skin = Count(png, card, Skin);
            Assert.True(skin > card.Width * card.Height / 20, $"skin pixels in the card's picture: {skin}");
            // Rows are numbered from the top, so the smaller mean is the higher one, and a
            // vertically flipped picture would reverse the two.
            Assert.True(MeanY(png, card, Belt) < MeanY(png, card, Clay), "the belt is not above the stand: the picture is upside down");

            // round him the picture is clear, so the card's dark panel shows, not black
            var corner = png[(int)card.X + 8, (int)card.Y + 8];
            Assert.True(corner.R is > 22 and < 80 && corner.G is > 15 && corner.R >= corner.B, $"corner of the card's picture: {corner}");

            // the overhead view fills its inset with the ring's sand; beside it the match view shows the dark hall
            var v = PicturesScene.OverheadViewport;
            // The viewport is in fractions of the window: an X of 0.5 on a window 1280 wide
            // becomes pixel 640.
            var inset = new Rect(v.X * png.Width, v.Y * png.Height, v.Width * png.Width, v.Height * png.Height);
            var sand = Count(png, inset, Sand);
            Assert.True(sand > inset.Width * inset.Height / 5, $"sand pixels in the overhead inset: {sand}");
            // This strip is 30 pixels wide and ends 10 pixels left of the inset. It has to lie
            // within the window, because pixels outside it are not counted and an empty strip
            // would pass.
            var beside = inset with { X = inset.X - 40, Width = 30 };
            Assert.True(Count(png, beside, Sand) < beside.Width * beside.Height / 20, "the match view beside the inset looks like the inset");

            // the profile picture decoded from PNG bytes: teal backdrop at its top corner, the cream figure low in its middle
            var photo = rects["PlayerProfilePic"];
            var top = png[(int)(photo.X + (photo.Width * 0.1f)), (int)(photo.Y + (photo.Height * 0.1f))];
            var figure = png[(int)(photo.X + (photo.Width * 0.5f)), (int)(photo.Y + (photo.Height * 0.85f))];
            Assert.True(top.G > top.R + 40 && top.B > top.R + 40, $"the profile picture's corner: {top}");
            Assert.True(figure.R > 215 && figure.G > 200 && figure.B > 170, $"the profile picture's figure: {figure}");
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static int Count(Png png, Rect r, Func<Color, bool> test) => png.Count((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, test);

    /// <summary>
    /// Adds a row's number once for each matching pixel in it, so the mean is weighted by hits:
    /// three in row 100 and one in row 104 give 101.
    /// </summary>
    private static double MeanY(Png png, Rect r, Func<Color, bool> test)
    {
        var rows = new List<int>();
        for (var y = (int)r.Y; y < (int)r.Bottom; y++)
        {
            var n = png.Count((int)r.X, y, (int)r.Width, 1, test);
            rows.AddRange(Enumerable.Repeat(y, n));
        }

        // Average throws on an empty list, and a few stray pixels would give a meaningless height,
        // so too small a sample fails here with a clear message.
        Assert.True(rows.Count > 50, "too few pixels of the colour looked for");
        return rows.Average();
    }

    private static Dictionary<string, Rect> Rects(int width, int height, params string[] names)
    {
        using var game = GameInstance.StartHeadless(new GameSettings { Scenes = [PicturesScene.Definition] });
        game.Context.System<UiSystem>().ScreenSize = new Vector2(width, height);
        game.Step();
        return names.ToDictionary(n => n, n => game.Run(() => game.RequireObject(n).GetComponent<UiRect>()!.ScreenRect));
    }
}
