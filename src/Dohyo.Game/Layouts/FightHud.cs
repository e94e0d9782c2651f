/*
 * Builds the fight's HUD as scene objects under a canvas that already exists, and hands the parts
 * that change to the objects that drive them. Build sets the canvas's scaling, has Player make
 * each corner, then adds the clock plate, countdown, message band and pause button. The class
 * keeps no state of its own: the health fills, stars, labels and screens go into the match
 * handler's fields, and the clock's label into the countdown timer. It has to run before
 * FightPanels.Build, which ties the pause panel to the pause button only if that field is already
 * set.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Match;
using S = Dohyo.Game.Layouts.MenuStyle;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The fight's HUD on the ring core's canvas (over the action bar): both players' health bars,
/// names, portraits and round-win stars along the top, the round's caption and the clock between
/// them, the countdown in the middle, the ring-out message and the pause button. Hidden until the
/// entry intro ends.
/// </summary>
internal static class FightHud
{
    public static readonly UiColor PlayerOneColor = new(0.78f, 0.16f, 0.16f);
    public static readonly UiColor PlayerTwoColor = new(0.2f, 0.36f, 0.78f);

    /// <summary>Half the room kept free round the clock between the two health bars.</summary>
    private const float CentreGap = 230f;

    /// <summary>
    /// Distance from the screen's side to the bar and the portrait; names and stars are offset from
    /// it too, so changing it moves a whole corner and also changes the bar's length.
    /// </summary>
    private const float Edge = 56f;

    /// <summary>
    /// The canvas object must already carry a Canvas, as the one made in FightRingLayout.BuildRing
    /// does; without it the first use below fails on null.
    /// </summary>
    public static void Build(SceneObject canvasObject, PlayerUIHandler match, CountdownTimer clock)
    {
        var canvas = canvasObject.GetComponent<Canvas>()!;
        canvas.ReferenceResolution = new Vector2(S.ReferenceWidth, S.ReferenceHeight);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.AddComponent<CanvasFit>().Minimum = new Vector2(1500f, S.ReferenceHeight);

        match.playerUiInfo1 = Player(canvasObject, "PlayerOne", fromRight: false, PlayerOneColor);
        match.playerUiInfo2 = Player(canvasObject, "PlayerTwo", fromRight: true, PlayerTwoColor);
        // These fields refer to the same pictures as the corners, so a sprite set through either
        // one shows in the HUD. Both corners must exist before this point.
        match.playerOnePic = match.playerUiInfo1.PlayerProfilePic;
        match.PlayerTwoPic = match.playerUiInfo2.PlayerProfilePic;

        var plate = UiKit.Picture(canvasObject, "ClockPlate", "rounded", new UiColor(0.08f, 0.06f, 0.06f, 0.82f), UiKit.TopCentre, new Vector2(0, 30), new Vector2(360, 150));
        match.roundTextUI = UiKit.Text(plate.SceneObject, "RoundCaption", "Round One", 30, S.Gold, UiKit.TopCentre, new Vector2(0, 14), new Vector2(340, 40), bold: true);
        clock.Text = UiKit.Text(plate.SceneObject, "Clock", "--:--", 64, S.Paper, UiKit.TopCentre, new Vector2(0, 56), new Vector2(340, 80), bold: true);

        var countdown = UiKit.Box(canvasObject, "CountdownScreen", UiKit.Centre, new Vector2(0, -60), new Vector2(300, 300));
        UiKit.Picture(countdown, "Disc", "circle", new UiColor(0.1f, 0.07f, 0.06f, 0.78f), UiKit.Centre, Vector2.Zero, new Vector2(280, 280));
        UiKit.Picture(countdown, "Rim", "circle", S.Gold.WithAlpha(0.25f), UiKit.Centre, Vector2.Zero, new Vector2(300, 300));
        match.countDownText = UiKit.Text(countdown, "CountDownText", "3", 190, S.Paper, UiKit.Centre, new Vector2(0, 6), new Vector2(300, 240), bold: true);
        countdown.SetActive(false);
        match.countdownScreen = countdown;

        var waiting = UiKit.Box(canvasObject, "WaitingScreen", UiKit.Centre, new Vector2(0, -120), new Vector2(1100, 190));
        UiKit.Picture(waiting, "Band", "rounded", new UiColor(0.55f, 0.1f, 0.09f, 0.88f), UiKit.Centre, Vector2.Zero, new Vector2(1100, 190));
        // Only the waiting object is handed over, not this label, so code that sets the message
        // has to reach it through that object.
        UiKit.Text(waiting, "Message", "", 90, S.Paper, UiKit.Centre, Vector2.Zero, new Vector2(1060, 170), bold: true);
        waiting.SetActive(false);
        match.WaitingScreen = waiting;

        // under the clock: the bottom middle is the banner's
        var pause = UiKit.Place<Button>(canvasObject, "PauseButton", UiKit.TopCentre, new Vector2(0, 196), new Vector2(200, 60));
        var face = pause.AddComponent<Picture>();
        face.SpriteId = "rounded";
        face.Color = new UiColor(0.08f, 0.06f, 0.06f, 0.8f);
        UiKit.Text(pause.SceneObject, "Text", "PAUSE", 28, S.Paper, UiKit.Centre, Vector2.Zero, new Vector2(200, 60), bold: true);
        // No click listener is added here; FightPanels adds the one that shows the pause panel.
        match.pauseButton = pause;
    }

    /// <summary>
    /// One player's corner: a bar from the screen's edge to the gap round the clock, the portrait
    /// under its outer end, the name beside it and two round-win stars (lit when a round is won).
    /// </summary>
    private static PlayerUIinfo Player(SceneObject canvas, string name, bool fromRight, UiColor color)
    {
        var anchor = fromRight ? UiKit.TopRight : UiKit.TopLeft;
        // Flips the horizontal offsets, so the same positive distances run inward from either
        // edge.
        var side = fromRight ? -1f : 1f;
        var frameObject = new SceneObject(canvas.Context, $"{name}HealthFrame", canvas);
        var frameRect = frameObject.AddComponent<UiRect>();
        frameRect.AnchorMin = fromRight ? new Vector2(0.5f, 0f) : Vector2.Zero;
        frameRect.AnchorMax = fromRight ? new Vector2(1f, 0f) : new Vector2(0.5f, 0f);
        frameRect.Pivot = fromRight ? new Vector2(1f, 0f) : Vector2.Zero;
        frameRect.AnchoredPosition = new Vector2(side * Edge, 60);
        // The anchors span half the canvas, so the negative width trims that half by the edge and
        // the centre gap. On a canvas 1500 wide, the left bar is 750 - 286 = 464 long, from 56 to
        // 520, which leaves 230 to the middle.
        frameRect.SizeDelta = new Vector2(-(Edge + CentreGap), 58);
        var frame = frameObject.AddComponent<Picture>();
        frame.SpriteId = "bar";
        frame.Color = new UiColor(0.08f, 0.06f, 0.06f, 0.85f);
        // Has the same inset as the fill and is made before it, so it shows as the empty part when
        // health drops.
        var back = new SceneObject(canvas.Context, $"{name}HealthBack", frameObject);
        back.AddComponent<UiRect>().Fill(6, 6, 6, 6);
        var backing = back.AddComponent<Picture>();
        backing.SpriteId = "bar";
        backing.Color = new UiColor(0.24f, 0.2f, 0.18f, 0.9f);
        var fillObject = new SceneObject(canvas.Context, $"{name}Health", frameObject);
        fillObject.AddComponent<UiRect>().Fill(6, 6, 6, 6);
        var fill = fillObject.AddComponent<Picture>();
        fill.SpriteId = "bar";
        fill.Color = color;
        fill.FillMethod = FillMethod.Horizontal;
        // The right bar fills from its right end, so both bars shrink towards the outer edges,
        // away from the clock.
        fill.FillFromEnd = fromRight;
        fill.FillAmount = 1f;

        var portrait = UiKit.Picture(canvas, $"{name}Portrait", "portrait:0", UiColor.White, anchor, new Vector2(side * Edge, 130), new Vector2(104, 104));
        var label = UiKit.Text(canvas, $"{name}Name", "", 36, S.Paper, anchor, new Vector2(side * (Edge + 120), 142), new Vector2(520, 46),
            fromRight ? TextAlignment.Right : TextAlignment.Left, bold: true);

        var stars = new Picture[2];
        for (var i = 0; i < stars.Length; i++)
        {
            // The offsets are 192 and 242 for the left player, -192 and -242 for the right, so
            // star 0 is the outer one and 10 is left between stars 40 wide.
            var at = new Vector2(side * (Edge + 136 + (i * 50)), 196);
            UiKit.Picture(canvas, $"{name}StarSlot{i}", "icon:star", new UiColor(0.2f, 0.17f, 0.15f, 0.85f), anchor, at, new Vector2(40, 40));
            stars[i] = UiKit.Picture(canvas, $"{name}Star{i}", "icon:star", S.Gold, anchor, at, new Vector2(40, 40));
            // Only the gold star is switched off; the dark slot at the same place stays visible to
            // mark a round not yet won.
            stars[i].SceneObject.SetActive(false);
        }

        return new PlayerUIinfo
        {
            playerHealthUI = fill,
            PlayerName = label,
            PlayerProfilePic = portrait,
            playerwinPTS = stars,
        };
    }
}
