/*
 * Judges the pose gallery and its roster by counting pixels of expected colours in fixed boxes of
 * a 1280x720 frame. Shot runs the desktop program on a scene up to a given time and returns the
 * decoded picture. The gallery test takes two frames, checks the first for skin, belts and
 * caption, then compares it with the second; the roster test needs only one. The boxes are plain
 * pixel positions, so they hold only for the size Shot asks for.
 */
using Dohyo.Desktop.Galleries;
using Dohyo.Game.Content.Poses;
using Raylib_cs;

namespace Dohyo.Desktop.Tests.Screenshots;

public class PoseGalleryScreenshotTests
{
    private static Png Shot(string scene, double after)
    {
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-{scene}-{after}-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(120), "--scene", scene, "--screenshot", file, "--after", after.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "1280x720");
            Assert.True(exit == 0, output);
            return Png.Load(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static bool Skin(Color c) => c.R > 140 && c.G > 90 && c.B > 60 && c.R > c.G + 15 && c.G > c.B;

    // the belts, lit or in shade: crimson, royal blue, gold and purple (the fifth is black, like the hall)
    private static readonly (string Name, Func<Color, bool> Test)[] _belts =
    [
        ("red", c => c.R > 110 && c.G < 60 && c.B < 60),
        ("blue", c => c.B > 100 && c.R < 70 && c.G < 100 && c.B > c.G + 40),
        ("gold", c => c.R > 150 && c.G > 100 && c.B < 70 && c.R > c.G + 30),
        ("purple", c => c.R > 60 && c.B > 100 && c.G < 70 && c.B > c.R),
    ];

    [DisplayFact]
    public void The_gallery_shows_the_five_wrestlers_in_their_belts_and_steps_to_the_next_pose()
    {
        var stance = Shot(PoseGalleryScene.Name, 0.5);
        var strike = FighterPoses.All.ToList().IndexOf(FighterPoses.Punch1Strike);
        // A pose's index times SecondsPerPose is when its turn starts, and the half second lands
        // inside that turn. At 3 seconds a pose, index 4 would be shot at 12.5.
        var punch = Shot(PoseGalleryScene.Name, (strike * PoseGalleryDirector.SecondsPerPose) + 0.5);

        Assert.True(stance.DistinctColors() > 2000, $"only {stance.DistinctColors()} colours: a blank or flat frame");
        var skin = stance.Count(0, 100, 1280, 500, Skin);
        Assert.True(skin > 30000, $"skin pixels: {skin}");
        foreach (var (name, test) in _belts)
        {
            var belt = stance.Count(0, 200, 1280, 400, test);
            Assert.True(belt > 300, $"{name} belt pixels: {belt}");
        }

        // the caption over the figures
        Assert.True(stance.Count(400, 0, 480, 90, c => c.R > 200 && c.G > 190 && c.B > 160) > 400, "no pose name at the top");

        // the next frame has the same wrestlers in another pose: much of the figures' area has changed
        var changed = 0;
        // Looking at every second pixel both ways gives 240 rows of 640 samples. The three channel
        // differences must add up to more than 60, so a change of shade by 10 in each channel, 30
        // in all, does not count.
        for (var y = 120; y < 600; y += 2)
        {
            for (var x = 0; x < 1280; x += 2)
            {
                var a = stance[x, y];
                var b = punch[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60)
                {
                    changed++;
                }
            }
        }

        Assert.True(changed > 4000, $"only {changed} sampled pixels changed between the crouch and the thrust");
        // A blank second frame would also differ widely from the first, so the wrestlers must be
        // visible in it too.
        Assert.True(punch.Count(0, 100, 1280, 500, Skin) > 30000);
    }

    [DisplayFact]
    public void The_roster_shows_the_wrestlers_face_on_and_the_referee_in_his_green_robe_at_the_end()
    {
        var roster = Shot(PoseGalleryScene.RosterName, 0.5);

        static bool Robe(Color c) => c.G > 70 && c.G > c.R + 30 && c.G > c.B + 5;
        var referee = roster.Count(1050, 150, 230, 450, Robe);
        Assert.True(referee > 1500, $"robe pixels where the referee stands: {referee}");

        // faces on: the whites of the eyes show on every wrestler, dark pupils in them
        static bool EyeWhite(Color c) => c.R > 215 && c.G > 205 && c.B > 190;
        // The box stops at x 1050, where the referee's box begins, so nothing in his area adds to
        // the count.
        var eyes = roster.Count(0, 150, 1050, 300, EyeWhite);
        Assert.True(eyes > 100, $"eye-white pixels: {eyes}");
    }
}
