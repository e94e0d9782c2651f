/*
 * Checks the ads in the menu and what a rewarded video is worth. Coins from a watched video go to
 * two places: the purse shown at once, and a tally kept in preferences until a win report takes it
 * to the backend. The second test follows that path from the video button through the shop to the
 * fight scene, which it loads from MenuEconomy.RewardScene. Ads are finished by hand through
 * CompleteRewarded, whose argument decides whether anything is paid.
 */
using Dohyo.Engine.Audio;
using Dohyo.Game.Ads;
using Dohyo.Game.Audio;
using Dohyo.Game.Content.MenuAudio;
using Dohyo.Game.Economy;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Platform.Ads;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Economy;

public sealed class MenuAdsTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    [Fact]
    public async Task The_menu_asks_for_a_banner_an_interstitial_and_a_video_and_the_banner_shows_once_loaded()
    {
        using var accounts = await AccountsGame.InMenuAsync(backend, "Chiyonofuji");
        var game = accounts.Game;
        // Gives the ads that the menu asked for a moment to load.
        game.Advance(0.2);

        var ads = game.Platform.Ads;
        Assert.Single(ads.VisibleBanners);
        Assert.Equal(AdPosition.Bottom, ads.VisibleBanners.Single().Position);
        Assert.True(game.Run(() => AdsManager.instance!.interstitialAd!.IsLoaded()));
        Assert.True(game.Run(() => AdsManager.instance!.rewardedAd!.IsLoaded()));
        Assert.Contains(ads.Calls, c => c is { Kind: AdKind.Interstitial, Operation: AdOperation.Load });
    }

    /// <summary>
    /// From a count of 150, the video makes the purse 160 while the backend still has 150. The win
    /// report then sends 50 + 10 = 60, and the backend ends at 210, with the video counted once.
    /// </summary>
    [Fact]
    public async Task A_watched_video_raises_the_purse_and_the_tally_which_the_next_win_report_sends_and_empties()
    {
        var (_, _, token) = await backend.NewPlayerAsync("Asashoryu");
        var start = await backend.EarnAsync(token, 150);
        using var accounts = AccountsGame.StartInMenu(backend.BaseAddress, token, guest: false, extraScenes: [MenuEconomy.RewardScene]);
        var game = accounts.Game;
        accounts.PastDailyReward();
        Assert.Equal(start.ToString(System.Globalization.CultureInfo.InvariantCulture), accounts.Purse());

        game.ClickBound(nameof(LobbyManager.ShowVideoAd));
        game.Step();
        Assert.IsType<RewardedAd>(game.Platform.Ads.Showing);

        // the video is spent: until a screen asks for another, the button waits greyed
        Assert.False(game.CanClickBound(nameof(LobbyManager.ShowVideoAd)));
        game.Platform.Ads.CompleteRewarded(watched: true);
        game.Step();

        var paid = start + 10;
        var label = paid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((label, label), (accounts.Coins().Totalcoins2!.Text, accounts.Purse()));

        // the purse rises with the coin chime, on the menu's effects source
        var chime = Assert.Single(game.Context.System<AudioSystem>().Voices, v => v.Clip == MenuSounds.Coin);
        Assert.Same(game.Find<UiSounds>()!.Source, chime.Source);
        Assert.Equal(paid, accounts.Store.userTotalCoins);
        Assert.Equal(10, game.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
        // The tally is also written to preferences, apart from the purse, because the backend has
        // not heard of these coins yet.
        Assert.Equal(10, accounts.Preferences.GetInt("RewardCoinsSaved"));

        // opening the shop asks for a new video (and a banner)
        game.ClickBound(nameof(MenuPanels.OpenShop));
        game.Step();
        game.Step();
        Assert.True(game.Run(() => AdsManager.instance!.rewardedAd!.IsLoaded()));
        Assert.True(game.CanClickBound(nameof(LobbyManager.ShowVideoAd)));

        accounts.Load(MenuEconomy.FightScene);
        accounts.AwaitRefresh();
        // The refresh is let through and cleared away, so that only the report is looked at below.
        accounts.Wire.Clear();
        game.Run(() => accounts.Reward().AddWinReward(RewardManager.Won));
        Assert.Equal("60", accounts.Wire.To("api/update-match-winning").Single().Field("coin"));
        // The tally is emptied when the report is sent, before the frame that brings its answer.
        Assert.False(accounts.Preferences.HasKey("RewardCoinsSaved"));
        game.Step();
        Assert.Equal(start + 60, await backend.CoinsAsync(token));
        Assert.Equal(CoinText.Of(start + 60), accounts.Reward().Totalcoins!.Text);
    }

    [Fact]
    public async Task A_video_closed_early_pays_nothing_into_the_purse()
    {
        using var accounts = await AccountsGame.InMenuAsync(backend, "Takanohana");
        var game = accounts.Game;
        accounts.PastDailyReward();
        var purse = accounts.Purse();

        game.ClickBound(nameof(LobbyManager.ShowVideoAd));
        game.Step();
        game.Platform.Ads.CompleteRewarded(watched: false);
        // Half a second leaves room for a late payment to show itself.
        game.Advance(0.5);

        Assert.Equal(purse, accounts.Purse());
        // The key is missing altogether, not stored as 0.
        Assert.False(accounts.Preferences.HasKey("RewardCoinsSaved"));
    }
}
