using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>The look of the log-in and menu screens: dark lacquer cards with a gold rim, paper-white text, a crimson call to action.</summary>
public static class MenuStyle
{
    public static readonly UiColor Paper = new(0.97f, 0.93f, 0.85f);
    public static readonly UiColor Muted = new(0.76f, 0.69f, 0.6f);
    public static readonly UiColor Gold = new(0.86f, 0.69f, 0.38f);
    public static readonly UiColor Ink = new(0.16f, 0.12f, 0.1f);
    public static readonly UiColor Placeholder = new(0.55f, 0.5f, 0.46f);
    public static readonly UiColor Card = new(0.1f, 0.078f, 0.07f, 0.94f);
    public static readonly UiColor Inset = new(0.16f, 0.125f, 0.11f, 0.9f);
    public static readonly UiColor Crimson = new(0.74f, 0.15f, 0.13f);
    public static readonly UiColor Sun = new(0.72f, 0.13f, 0.12f, 0.92f);
    /// <summary>Coin figures.</summary>
    public static readonly UiColor CoinGold = new(0.96f, 0.8f, 0.4f);
    /// <summary>Behind a screen that fills the window: the hall's dusk, without the hall.</summary>
    public static readonly UiColor Backdrop = new(0.07f, 0.05f, 0.045f, 1f);
    public static readonly UiColor Dim = new(0.02f, 0.015f, 0.015f, 0.62f);
    public static readonly UiColor Facebook = UiColor.FromBytes(24, 119, 242);
    public static readonly UiColor GoogleInk = UiColor.FromBytes(66, 133, 244);

    /// <summary>Canvas units the layouts are drawn in; the canvas scales them to the window.</summary>
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public const float HeadingSize = 58f;
    public const float BodySize = 30f;
    public const float CaptionSize = 24f;
    public const float FieldSize = 32f;
    public const float ButtonTextSize = 34f;

    public const float FieldHeight = 72f;
    public const float ButtonHeight = 84f;
}
