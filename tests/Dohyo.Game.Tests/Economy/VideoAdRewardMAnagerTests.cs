/*
 * Follows the tally of coins earned from video ads, which lives both in the manager's RewardCoins
 * and under a preference key, through start, saving, clearing and scene changes. The manager is
 * reached through its static instance inside game.Run, because the instance belongs to the game
 * that is running and not to the process.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Game.Economy;
using Dohyo.Game.Tests.Ads;

namespace Dohyo.Game.Tests.Economy;

public class VideoAdRewardMAnagerTests
{
    [Fact]
    public void A_tally_left_by_an_earlier_run_is_dropped_when_the_first_manager_comes_and_never_again_that_run()
    {
        var preferences = new MemoryPreferenceStore();
        // Written before the game starts, so that the first manager finds 30 coins of an earlier
        // run and has something to drop.
        preferences.SetInt(VideoAdRewardMAnager.RewardCoinsSavedKey, 30);
        using var game = AdScenes.Start(new GameSettings { Preferences = preferences });

        var first = game.Run(() => VideoAdRewardMAnager.instance!);
        Assert.False(preferences.HasKey(VideoAdRewardMAnager.RewardCoinsSavedKey));
        Assert.Equal(0, first.RewardCoins);
        Assert.Equal(0, game.Run(first.GetSavedRewardCoins));

        game.Run(() => first.SaveRewardCoins(15));
        game.Run(() => game.Context.Scenes.LoadScene(AdScenes.Fight));
        game.Step();

        // the fight scene's own manager does nothing: the first lives on and the key is untouched
        Assert.Same(first, game.Run(() => VideoAdRewardMAnager.instance));
        Assert.False(first.IsMissing());
        // Both managers exist at once, so the count alone does not tell which one is in charge;
        // the identity check on instance does.
        Assert.Equal(2, game.FindAll<VideoAdRewardMAnager>().Count);
        Assert.Equal(15, preferences.GetInt(VideoAdRewardMAnager.RewardCoinsSavedKey));
        Assert.Equal(15, game.Run(first.GetSavedRewardCoins));
    }

    [Fact]
    public void ClearCoins_deletes_the_key_and_empties_the_tally()
    {
        using var game = AdScenes.Start();
        var tally = game.Run(() => VideoAdRewardMAnager.instance!);
        // Saving 0 still writes the key. A tally of zero and a missing key are therefore different
        // states, and only ClearCoins leads to the second.
        game.Run(() => tally.SaveRewardCoins(0));
        Assert.True(game.Context.Preferences.HasKey(VideoAdRewardMAnager.RewardCoinsSavedKey));
        Assert.Equal(0, game.Run(tally.GetSavedRewardCoins));

        game.Run(() => tally.SaveRewardCoins(40));
        game.Run(tally.ClearCoins);
        Assert.Equal(0, tally.RewardCoins);
        Assert.False(game.Context.Preferences.HasKey(VideoAdRewardMAnager.RewardCoinsSavedKey));
    }

    [Fact]
    public void A_reward_in_a_game_whose_scenes_hold_no_tally_makes_one_that_lives_across_loads()
    {
        using var game = AdScenes.Start(withTally: false);
        Assert.Null(game.Run(() => VideoAdRewardMAnager.instance));

        // With no manager in the scene, the watched ad itself has to bring one into being before
        // its 10 coins can be counted.
        game.Run(game.Ads().ShowRewardedAd);
        game.Provider().CompleteRewarded(watched: true);
        game.Step();
        var tally = game.Run(() => VideoAdRewardMAnager.instance!);
        Assert.Equal(10, tally.RewardCoins);

        game.Run(() => game.Context.Scenes.LoadScene(AdScenes.Fight));
        game.Step();
        Assert.False(tally.IsMissing());
        Assert.Equal(10, game.Run(tally.GetSavedRewardCoins));
    }

    [Fact]
    public void Two_games_keep_two_tallies()
    {
        using var a = AdScenes.Start();
        using var b = AdScenes.Start();
        // Both games are open together, so a tally shared through the static would show 25 in the
        // second one.
        a.Run(() => VideoAdRewardMAnager.instance!.SaveRewardCoins(25));
        Assert.Equal(0, b.Run(() => VideoAdRewardMAnager.instance!.RewardCoins));
        Assert.NotSame(a.Run(() => VideoAdRewardMAnager.instance), b.Run(() => VideoAdRewardMAnager.instance));
    }
}
