using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Platform.Ads.HouseAds;

/// <summary>
/// The house ads on screen: an overlay canvas above every other, kept across scene loads as an ad network's
/// views are, with one view per visible banner under the full-screen ad that covers the screen.
/// </summary>
internal sealed class HouseAdViews(AdsProvider provider, GameContext context)
{
    /// <summary>Above every canvas of the game's own layouts.</summary>
    public const int SortOrder = 30000;

    public const string RootName = "HouseAds";

    private readonly Dictionary<AdUnit, SceneObject> _views = [];
    private SceneObject? _root;
    private SceneObject? _banners;
    private SceneObject? _fullScreen;

    /// <summary>Adds the banners' views on screen to <paramref name="into"/>.</summary>
    public void CollectBanners(List<SceneObject> into)
    {
        foreach (var (ad, view) in _views)
        {
            if (ad is BannerView && !view.IsMissing() && view.ActiveInHierarchy)
            {
                into.Add(view);
            }
        }
    }

    public void Sync(IReadOnlyList<BannerView> banners, FullScreenAd? showing)
    {
        foreach (var (ad, view) in _views.ToList())
        {
            if (ad != showing && !banners.Contains(ad))
            {
                _views.Remove(ad);
                Remove(view);
            }
        }

        foreach (var (ad, view) in _views.ToList())
        {
            if (view.IsMissing())
            {
                _views.Remove(ad);
            }
        }

        foreach (var banner in banners)
        {
            if (!_views.ContainsKey(banner))
            {
                _views[banner] = HouseBanner.Build(Layer(ref _banners, "Banners"), banner);
            }
        }

        if (showing is not null && !_views.ContainsKey(showing))
        {
            var layer = Layer(ref _fullScreen, "FullScreen");
            _views[showing] = showing switch
            {
                RewardedAd rewarded => HouseRewardedVideo.Build(layer, rewarded, provider.RewardedVideoLength),
                InterstitialAd interstitial => HouseInterstitial.Build(layer, interstitial, provider.InterstitialCloseDelay),
                _ => throw new InvalidOperationException($"no house view for {showing}"),
            };
        }
    }

    private static void Remove(SceneObject view)
    {
        if (view.IsMissing())
        {
            return;
        }

        // hidden at once, so it takes no pointer before it leaves at the end of the frame
        view.SetActive(false);
        Component.Destroy(view);
    }

    private SceneObject Layer(ref SceneObject? layer, string name)
    {
        if (_root.IsMissing())
        {
            _root = new SceneObject(context, RootName);
            var canvas = _root.AddComponent<Canvas>();
            canvas.ReferenceResolution = new Vector2(1920, 1080);
            canvas.SortOrder = SortOrder;
            context.Scenes.KeepAcrossLoads(_root);

            // banners first, so a full-screen ad always lies over them
            _banners = Fill(new SceneObject(context, "Banners", _root));
            _fullScreen = Fill(new SceneObject(context, "FullScreen", _root));
        }

        return layer!;
    }

    private static SceneObject Fill(SceneObject layer)
    {
        layer.AddComponent<UiRect>().Fill();
        return layer;
    }
}
