/*
 * Photographs the fight at chosen moments and checks that each phase shows its own elements and,
 * in some phases, that the health bars are hidden. Every table row starts the executable with a
 * scene and a delay, loads the PNG, rejects nearly flat frames, and measures both health bars
 * before a switch on the phase runs the specific checks. Regions are fixed pixel rectangles for a
 * 1280x720 window, so a change to that size or to the HUD layout means updating them.
 */
using Raylib_cs;

namespace Dohyo.Desktop.Tests.Screenshots;

public class FightSceneScreenshotTests
{
    private static bool Skin(Color c) => c.R > 170 && c.G > 110 && c.B > 80 && c.R > c.B + 30;

    /// <summary>
    /// Green is capped at 90 while Gold needs more than 105, so the victory banner can't be
    /// mistaken for the red health bar.
    /// </summary>
    private static bool Red(Color c) => c.R > 150 && c.G < 90 && c.B < 90;

    private static bool Blue(Color c) => c.B > 150 && c.R < 110;

    private static bool Paper(Color c) => c.R > 215 && c.G > 200 && c.B > 175;

    private static bool Gold(Color c) => c.R > 150 && c.G > 105 && c.B < 90 && c.R > c.B + 70;

    /// <summary>
    /// The phase text selects the switch case, and the scene alone can't: Fight/Result appears
    /// twice, at 21.5 for the banner and at 28 for the winner figures. The delay must land inside
    /// the phase, so changed fight timings need new values here.
    /// </summary>
    [DisplayTheory]
    [InlineData("GameSceneMultiplayer", "3.3", "intro")]
    [InlineData("GameSceneMultiplayer", "16.5", "fight")]
    [InlineData("Fight/RoundPanel", "21", "round panel")]
    [InlineData("Fight/Result", "21.5", "result")]
    [InlineData("Fight/Result", "28", "winner display")]
    [InlineData("Fight/Pause", "10", "pause")]
    [InlineData("Fight/Disconnected", "11", "disconnected")]
    public void Each_phase_of_the_fight_draws_what_a_player_expects_there(string scene, string after, string phase)
    {
        // Named after the phase because two rows can share a scene; spaces become hyphens.
        var file = Path.Combine(Path.GetTempPath(), $"dohyo-fight-{phase.Replace(' ', '-')}-{Environment.ProcessId}.png");
        try
        {
            var (exit, output) = Dohyo.Run(TimeSpan.FromSeconds(180), "--scene", scene, "--screenshot", file, "--after", after, "--size", "1280x720");
            Assert.True(exit == 0, output);
            var png = Png.Load(file);
            // Rejects a blank window early, before the absence checks below, which an empty frame
            // would pass.
            Assert.True(png.DistinctColors() > 1500, $"only {png.DistinctColors()} colours: a blank or flat frame");
            // The two regions mirror each other about the middle of the window: 60 to 440 on the
            // left, 840 to 1220 on the right. Each holds 7,600 pixels.
            var redBar = png.Count(60, 48, 380, 20, Red);
            var blueBar = png.Count(840, 48, 380, 20, Blue);
            switch (phase)
            {
                case "intro":
                    // the player's wrestler fills the middle; the HUD waits for the intro's end
                    Assert.True(png.Count(540, 260, 200, 200, Skin) > 200 * 200 / 3, "no wrestler in the middle of the intro");
                    // Fewer than 100 of 7,600 pixels counts as hidden, which tolerates a few stray
                    // red pixels from the scene behind.
                    Assert.True(redBar < 100, "the HUD shows during the intro");
                    break;
                case "fight":
                    Assert.True(redBar > 380 * 20 / 2, $"player one's health bar: {redBar} red pixels");
                    Assert.True(blueBar > 380 * 20 / 2, $"player two's health bar: {blueBar} blue pixels");
                    Assert.True(png.Count(440, 280, 400, 200, Skin) > 400 * 200 / 6, "no wrestlers on the ring");
                    break;
                case "round panel":
                    // the result line in paper white on the dark band across the top
                    Assert.True(png.Count(440, 70, 400, 70, Paper) > 1500, "no result line on the round panel");
                    // A channel sum under 150 is an average below 50. The strip lies above the
                    // result line's region, so the lettering doesn't lower the count.
                    Assert.True(png.Count(300, 20, 680, 20, c => c.R + c.G + c.B < 150) > 680 * 20 / 2, "no dark band at the top");
                    break;
                case "result":
                    Assert.True(png.Count(320, 90, 640, 30, Gold) > 640 * 30 / 2, "no victory banner");
                    Assert.True(redBar < 100, "the HUD shows over the match result");
                    break;
                case "winner display":
                    // The same banner region as in the result phase, so this proves that the
                    // banner stays up while the figures appear beneath it.
                    Assert.True(png.Count(320, 90, 640, 30, Gold) > 640 * 30 / 2, "the victory banner went");
                    Assert.True(png.Count(440, 300, 400, 200, Skin) > 400 * 200 / 4, "no winner figures under the banner");
                    Assert.True(redBar < 100, "the HUD shows during the winner display");
                    break;
                case "disconnected":
                    // the victory banner at once, and the main-menu button alone, centred under the ring
                    Assert.True(png.Count(320, 90, 640, 30, Gold) > 640 * 30 / 2, "no victory banner");
                    // The region runs from X 560 to 720, centred on 640, half the window's width.
                    // A button placed beside another one would miss it.
                    Assert.True(png.Count(560, 570, 160, 30, c => c.R > 140 && c.R > c.G + 70 && c.R > c.B + 70) > 160 * 30 / 2, "no main-menu button in the middle");
                    break;
                // The pause row lands here, as would any new row whose phase has no case of its
                // own, so a new phase needs its own case.
                default:
                    // the pause card's crimson resume button over the dimmed fight
                    Assert.True(png.Count(560, 360, 160, 40, c => c.R > 140 && c.R > c.G + 70 && c.R > c.B + 70) > 160 * 40 / 2, "no resume button");
                    break;
            }
        }
        finally
        {
            File.Delete(file);
        }
    }
}
