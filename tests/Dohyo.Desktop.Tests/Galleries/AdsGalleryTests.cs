/*
 * Plays the ads gallery and its automatic tour in headless games with house ads switched on. Game
 * time moves only through `Advance`, `Step` and the like, so each check sees the ad state at a
 * chosen moment, after a delay or a button press.
 */
using Dohyo.Desktop.Galleries;
using Dohyo.Engine.Core;
using Dohyo.Game;
using Dohyo.Game.Economy;
using Dohyo.Game.Platform.Ads;

namespace Dohyo.Desktop.Tests.Galleries;

public class AdsGalleryTests
{
    private static GameInstance Start(string scene) => GameInstance.StartHeadless(new GameSettings
    {
        Scenes = [AdsGalleryScene.Definition, AdsGalleryScene.Tour],
        StartScene = scene == AdsGalleryScene.Name ? 0 : 1,
        ConfigurePlatform = p => p.Ads.ShowHouseAds = true,
    });

    [Fact]
    public void The_tour_plays_the_banner_the_interstitial_and_a_paid_rewarded_video_in_turn()
    {
        using var game = Start(AdsGalleryScene.TourName);
        var ads = game.Platform.Ads;
        // The advances add up, so the checks fall at 0.5, 3, 8.5 and 22.5 seconds into the tour.
        game.Advance(0.5);
        Assert.Single(ads.VisibleBanners);
        game.Advance(2.5);
        Assert.IsType<InterstitialAd>(ads.Showing);
        game.Advance(5.5);
        Assert.IsType<RewardedAd>(ads.Showing);
        game.Advance(14);
        Assert.Null(ads.Showing);
        Assert.Equal(10, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
        Assert.DoesNotContain(game.Context.Log.Entries, e => e.Level == LogLevel.Error || e.Message.StartsWith("ads tour", StringComparison.Ordinal));
    }

    [Fact]
    public void The_gallery_buttons_show_each_placement_and_a_spent_video_is_replaced_by_the_next_press()
    {
        using var game = Start(AdsGalleryScene.Name);
        var ads = game.Platform.Ads;
        game.Advance(0.2);
        game.Click("HideBannerButton");
        game.Step();
        Assert.Empty(ads.VisibleBanners);
        game.Click("BannerButton");
        game.Step();
        Assert.Single(ads.VisibleBanners);

        game.Click("InterstitialButton");
        Assert.IsType<InterstitialAd>(ads.Showing);
        ads.CloseInterstitial();
        game.Step();

        game.Click("RewardedButton");
        Assert.IsType<RewardedAd>(ads.Showing);
        ads.CompleteRewarded(watched: false);
        game.Step();
        // The earlier video is spent although it wasn't watched to the end, so this press shows
        // nothing. After a short wait the next press finds a new one.
        game.Click("RewardedButton");
        Assert.Null(ads.Showing);
        game.Advance(0.1);
        game.Click("RewardedButton");
        Assert.IsType<RewardedAd>(ads.Showing);
    }
}
