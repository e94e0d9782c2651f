/*
 * Checks that the fight's joystick and action buttons stay usable when a house banner is on the
 * screen. It starts a headless game directly in the fight scene at a given screen size, waits
 * until the match runs and the banner exists, and then compares screen rectangles. BannerClearance
 * may lift the controls only on screens where the banner would otherwise cover them.
 */
using System.Numerics;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Ui;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;
using Dohyo.Game.Platform.Ads.HouseAds;
using Dohyo.Game.Session;

namespace Dohyo.Game.Tests.Match;

public sealed class FightControlsTests
{
    /// <summary>
    /// The three wide screens leave room beside the banner and need no lift; the 4:3 sizes and the
    /// upright 720x900 do need it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(1024, 768, true)]
    [InlineData(720, 900, true)]
    [InlineData(800, 600, true)]
    public void The_joystick_and_the_action_buttons_stay_clear_of_the_banner_rising_above_it_only_where_it_would_cover_them(int width, int height, bool rises)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(PreferenceKeys.SelectedPlayer, 2);
        using var game = GameInstance.StartHeadless(new GameSettings
        {
            Preferences = preferences,
            StartScene = GameScenes.FightIndex,
            ConfigurePlatform = services => services.Ads.ShowHouseAds = true,
        });
        game.Context.System<UiSystem>().ScreenSize = new Vector2(width, height);
        var match = game.Find<PlayerUIHandler>(includeInactive: true)!;
        game.RunUntil(() => match.MatchStarted && game.Find<HouseBanner>() is not null, 20, "the fight under the banner");
        game.Step();

        var banner = game.Find<HouseBanner>()!.GetComponent<UiRect>()!.ScreenRect;
        var controls = new[] { match.punchButton, match.kickButton, match.grabButton, match.shieldButton }
            .Select(b => b!.GetComponent<UiRect>()!)
            .Append(game.Find<Joystick>()!.GetComponent<UiRect>()!)
            .ToList();
        foreach (var control in controls)
        {
            var at = control.ScreenRect;
            // Y grows downwards, so a control is clear if it ends left of the banner, starts right
            // of it, or has its bottom edge at or above the banner's top.
            Assert.True(at.Right <= banner.X || at.X >= banner.Right || at.Bottom <= banner.Y,
                $"{control.SceneObject.Name} at {at} lies under the banner at {banner} on {width}x{height}");
            // A lift that is too large would clear the banner yet push a control off the top, so
            // both screen edges are checked.
            Assert.True(at.Y >= 0 && at.Bottom <= height, $"{control.SceneObject.Name} at {at} is off the {width}x{height} screen");
        }

        Assert.Equal(rises, game.Find<BannerClearance>()!.Lift > 0f);

        // the input blocker still covers the whole screen
        Assert.Equal(new Vector2(width, height), match.doNotPressButton!.GetComponent<UiRect>()!.ScreenRect.Size);
    }
}
