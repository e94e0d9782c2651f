using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Ads;
using Dohyo.Game.Economy;
using Dohyo.Game.Platform.Ads;

namespace Dohyo.Game.Tests.Ads;

/// <summary>Small scenes named as the game's, each with an ad manager whose hooks are counted and a hidden screen that asks for video ads.</summary>
internal static class AdScenes
{
    public const string Menu = "GameMenuScene";
    public const string Fight = "GameSceneMultiplayer";

    public static SceneDefinition Scene(string name, bool withTally = true) => new(name, _ =>
    {
        if (withTally)
        {
            new SceneObject("RewardTally").AddComponent<VideoAdRewardMAnager>();
        }

        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        ads.AddComponent<AdHooks>().Attach(ads);
        var screen = new SceneObject("VideoScreen");
        screen.AddComponent<RequestVideoAds>();
        screen.SetActive(false);
    });

    /// <summary>A headless game in the menu whose ad manager has started and whose first rewarded ad has loaded.</summary>
    public static GameInstance Start(GameSettings? settings = null, Action<AdsProvider>? configure = null, bool withTally = true)
    {
        var game = GameInstance.StartHeadless((settings ?? new GameSettings()) with
        {
            Scenes = [Scene(Menu, withTally), Scene(Fight, withTally)],
            ConfigurePlatform = configure is null ? null : p => configure(p.Ads),
        });

        // start, then the provider's start-up answer, then the first rewarded ad's load
        game.Step();
        game.Step();
        game.Step();
        game.Step();
        return game;
    }

    public static AdsManager Ads(this GameInstance game) => game.Run(() => AdsManager.instance) ?? throw new InvalidOperationException("no ad manager");

    public static AdHooks Hooks(this GameInstance game) => game.Ads().GetComponent<AdHooks>()!;

    public static AdsProvider Provider(this GameInstance game) => game.Platform.Ads;
}
