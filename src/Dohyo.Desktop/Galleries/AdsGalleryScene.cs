using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Ads;
using Dohyo.Game.Audio;
using Dohyo.Game.Economy;
using Dohyo.Game.Layouts;
using Dohyo.Game.Platform;

namespace Dohyo.Desktop.Galleries;

/// <summary>
/// The house ads on a menu-like backdrop, run by the game's own ad manager, beside the settings panel with the
/// menu music playing: <c>dohyo --scene AdsGallery</c> has a button per placement (and shows what the ads' hooks
/// report and what the rewarded tally holds), and
/// <c>dohyo --scene AdsTour</c> plays them in turn by itself for screenshots: the banner from the start, the
/// interstitial at 1 s (its close control at 6 s), the rewarded video from 8 s (paid at 20 s).
/// </summary>
internal static class AdsGalleryScene
{
    public const string Name = "AdsGallery";

    public const string TourName = "AdsTour";

    public static SceneDefinition Definition { get; } = new(Name, context => Build(context, tour: false));

    public static SceneDefinition Tour { get; } = new(TourName, context => Build(context, tour: true));

    private static readonly UiColor _paper = new(0.98f, 0.95f, 0.88f);
    private static readonly UiColor _gold = new(0.96f, 0.78f, 0.36f);
    private static readonly UiColor _muted = new(0.78f, 0.72f, 0.62f);

    private static void Build(GameContext context, bool tour)
    {
        new SceneObject(context, "RewardTally").AddComponent<VideoAdRewardMAnager>();
        var ads = new SceneObject(context, "AdsManager").AddComponent<AdsManager>();

        var canvasObject = new SceneObject(context, "AdsGallery");
        canvasObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);
        var back = Add<Picture>(canvasObject, "Backdrop", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        back.Rect.Fill();
        back.Color = new UiColor(0.11f, 0.07f, 0.06f);
        var music = SoundLayout.MenuMusic(context);
        var sounds = SoundLayout.Effects(canvasObject);
        SoundLayout.ApplyStoredVolumes(canvasObject, music, sounds.Source);

        // the settings screen's content, as the menu hosts it
        var card = Add<Picture>(canvasObject, "SettingsCard", new Vector2(1f, 0.5f), new Vector2(-110, -40), new Vector2(820, 720));
        card.SpriteId = "panel";
        card.Color = new UiColor(0.07f, 0.05f, 0.05f, 0.96f);
        var heading = Add<Label>(card.SceneObject, "Heading", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(700, 70));
        heading.Text = "SETTINGS";
        heading.FontSize = 52;
        heading.Bold = true;
        heading.Color = _paper;
        SoundSettingsPanel.Fill(card.SceneObject, music, [sounds.Source], top: 150f);

        var title = Add<Label>(canvasObject, "Title", new Vector2(0f, 0f), new Vector2(120, 90), new Vector2(900, 140));
        title.Text = "HOUSE ADS";
        title.FontSize = 110;
        title.Bold = true;
        title.Alignment = TextAlignment.Left;
        title.Color = _paper;
        var line = Add<Label>(canvasObject, "Line", new Vector2(0f, 0f), new Vector2(124, 230), new Vector2(900, 50));
        line.Text = "The game's own ad placements, as a player meets them.";
        line.FontSize = 34;
        line.Alignment = TextAlignment.Left;
        line.Color = _gold;

        var director = canvasObject.AddComponent<AdsGalleryDirector>();
        director.Ads = ads;
        director.Tour = tour;
        var y = 320f;
        foreach (var (name, text, action) in new (string, string, Action)[]
        {
            ("BannerButton", "SHOW BANNER", ads.RequestBannerAd),
            ("HideBannerButton", "HIDE BANNER", ads.HideBannerAds),
            ("InterstitialButton", "INTERSTITIAL", ads.ShowInterstitialAd),
            ("RewardedButton", "REWARDED VIDEO", director.ShowRewarded),
        })
        {
            Button(canvasObject, name, text, new Vector2(120, y)).Click.AddListener(action);
            y += 120f;
        }

        director.Status = Add<Label>(canvasObject, "Status", new Vector2(0f, 0f), new Vector2(124, y + 10), new Vector2(760, 160));
        director.Status.FontSize = 28;
        director.Status.Alignment = TextAlignment.TopLeft;
        director.Status.Color = _muted;
        sounds.Bind(canvasObject);
    }

    private static T Add<T>(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var o = new SceneObject(parent.Context, name, parent);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        return o.AddComponent<T>();
    }

    private static Button Button(SceneObject parent, string name, string text, Vector2 position)
    {
        var face = Add<Picture>(parent, name, Vector2.Zero, position, new Vector2(560, 96));
        face.SpriteId = "rounded";
        face.Color = new UiColor(0.36f, 0.06f, 0.08f);
        var button = face.AddComponent<Button>();
        var label = Add<Label>(face.SceneObject, "Text", new Vector2(0.5f), Vector2.Zero, new Vector2(560, 96));
        label.Text = text;
        label.FontSize = 38;
        label.Bold = true;
        label.Color = _paper;
        return button;
    }
}

/// <summary>Keeps the gallery's ads ready, writes what the hooks report, and plays the tour.</summary>
internal sealed class AdsGalleryDirector : Component
{
    private readonly List<string> _heard = [];
    private float _clock;
    private int _step;

    public AdsManager Ads { get; set; } = null!;

    public Label Status { get; set; } = null!;

    public bool Tour { get; set; }

    /// <summary>A spent rewarded ad is replaced first, so the button always has one to show once it has loaded.</summary>
    public void ShowRewarded()
    {
        if (Ads.rewardedAd is null || Ads.rewardedAd.State is Game.Platform.Ads.AdState.Spent or Game.Platform.Ads.AdState.FailedToLoad)
        {
            Ads.RequestAndLoadRewardedAd();
            return;
        }

        Ads.ShowRewardedAd();
    }

    protected override void Awake()
    {
        void Hear(UiEvent hook, string what) => hook.AddListener(() =>
        {
            _heard.Add(what);
            if (_heard.Count > 3)
            {
                _heard.RemoveAt(0);
            }
        });

        Hear(Ads.OnAdLoadedEvent, "loaded");
        Hear(Ads.OnAdFailedToLoadEvent, "failed to load");
        Hear(Ads.OnAdOpeningEvent, "opening");
        Hear(Ads.OnAdFailedToShowEvent, "failed to show");
        Hear(Ads.OnAdClosedEvent, "closed");
    }

    protected override void Start()
    {
        // what the menu does when it starts: a banner, and an interstitial ready for the play button
        Ads.RequestBannerAd();
        Ads.RequestAndLoadInterstitialAd();
    }

    protected override void Update()
    {
        _clock += Context.Time.UnscaledDeltaTime;
        var tally = VideoAdRewardMAnager.instance?.RewardCoins ?? 0;
        var failing = Context.Platform().Ads.FailLoading ? "  (every load fails)" : "";
        Status.Text = string.Create(CultureInfo.InvariantCulture,
            $"Unreported rewarded coins: {tally}{failing}\nLast events: {(_heard.Count == 0 ? "none yet" : string.Join(", ", _heard))}");

        if (!Tour)
        {
            return;
        }

        // the tour: the interstitial at 1 s, closed at 7.5 s; the rewarded video from 8 s, closed at 22 s
        (float At, Action Act)[] steps =
        [
            (1f, Ads.ShowInterstitialAd),
            (7.5f, () => Context.Platform().Ads.CloseInterstitial()),
            (8f, Ads.ShowRewardedAd),
            (22f, () => Context.Platform().Ads.CompleteRewarded(watched: true)),
        ];
        while (_step < steps.Length && _clock >= steps[_step].At)
        {
            try
            {
                steps[_step].Act();
            }
            catch (InvalidOperationException error)
            {
                Context.Log.Warning($"ads tour: {error.Message}");
            }

            _step++;
        }
    }
}
