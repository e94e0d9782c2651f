/*
 * Drives the banner, interstitial and rewarded video of the house ads through a running game,
 * clicking their widgets and reading back the provider's state, the ad hooks and the coins paid.
 * Start fixes the close delay and the video length, and the tests advance the clock to just before
 * and just after those moments. Requests and clicks are followed by a Step or an Advance, because
 * views appear and vanish as the game steps.
 */
using Dohyo.Engine.Ui;
using Dohyo.Game.Economy;
using Dohyo.Game.Platform.Ads;
using Dohyo.Game.Platform.Ads.HouseAds;
using Dohyo.Game.Tests.Ads;

namespace Dohyo.Game.Tests.Platform.Ads;

/// <summary>The house ads as the player meets them in the window, driven through their widgets.</summary>
public class HouseAdsTests
{
    /// <summary>
    /// The times used in the tests depend on these values: the interstitial may be closed after 5
    /// seconds and the video ends after 12. Changing either means changing the Advance calls too.
    /// </summary>
    private static GameInstance Start() => AdScenes.Start(configure: ads =>
    {
        ads.ShowHouseAds = true;
        ads.InterstitialCloseDelay = 5f;
        ads.RewardedVideoLength = 12f;
    });

    [Fact]
    public void The_interstitial_covers_the_screen_and_its_close_control_appears_only_after_the_countdown()
    {
        using var game = Start();
        var ads = game.Ads();
        game.Run(ads.RequestAndLoadInterstitialAd);
        game.Step();
        game.Run(ads.ShowInterstitialAd);
        game.Step();

        var view = game.Find<HouseInterstitial>()!;
        Assert.False(view.CanClose);
        Assert.Null(game.FindObject("AdCloseButton"));
        Assert.True(game.RequireObject("AdCloseCountdown").ActiveInHierarchy);
        // A point away from the ad's controls must hit the Blocker, which shows that clicks do not
        // fall through to the game beneath.
        Assert.IsType<Blocker>(game.Ui.HitTest(new System.Numerics.Vector2(400, 900)));

        // 4.5 seconds is still short of the 5 second delay, so the click must fail and the ad stay
        // up. The further 0.6 brings the total to at least 5.1.
        game.Advance(4.5);
        Assert.False(game.TryClick("AdCloseButton"));
        Assert.IsType<InterstitialAd>(game.Provider().Showing);

        game.Advance(0.6);
        Assert.True(view.CanClose);
        game.Click("AdCloseButton");
        game.Step();
        Assert.Null(game.Provider().Showing);
        Assert.Equal(1, game.Hooks()["OnAdClosedEvent"]);
        // The provider has already let go of the ad, but the view itself is only checked for
        // removal after one more step.
        game.Step();
        Assert.Null(game.Find<HouseInterstitial>());
    }

    [Fact]
    public void The_rewarded_video_closed_before_its_end_pays_nothing()
    {
        using var game = Start();
        game.Run(game.Ads().ShowRewardedAd);
        game.Advance(6);
        var view = game.Find<HouseRewardedVideo>()!;
        // 6 of 12 seconds is a progress of 0.5, with a margin for the frames around it.
        Assert.InRange(view.Progress, 0.45f, 0.55f);
        Assert.False(view.Finished);

        game.Click("AdCloseButton");
        game.Advance(1);
        Assert.Null(game.Provider().Showing);
        Assert.Null(game.Find<HouseRewardedVideo>());
        Assert.Equal(0, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
    }

    [Fact]
    public void The_rewarded_video_pays_when_its_bar_is_full_and_closes_when_the_player_closes_it()
    {
        using var game = Start();
        game.Run(game.Ads().ShowRewardedAd);
        // 11.8 seconds falls just short of the 12 second length and pays nothing; 0.3 more passes
        // the end and pays the 10 coins.
        game.Advance(11.8);
        Assert.Equal(0, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));

        game.Advance(0.3);
        Assert.True(game.Find<HouseRewardedVideo>()!.Finished);
        Assert.Equal(10, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
        Assert.True(game.RequireObject("Earned").ActiveInHierarchy);
        Assert.NotNull(game.Provider().Showing); // the reward is paid; the ad stays until closed

        // The full bar stays on screen for 5 more seconds to show that the reward is paid once and
        // not on every frame.
        game.Advance(5);
        Assert.Equal(10, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
        game.Click("AdCloseButton");
        game.Step();
        Assert.Null(game.Provider().Showing);
    }

    [Fact]
    public void The_banner_strip_sits_at_the_bottom_and_shows_its_messages_in_turn()
    {
        using var game = Start();
        game.Run(game.Ads().RequestBannerAd);
        game.Step();
        game.Step();

        var banner = game.Find<HouseBanner>()!;
        var rect = banner.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // The ranges put the strip's lower edge at about 1080 and its centre at about 960, with y
        // growing downwards.
        Assert.InRange(rect.Bottom, 1060, 1080);
        Assert.InRange(rect.Center.X, 955, 965);
        var first = banner.Headline;
        game.Advance(HouseBanner.MessageSeconds);
        Assert.NotEqual(first, banner.Headline);
        Assert.Equal(1, banner.Message);

        game.Click("AdBanner");
        game.Step();
        // One click on the banner must raise the opening and the closing event once each.
        Assert.Equal(1, game.Hooks()["OnAdOpeningEvent"]);
        Assert.Equal(1, game.Hooks()["OnAdClosedEvent"]);

        game.Run(game.Ads().HideBannerAds);
        game.Step();
        Assert.Null(game.Find<HouseBanner>());
    }

    [Fact]
    public void House_ads_stay_on_their_own_canvas_above_the_game_across_scene_loads()
    {
        using var game = Start();
        game.Run(game.Ads().ShowRewardedAd);
        game.Step();
        // The video is already showing when the scene changes, so finding it afterwards depends on
        // its canvas being kept across loads.
        game.Run(() => game.Context.Scenes.LoadScene(AdScenes.Fight));
        game.Step();

        var view = game.Find<HouseRewardedVideo>()!;
        var canvas = view.SceneObject.GetComponentInParent<Canvas>()!;
        Assert.Equal(HouseAdViews.SortOrder, canvas.SortOrder);
        Assert.True(canvas.SceneObject.KeptAcrossLoads);
        Assert.Equal(AdScenes.Fight, game.ActiveSceneName);
    }

    [Fact]
    public void Every_picture_of_the_house_ads_names_a_sprite_the_game_has()
    {
        using var game = Start();
        var ads = game.Ads();
        game.Run(ads.RequestBannerAd);
        game.Run(ads.RequestAndLoadInterstitialAd);
        game.Step();
        // Waiting one period for each message takes the banner through its whole list, so the
        // pictures of every message get asked for.
        game.Advance(HouseBanner.MessageSeconds * HouseAdCopy.BannerMessages.Count);
        game.Run(ads.ShowInterstitialAd);
        game.Advance(6);
        game.Provider().CloseInterstitial();
        game.Step();
        game.Run(ads.ShowRewardedAd);
        // 13 seconds runs past the video's end, so the pictures shown once the reward is earned
        // are covered as well.
        game.Advance(13);

        // A missing sprite is recognised only by this wording in the log; if the message changes,
        // the check passes without testing anything.
        Assert.DoesNotContain(game.Context.Log.Entries, e => e.Message.Contains("which does not exist", StringComparison.Ordinal));
        // Guards against an empty pass: at least one picture must really name a sprite.
        Assert.Contains(game.FindAll<Picture>(), p => p.SpriteId is { Length: > 0 });
    }
}
