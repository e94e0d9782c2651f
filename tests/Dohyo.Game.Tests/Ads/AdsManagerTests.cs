/*
 * Checks the ad manager and the screens around it in small headless scenes, with an ad provider
 * that the test steers. Most cases start from AdScenes.Start, act through game.Run, step a frame
 * so that the provider's answers arrive, and then read the counted hooks, the provider's call list
 * or the coin stores. That frame is essential: loads, openings, closings and rewards reach the
 * manager on a later frame than the call that caused them.
 */
using Dohyo.Engine.Core;
using Dohyo.Game.Ads;
using Dohyo.Game.Economy;
using Dohyo.Engine.Ui;
using Dohyo.Game.Platform.Ads;
using Dohyo.Game.Session;

namespace Dohyo.Game.Tests.Ads;

/// <summary>
/// AdScenes.Start has already run four frames, so a rewarded ad has been created and loaded before
/// a test's first line. Call counts and hook counts below include that one.
/// </summary>
public class AdsManagerTests
{
    /// <summary>
    /// Every id names its system and kind, so an id seen in a request tells which setting was
    /// picked. Tests vary it through "with", which makes a copy and leaves this shared instance
    /// unchanged.
    /// </summary>
    private static readonly AdSettings _units = new()
    {
        TestMode = false,
        TestDeviceId = "0123456789abcdef0123456789ABCDEF",
        AndroidBannerId = "android-banner",
        IosBannerId = "ios-banner",
        TestBannerId = "test-banner",
        AndroidInterstitialId = "android-interstitial",
        IosInterstitialId = "ios-interstitial",
        TestInterstitialId = "test-interstitial",
        AndroidRewardedVideoId = "android-rewarded",
        IosRewardedVideoId = "ios-rewarded",
        TestRewardedVideoId = "test-rewarded",
    };

    /// <summary>
    /// Test mode wins over the system. Outside test mode Android has its own ids and everything
    /// else here, Desktop included, takes the iOS ones.
    /// </summary>
    [Theory]
    [InlineData(true, DeviceSystem.Android, "test")]
    [InlineData(true, DeviceSystem.Ios, "test")]
    [InlineData(true, DeviceSystem.Desktop, "test")]
    [InlineData(false, DeviceSystem.Android, "android")]
    [InlineData(false, DeviceSystem.Ios, "ios")]
    [InlineData(false, DeviceSystem.Desktop, "ios")]
    public void Every_request_takes_the_unit_id_of_test_mode_or_else_of_the_system(bool testMode, DeviceSystem system, string prefix)
    {
        using var game = AdScenes.Start(new GameSettings { Ads = _units with { TestMode = testMode } }, ads => ads.DeviceSystem = system);
        var ads = game.Ads();
        game.Run(ads.RequestBannerAd);
        game.Run(ads.RequestAndLoadInterstitialAd);

        var created = game.Provider().Calls.Where(c => c.Operation == AdOperation.Create).ToList();
        // The rewarded ad comes first because the start-up requested it, before the test asked for
        // the other two.
        Assert.Equal([AdKind.Rewarded, AdKind.Banner, AdKind.Interstitial], created.Select(c => c.Kind));
        Assert.Equal([$"{prefix}-rewarded", $"{prefix}-banner", $"{prefix}-interstitial"], created.Select(c => c.UnitId));
        Assert.All(game.Provider().Calls.Where(c => c.Operation == AdOperation.Load), c => Assert.StartsWith(prefix, c.UnitId, StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts the game directly and not through AdScenes.Start, whose four frames would have passed
    /// the moments examined here. Each step below shows one stage: initialise, create and load,
    /// then loaded.
    /// </summary>
    [Theory]
    [InlineData(true, "0123456789abcdef0123456789ABCDEF", new[] { "SIMULATOR", "0123456789abcdef0123456789ABCDEF" })]
    [InlineData(true, "", new[] { "SIMULATOR" })]
    [InlineData(false, "0123456789abcdef0123456789ABCDEF", new string[0])]
    public void Scene_start_pauses_ios_during_ads_registers_test_devices_only_in_test_mode_and_loads_a_rewarded_ad_once_started(
        bool testMode, string device, string[] registered)
    {
        using var game = GameInstance.StartHeadless(new GameSettings
        {
            Ads = _units with { TestMode = testMode, TestDeviceId = device },
            Scenes = [AdScenes.Scene(AdScenes.Menu)],
        });
        var provider = game.Provider();
        // Building the scene alone must not touch the provider; the manager does so in its first
        // frame.
        Assert.Equal(0, provider.InitializeCount);

        game.Step();
        Assert.True(provider.PausesAppOnIosDuringAds);
        // The configuration is already in place when initialisation has been asked for and no ad
        // has been requested, so the first load is covered by it.
        Assert.Equal(registered, provider.RequestConfiguration.TestDeviceIds);
        Assert.Equal(1, provider.InitializeCount);
        Assert.Empty(provider.Calls);

        // the start-up answers at the next frame, on the main thread, and the rewarded ad's load follows
        game.Step();
        Assert.True(provider.IsInitialized);
        Assert.Equal([(AdKind.Rewarded, AdOperation.Create), (AdKind.Rewarded, AdOperation.Load)], provider.Calls.Select(c => (c.Kind, c.Operation)));
        Assert.Equal(AdState.Loading, game.Ads().rewardedAd!.State);
        Assert.Equal(0, game.Hooks()["OnAdLoadedEvent"]);

        game.Step();
        Assert.True(game.Ads().rewardedAd!.IsLoaded());
        Assert.Equal(1, game.Hooks()["OnAdLoadedEvent"]);
    }

    /// <summary>
    /// Follows one reward of 10 to all the places that keep it: the session's count goes from 250
    /// to 260, and the separate tally from 20 to 30. Without a coin manager in the scene the label
    /// keeps its "layout" text, but the coins are still stored.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_watched_to_the_end_adds_its_coins_to_the_tally_the_coin_count_and_the_menus_second_label(bool coinManager)
    {
        using var game = AdScenes.Start(configure: ads => ads.RewardAmount = 10);
        var (store, second) = SessionWithCoins(game, 250, coinManager);
        game.Run(() => VideoAdRewardMAnager.instance!.SaveRewardCoins(20));

        game.Run(game.Ads().ShowRewardedAd);
        var shown = game.Provider().Showing;
        Assert.IsType<RewardedAd>(shown);
        game.Step();
        Assert.Equal(1, game.Hooks()["OnAdOpeningEvent"]);

        game.Provider().CompleteRewarded(watched: true);
        Assert.Equal(250, store.userTotalCoins); // the reward arrives at the start of the next frame, not inside the call
        game.Step();

        Assert.Equal(260, store.userTotalCoins);
        Assert.Equal(260, game.Context.Preferences.GetInt("TotalCoins"));
        Assert.Equal(coinManager ? "260" : "layout", second.Text);
        var tally = game.Run(() => VideoAdRewardMAnager.instance!);
        Assert.Equal(30, tally.RewardCoins);
        Assert.Equal(30, game.Context.Preferences.GetInt(VideoAdRewardMAnager.RewardCoinsSavedKey));
        // The tally is read in three ways, in memory, from the preferences and through its own
        // getter, so that a reward that is shown but not saved would be noticed.
        Assert.Equal(30, game.Run(tally.GetSavedRewardCoins));
        Assert.Equal(AdState.Spent, shown!.State);
        Assert.Null(game.Provider().Showing);

        // a rewarded ad has no closed hook: only what the placements name is raised
        Assert.Equal(0, game.Hooks()["OnAdClosedEvent"]);
        // That warning is for a reward that found no session store; here there was one.
        Assert.DoesNotContain(game.Context.Log.Entries, e => e.Message.Contains("unreported tally only", StringComparison.Ordinal));
    }

    /// <summary>
    /// Closing early still uses the ad up. Neither the count, the tally nor its saved key may
    /// change, and the key must not even be created.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_closed_early_pays_nothing_and_a_second_show_after_one_load_does_nothing()
    {
        using var game = AdScenes.Start();
        var (store, second) = SessionWithCoins(game, 250, coinManager: true);
        var ads = game.Ads();

        game.Run(ads.ShowRewardedAd);
        game.Step();
        game.Provider().CompleteRewarded(watched: false);
        game.Advance(1);

        Assert.Equal((250, "layout"), (store.userTotalCoins, second.Text));
        Assert.Equal(0, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
        Assert.False(game.Context.Preferences.HasKey(VideoAdRewardMAnager.RewardCoinsSavedKey));
        Assert.False(ads.rewardedAd!.RewardEarned);

        // spent until a placement loads a new one: showing again asks the provider for nothing
        var shows = game.Provider().Calls.Count(c => c.Operation == AdOperation.Show);
        game.Run(ads.ShowRewardedAd);
        game.Step();
        Assert.Equal(shows, game.Provider().Calls.Count(c => c.Operation == AdOperation.Show));
        Assert.Null(game.Provider().Showing);
        Assert.Equal(1, game.Hooks()["OnAdOpeningEvent"]);
    }

    /// <summary>
    /// No UserInfoManager is created here, so the reward has nowhere to go but the tally. The 10
    /// coins are the provider's default amount, as the test sets none.
    /// </summary>
    [Fact]
    public void Without_a_session_store_a_reward_raises_the_tally_and_says_the_count_was_not_raised()
    {
        using var game = AdScenes.Start();
        game.Run(game.Ads().ShowRewardedAd);
        game.Provider().CompleteRewarded(watched: true);
        game.Step();

        Assert.Equal(10, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
        Assert.Single(game.Context.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("10 rewarded coins went to the unreported tally only", StringComparison.Ordinal));
    }

    /// <summary>
    /// The count starts 100 below int.MaxValue and the reward is 500, so a plain addition would
    /// pass the limit by 400 and wrap to a negative number. It must stop at int.MaxValue, in the
    /// store and on the label alike.
    /// </summary>
    [Fact]
    public void A_reward_never_runs_the_coin_count_past_the_largest_a_label_holds()
    {
        using var game = AdScenes.Start(configure: ads => ads.RewardAmount = 500);
        var (store, second) = SessionWithCoins(game, int.MaxValue - 100, coinManager: true);
        game.Run(game.Ads().ShowRewardedAd);
        game.Provider().CompleteRewarded(watched: true);
        game.Step();

        Assert.Equal(int.MaxValue, store.userTotalCoins);
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), second.Text);
    }

    /// <summary>A session store that knows (and has stored) a coin count, and, if asked, a menu coin manager whose second label reads "layout".</summary>
    private static (UserInfoManager Store, Label Second) SessionWithCoins(GameInstance game, int coins, bool coinManager)
    {
        // The objects are made inside game.Run so that they belong to this game's scene. The label
        // is returned even without a coin manager, so that a test can show it was left alone.
        var (store, label) = game.Run(() =>
        {
            var store = new SceneObject("SessionStore").AddComponent<UserInfoManager>();
            store.SaveUserTotalCoin(coins);
            var label = new SceneObject("Totalcoins2").AddComponent<Label>();
            label.Text = "layout";
            if (coinManager)
            {
                // with no backend its refresh fails and leaves the labels alone
                new SceneObject("Coins").AddComponent<GameCurrenyManager>().Totalcoins2 = label;
            }

            return (store, label);
        });
        // Gives the new components a frame of their own before the test shows an ad.
        game.Step();
        return (store, label);
    }

    /// <summary>
    /// Adds up to three failures: the start-up's rewarded ad, the banner and the interstitial. The
    /// 30 s advance then leaves room for a retry, and an unchanged call count proves that neither
    /// time nor a show request caused one.
    /// </summary>
    [Fact]
    public void Loads_that_fail_raise_the_failure_hook_once_each_show_nothing_and_are_not_retried()
    {
        using var game = AdScenes.Start(new GameSettings { Ads = _units with { FailLoading = true } });
        var ads = game.Ads();
        Assert.Equal(1, game.Hooks()["OnAdFailedToLoadEvent"]); // the rewarded ad of the start-up

        game.Run(ads.RequestBannerAd);
        game.Run(ads.RequestAndLoadInterstitialAd);
        game.Step();
        game.Step();
        Assert.Equal(3, game.Hooks()["OnAdFailedToLoadEvent"]);
        Assert.Empty(game.Provider().VisibleBanners);

        var calls = game.Provider().Calls.Count;
        game.Run(ads.ShowRewardedAd);
        game.Advance(30);
        Assert.Null(game.Provider().Showing);
        Assert.Equal(calls, game.Provider().Calls.Count);
        Assert.Equal(3, game.Hooks()["OnAdFailedToLoadEvent"]);
        Assert.Equal(0, game.Hooks()["OnAdLoadedEvent"]);
        Assert.Equal(0, game.Hooks()["OnAdOpeningEvent"]);
    }

    /// <summary>
    /// With HoldLoads the loads stay pending until CompleteLoads is called, which lets the test ask
    /// for a show while the ad is still loading.
    /// </summary>
    [Fact]
    public void An_interstitial_shows_only_once_loaded_and_every_show_request_loads_the_next()
    {
        using var game = AdScenes.Start(configure: ads => ads.HoldLoads = true);
        var ads = game.Ads();
        // Settles the rewarded load left pending by the start-up, so that only interstitials are
        // waiting from here on.
        game.Provider().CompleteLoads();
        game.Step();

        game.Run(ads.RequestAndLoadInterstitialAd);
        var first = ads.interstitialAd!;
        game.Run(ads.ShowInterstitialAd);
        // Asking to show an ad that is not loaded shows nothing, but still puts a new request in
        // its place.
        Assert.NotSame(first, ads.interstitialAd);
        Assert.Null(game.Provider().Showing);
        Assert.DoesNotContain(game.Provider().Calls, c => c.Kind == AdKind.Interstitial && c.Operation == AdOperation.Show);

        // Two are pending: the one from the first request and the one that replaced it when the
        // show was asked for too early.
        Assert.Equal(2, game.Provider().CompleteLoads(kind: AdKind.Interstitial));
        game.Step();
        // Kept before the show call, because that call replaces ads.interstitialAd at once and the
        // ad on the screen could no longer be reached through the manager.
        var second = ads.interstitialAd!;
        game.Run(ads.ShowInterstitialAd);
        Assert.Same(second, game.Provider().Showing);
        Assert.NotSame(second, ads.interstitialAd); // the next one is already loading
        Assert.Equal(AdState.Loading, ads.interstitialAd!.State);

        game.Step();
        Assert.Equal(1, game.Hooks()["OnAdOpeningEvent"]);
        game.Provider().CloseInterstitial();
        game.Step();
        Assert.Equal(1, game.Hooks()["OnAdClosedEvent"]);
        Assert.Equal(AdState.Spent, second.State);
        Assert.Equal(AdState.Loaded, first.State); // replaced, not destroyed: it was only let go
    }

    /// <summary>
    /// Goes through a banner's life: it has no show call of its own after loading, a new request
    /// destroys the old one within the same call, and hiding destroys it too. ShowBannerAds after
    /// hiding therefore has nothing to bring back, and only a new request would.
    /// </summary>
    [Fact]
    public void A_banner_shows_itself_once_loaded_hiding_destroys_it_and_a_new_request_replaces_the_old_one()
    {
        using var game = AdScenes.Start();
        var ads = game.Ads();

        game.Run(ads.RequestBannerAd);
        var first = ads.bannerView!;
        Assert.Empty(game.Provider().VisibleBanners);
        game.Step();
        Assert.Equal([first], game.Provider().VisibleBanners);

        game.Run(ads.RequestBannerAd);
        Assert.Equal(AdState.Destroyed, first.State);
        game.Step();
        Assert.Equal([ads.bannerView!], game.Provider().VisibleBanners);

        game.Run(ads.HideBannerAds);
        game.Run(ads.ShowBannerAds);
        game.Step();
        Assert.Empty(game.Provider().VisibleBanners);
        Assert.Null(ads.bannerView);

        // With an outcome set, the click's opening is followed by its closing without the driver
        // ending it.
        game.Provider().ShowOutcome = AdShowOutcome.Watched;
        game.Run(ads.RequestBannerAd);
        game.Step();
        game.Provider().ClickBanner();
        game.Step();
        // Reads Order and not the counts, because opening has to come before closing. The filter
        // drops the load events, and no other ad was opened in this test.
        Assert.Equal(["OnAdOpeningEvent", "OnAdClosedEvent"], game.Hooks().Order.Where(h => h is "OnAdOpeningEvent" or "OnAdClosedEvent"));
    }

    /// <summary>
    /// Both show calls are made before the next frame, so the interstitial already holds the screen
    /// when the rewarded ad is asked for. The refusal must not use the rewarded ad up: it is still
    /// loaded and can be shown later.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_that_cannot_show_over_another_full_screen_ad_raises_the_failed_to_show_hook()
    {
        using var game = AdScenes.Start();
        var ads = game.Ads();
        game.Run(ads.RequestAndLoadInterstitialAd);
        game.Step();
        game.Run(ads.ShowInterstitialAd);
        game.Run(ads.ShowRewardedAd);
        game.Step();

        Assert.Equal(1, game.Hooks()["OnAdFailedToShowEvent"]);
        Assert.IsType<InterstitialAd>(game.Provider().Showing);
        Assert.True(ads.rewardedAd!.IsLoaded());
    }

    /// <summary>
    /// The requests are made as the screen becomes active, within SetActive, so they are counted
    /// before a step. Rewarded starts at 1 because of the start-up's own request, and so stays one
    /// ahead of the banners.
    /// </summary>
    [Fact]
    public void A_screen_with_RequestVideoAds_asks_for_a_banner_and_a_rewarded_ad_each_time_it_is_shown()
    {
        using var game = AdScenes.Start();
        var screen = game.RequireObject("VideoScreen", includeInactive: true);
        int Created(AdKind kind) => game.Provider().CallsOf(kind).Count(c => c.Operation == AdOperation.Create);
        Assert.Equal(0, Created(AdKind.Banner));
        Assert.Equal(1, Created(AdKind.Rewarded));

        game.Run(() => screen.SetActive(true));
        Assert.Equal(1, Created(AdKind.Banner));
        Assert.Equal(2, Created(AdKind.Rewarded));
        game.Step();
        Assert.Single(game.Provider().VisibleBanners);

        game.Run(() => screen.SetActive(false));
        game.Run(() => screen.SetActive(true));
        Assert.Equal(2, Created(AdKind.Banner));
        Assert.Equal(3, Created(AdKind.Rewarded));
        game.Step();
        // Two banners have been created by now but one is visible, since the second request
        // replaced the first.
        Assert.Single(game.Provider().VisibleBanners);
    }

    /// <summary>
    /// Covers the manager's two ways of being replaced: a second one in the same scene is the one
    /// that goes, while after a scene load the new scene's manager takes over and the old one is
    /// gone.
    /// </summary>
    [Fact]
    public void One_manager_lives_at_a_time_and_each_scene_brings_its_own_which_takes_its_scenes_banner_with_it()
    {
        using var game = AdScenes.Start();
        var first = game.Ads();
        var second = game.Run(() => new SceneObject("Another").AddComponent<AdsManager>());
        game.Step();
        Assert.True(second.IsMissing());
        Assert.Same(first, game.Ads());

        game.Run(first.RequestBannerAd);
        game.Step();
        var banner = first.bannerView!;
        game.Run(first.ShowRewardedAd);

        // The load is carried out by the step that follows, so first and its banner are checked
        // after it.
        game.Run(() => game.Context.Scenes.LoadScene(AdScenes.Fight));
        game.Step();
        Assert.True(first.IsMissing());
        Assert.Equal(AdScenes.Fight, game.ActiveSceneName);
        Assert.NotSame(first, game.Ads());
        Assert.Equal(AdState.Destroyed, banner.State);
        Assert.Empty(game.Provider().VisibleBanners);

        // the video on the screen plays on across the load, and still pays
        Assert.IsType<RewardedAd>(game.Provider().Showing);
        game.Provider().CompleteRewarded(watched: true);
        game.Step();
        // The manager that showed this ad no longer exists, so paying the reward must not depend
        // on it.
        Assert.Equal(10, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
    }

    /// <summary>
    /// Rounds to the nearest whole coin with halves going up: 2.5 gives 3, where .NET's default
    /// rounding to even would give 2. Negative amounts and NaN pay 0.
    /// </summary>
    [Theory]
    [InlineData(10.0, 10)]
    [InlineData(2.5, 3)]
    [InlineData(7.4, 7)]
    [InlineData(0.0, 0)]
    [InlineData(-5.0, 0)]
    [InlineData(double.NaN, 0)]
    public void The_reward_is_the_networks_amount_in_whole_coins(double amount, int coins)
    {
        using var game = AdScenes.Start(configure: ads => ads.RewardAmount = amount);
        // Starts the tally at 5 so that a negative amount would show: adding -5 would leave 0,
        // while the expected result is still 5.
        game.Run(() => VideoAdRewardMAnager.instance!.SaveRewardCoins(5));
        game.Run(game.Ads().ShowRewardedAd);
        game.Provider().CompleteRewarded(watched: true);
        game.Step();
        Assert.Equal(5 + coins, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
    }

    /// <summary>
    /// Each outcome gets a game of its own, disposed at the end of its pass, so the first reward
    /// cannot count towards the second. No Complete call is made: one step ends the ad.
    /// </summary>
    [Fact]
    public void Headless_ads_can_end_by_themselves_at_the_next_frame_watched_or_skipped()
    {
        foreach (var (outcome, coins) in new[] { (AdShowOutcome.Watched, 10), (AdShowOutcome.Skipped, 0) })
        {
            using var game = AdScenes.Start(configure: ads => ads.ShowOutcome = outcome);
            game.Run(game.Ads().ShowRewardedAd);
            game.Step();
            Assert.Null(game.Provider().Showing);
            Assert.Equal(coins, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
        }
    }

    /// <summary>
    /// These calls throw so that a test that ends the wrong ad fails there and does not go on
    /// unnoticed. The message names the ad that is on the screen, which is what the last check
    /// looks for.
    /// </summary>
    [Fact]
    public void The_driver_cannot_end_an_ad_that_is_not_on_the_screen()
    {
        using var game = AdScenes.Start();
        Assert.Throws<InvalidOperationException>(() => game.Provider().CompleteRewarded(watched: true));
        Assert.Throws<InvalidOperationException>(() => game.Provider().CloseInterstitial());
        Assert.Throws<InvalidOperationException>(() => game.Provider().ClickBanner());

        game.Run(game.Ads().ShowRewardedAd);
        var error = Assert.Throws<InvalidOperationException>(() => game.Provider().CloseInterstitial());
        Assert.Contains("rewarded ad", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the banner's id is changed, so the start-up's rewarded ad loads as usual and the single
    /// failure counted is the banner's. The failed view stays in bannerView, where its state can be
    /// read.
    /// </summary>
    [Fact]
    public void An_empty_unit_id_fails_to_load()
    {
        using var game = AdScenes.Start(new GameSettings { Ads = _units with { TestMode = true, TestBannerId = "" } });
        game.Run(game.Ads().RequestBannerAd);
        game.Step();
        game.Step();
        Assert.Equal(AdState.FailedToLoad, game.Ads().bannerView!.State);
        Assert.Equal(1, game.Hooks()["OnAdFailedToLoadEvent"]);
    }
}
