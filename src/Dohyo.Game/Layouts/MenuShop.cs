/*
 * Builds the shop screen and wires three parties to it: PlayerSelectionManager, which comes with
 * the pedestal, PlayerShopManager on the services object, and MenuPanels, whose operations open,
 * close and page the shop. Build links the two managers, then Pedestal and Details create the
 * controls and store them in the selection's fields and its setPlayerData. The turning fighter
 * reaches the card as a render texture. Popups for the shop's own messages belong to the store,
 * while the guest message stands beside it.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Ads;
using Dohyo.Game.Content;
using Dohyo.Game.Content.Shop;
using Dohyo.Game.Economy;
using static Dohyo.Game.Layouts.UiKit;
using S = Dohyo.Game.Layouts.MenuStyle;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The menu's shop: the fighter on display turning on his pedestal on the left, paged with the arrows beside
/// him, his name, build and record on the right with the buy control (locked) or the select control (his), the
/// shop's coin figure, and the popups for a refused buy, a bought fighter and a guest turned away.
/// </summary>
internal static class MenuShop
{
    private const float Width = 1680f;
    private const float Height = 840f;
    /// <summary>
    /// Where the right half starts. The stage on the left covers 70 to 910, and the right half runs
    /// from 980 to 1620, as its tiles and buttons are 640 wide together, which leaves 60 to the
    /// card's edge.
    /// </summary>
    private const float Column = 980f;

    /// <summary>
    /// Builds the shop screen (hidden) and the guest message popup; gives the screen and the two managers. The shop
    /// fills the screen: while it is open the <paramref name="hall"/> behind it is put away.
    /// </summary>
    public static (SceneObject Store, PlayerSelectionManager Selection, PlayerShopManager Shop) Build(GameContext context, SceneObject screens, SceneObject services, MenuPanels panels,
        IReadOnlyList<SceneObject> hall)
    {
        // Comes first because it supplies the selection manager that the rest is wired to, and the
        // texture shown in the card.
        var (pedestal, selection, picture) = ShopPedestal.Build(context);
        var shop = services.AddComponent<PlayerShopManager>();
        services.AddComponent<CharacterSelection>();
        selection.playerShopManager = shop;
        shop.playerSelectionManger = selection;
        // Keeps the catalogue's order, which the page dots are also counted from, so dot i and
        // fighter i belong together as long as both use ShopCatalogue.All.
        selection.playerData = [.. ShopCatalogue.All.Select(PlayerSelectionManager.PlayerData.From)];

        var store = Overlay(screens, "StorePanal", S.Backdrop);
        // The pedestal is not part of the store's own tree, so this component ties its active
        // state to the store's.
        store.AddComponent<ActiveWith>().Follower = pedestal;
        store.AddComponent<HidesWhileShown>().Hidden = hall;
        store.AddComponent<RequestVideoAds>();
        selection.StorePanal = store;
        var card = Card(store, "Card", Centre, new Vector2(0, -30), new Vector2(Width, Height));
        Heading(card, Width, "SHOP", "Buy a fighter with coins, then select him for your next bout.");
        var back = Secondary(card, "BackButton", "BACK", TopLeft, new Vector2(56, 46), new Vector2(210, 72));
        back.Click.AddListener(panels.CloseShop);
        shop.TotalCoins = Purse(card);

        Pedestal(card, selection, picture, panels);
        Details(card, selection);

        // The text label goes to the shop as Notification because the reason for a refused buy
        // varies; the success popup below has one fixed text, set here.
        var (alert, notification, alertOk) = Popup(store, "Alert", layer: 2, "SHOP", S.Crimson);
        CloseOn(alertOk, alert);
        alert.SetActive(false);
        shop.Alert = alert;
        shop.Notification = notification;

        var (success, successText, successOk) = Popup(store, "UnlockSuccess", layer: 2, "NEW FIGHTER", S.Gold);
        successText.Text = "He is yours now. Select him to fight with him.";
        CloseOn(successOk, success);
        success.SetActive(false);
        shop.UnlockSuccess = success;

        Screen(store, layer: 1, back: back);
        store.SetActive(false);

        // Placed under screens, not under the store, so it can stay up when a guest is turned away
        // and the store is hidden. Layer 3 puts it above the store (1) and the store's popups (2).
        var (message, _, messageOk) = Popup(screens, "PopMsg", layer: 3, "SHOP", S.Gold);
        CloseOn(messageOk, message);
        message.SetActive(false);
        selection.PopMsg = message;

        // MenuPanels calls these through ?., so until they are set its shop operations do nothing
        // and raise no error.
        panels.StorePanal = store;
        panels.Selection = selection;
        panels.Shop = shop;
        return (store, selection, shop);
    }

    /// <summary>The shop's own coin figure in the card's top right corner.</summary>
    private static Label Purse(SceneObject card)
    {
        var pill = Box(card, "Purse", TopRight, new Vector2(-56, 46), new Vector2(300, 72));
        var face = pill.AddComponent<Picture>();
        face.SpriteId = SpriteCatalogue.Rounded;
        face.Color = S.Inset;
        Picture(pill, "CoinIcon", SpriteCatalogue.Coin, UiColor.White, Left, new Vector2(10, 0), new Vector2(54, 54));
        // The "0" is only a starting text; MenuPanels.OpenShop calls ShowStoredCoins before it
        // shows the store.
        return Text(pill, "TotalCoins", "0", 38f, S.CoinGold, Left, new Vector2(78, 0), new Vector2(210, 60), TextAlignment.Left, bold: true);
    }

    /// <summary>The left half: the turning fighter under a spotlight, the arrows, his nameplate and a dot per fighter.</summary>
    private static void Pedestal(SceneObject card, PlayerSelectionManager selection, Engine.Rendering.RenderTexture picture, MenuPanels panels)
    {
        var stage = Box(card, "Stage", TopLeft, new Vector2(70, 160), new Vector2(Column - 140, 660));
        Picture(stage, "Spotlight", SpriteCatalogue.Circle, S.Gold.WithAlpha(0.06f), TopCentre, new Vector2(0, 0), new Vector2(560, 560));
        Picture(stage, "SpotlightCore", SpriteCatalogue.Circle, S.Gold.WithAlpha(0.07f), TopCentre, new Vector2(0, 90), new Vector2(380, 380));
        var view = Picture(stage, "PedestalView", null, UiColor.White, TopCentre, new Vector2(0, -10), new Vector2(560, 560));
        // The picture has no sprite; it shows the texture the pedestal is rendered to, with its
        // proportions kept.
        view.Texture = picture;
        view.PreserveAspect = true;

        selection.previousButton = Arrow(stage, "previousButton", "<", Left, panels.PreviousFighter);
        selection.nextButton = Arrow(stage, "nextButton", ">", Right, panels.NextFighter);

        var plate = Box(stage, "Nameplate", TopCentre, new Vector2(0, 552), new Vector2(440, 72));
        var face = plate.AddComponent<Picture>();
        face.SpriteId = SpriteCatalogue.Rounded;
        face.Color = S.Inset;
        selection.setPlayerData.playerIcon = Picture(plate, "playerIcon", SpriteCatalogue.Portrait(0), UiColor.White, Left, new Vector2(8, 0), new Vector2(62, 62));
        selection.setPlayerData.Name = Text(plate, "Name", "", 38f, S.Paper, Centre, new Vector2(30, 0), new Vector2(340, 60), bold: true);

        // one dot per fighter: its child count is the number of fighters the arrows page through
        var dots = Box(stage, "playerContainer", TopCentre, new Vector2(0, 640), new Vector2(5 * 40, 20));
        var marks = new Picture[ShopCatalogue.All.Count];
        for (var i = 0; i < marks.Length; i++)
        {
            marks[i] = Picture(dots, $"Dot{i}", SpriteCatalogue.Circle, S.Muted, TopLeft, new Vector2((i * 40) + 10, 0), new Vector2(18, 18));
        }

        // Added as a component of the container, not as a child, because the child count must stay
        // the number of fighters. Anything else placed inside dots would add a page with no
        // fighter.
        var pager = dots.AddComponent<ShopPageDots>();
        pager.Selection = selection;
        pager.Dots = marks;
        selection.playerContainer = dots;
    }

    private static Button Arrow(SceneObject stage, string name, string text, Vector2 anchor, Action page)
    {
        // Raised by 60 from the middle of the 660 high stage, to 270, which is the middle of the
        // 560 high view that starts at -10.
        var arrow = Secondary(stage, name, text, anchor, new Vector2(0, -60), new Vector2(96, 140));
        arrow.SceneObject.GetComponentInChildren<Label>()!.FontSize = 56f;
        arrow.Click.AddListener(page);
        return arrow;
    }

    /// <summary>The right half: portrait and name, the four figures, and the buy or select control.</summary>
    private static void Details(SceneObject card, PlayerSelectionManager selection)
    {
        // Pedestal has already filled this holder's playerIcon and Name; here it gets the large
        // portrait, the figures, the price and the two buttons.
        var show = selection.setPlayerData;
        var x = Column;
        show.PlayerImage = Picture(card, "PlayerImage", SpriteCatalogue.Portrait(0), UiColor.White, TopLeft, new Vector2(x, 178), new Vector2(128, 128));
        show.PlayerName = Text(card, "PlayerName", "", 72f, S.Paper, TopLeft, new Vector2(x + 156, 184), new Vector2(500, 90), TextAlignment.Left, bold: true);
        Text(card, "Rank", "RIKISHI OF THE DOHYO", S.CaptionSize, S.Gold, TopLeft, new Vector2(x + 160, 270), new Vector2(500, 34), TextAlignment.Left, bold: true);

        // The four tiles form a grid: 310 wide at a step of 330 leaves 20 between columns, and 128
        // high at a step of 142 leaves 14 between rows.
        show.Height = Figure(card, "Height", "HEIGHT (m)", new Vector2(x, 340));
        show.weight = Figure(card, "weight", "WEIGHT", new Vector2(x + 330, 340));
        show.totalMatches = Figure(card, "totalMatches", "BOUTS", new Vector2(x, 482));
        show.TotalWins = Figure(card, "TotalWins", "WINS", new Vector2(x + 330, 482));

        // Buy and select share one place and size, so only one may show at a time. Both go to the
        // holder, and select starts hidden.
        var unlock = Primary(card, "Unlock", "", TopLeft, new Vector2(x, 638), new Vector2(640, 100));
        Text(unlock.SceneObject, "Caption", "BUY", 40f, S.Paper, Left, new Vector2(44, 0), new Vector2(200, 70), TextAlignment.Left, bold: true);
        // Offsets run from the right edge: the price takes 36 to 186 and the coin starts at 196, a
        // gap of 10.
        Picture(unlock.SceneObject, "CoinIcon", SpriteCatalogue.Coin, UiColor.White, Right, new Vector2(-196, 0), new Vector2(56, 56));
        show.price = Text(unlock.SceneObject, "price", "", 42f, S.Paper, Right, new Vector2(-36, 0), new Vector2(150, 70), TextAlignment.Right, bold: true);
        unlock.Click.AddListener(selection.Unlock);
        show.Unlock = unlock.SceneObject;

        var done = Filled(card, "Done", "SELECT", TopLeft, new Vector2(x, 638), new Vector2(640, 100), S.Gold, S.Ink);
        done.Click.AddListener(selection.Play);
        var mark = done.AddComponent<ShopSelectMark>();
        mark.Selection = selection;
        // The label Filled made for "SELECT", handed over so that the mark can change the button's
        // wording.
        mark.Caption = done.SceneObject.GetComponentInChildren<Label>();
        show.Done = done.SceneObject;
        done.SceneObject.SetActive(false);

        Text(card, "Hint", "Coins come from bouts, the daily reward and videos.", S.CaptionSize, S.Muted, TopLeft, new Vector2(x, 758), new Vector2(640, 36), TextAlignment.Left);
    }

    /// <summary>A tile with a caption over a figure.</summary>
    private static Label Figure(SceneObject card, string name, string caption, Vector2 at)
    {
        // The tile takes the suffix so that the plain name belongs to the label with the figure.
        var tile = Box(card, name + "Tile", TopLeft, at, new Vector2(310, 128));
        var face = tile.AddComponent<Picture>();
        face.SpriteId = SpriteCatalogue.Rounded;
        face.Color = S.Inset;
        Text(tile, "Caption", caption, S.CaptionSize, S.Gold, TopLeft, new Vector2(24, 16), new Vector2(270, 34), TextAlignment.Left, bold: true);
        return Text(tile, name, "", 48f, S.Paper, TopLeft, new Vector2(24, 54), new Vector2(270, 62), TextAlignment.Left, bold: true);
    }
}
