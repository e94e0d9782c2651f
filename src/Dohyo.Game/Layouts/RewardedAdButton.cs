using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Ads;

namespace Dohyo.Game.Layouts;

/// <summary>The menu's video button: usable while a rewarded video has loaded, greyed with a note while none has.</summary>
public sealed class RewardedAdButton : Component
{
    public Button? Button;

    public Label? Caption;

    public string ReadyText = "WATCH AD  +COINS";

    public string WaitingText = "NO VIDEO RIGHT NOW";

    protected override void Update()
    {
        var ready = AdsManager.instance is { } ads && !ads.IsMissing() && ads.rewardedAd is { } ad && ad.IsLoaded();
        if (!Button.IsMissing() && Button.Interactable != ready)
        {
            Button.Interactable = ready;
        }

        var text = ready ? ReadyText : WaitingText;
        if (!Caption.IsMissing() && Caption.Text != text)
        {
            Caption.Text = text;
        }
    }
}
