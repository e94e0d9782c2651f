/*
 * Builds the character screen that the selection tests run against and gives them short helpers to
 * read it. The scene callback creates the canvas, the store panel and the selection manager, then
 * hands the manager the widgets it has to fill and connects the buttons to its methods. Tests
 * click buttons by object name and read results back through Selection, Text and Shown, so the
 * names given here must match those used in the tests.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content.Shop;
using Dohyo.Game.Economy;

namespace Dohyo.Game.Tests.Economy;

/// <summary>A small character screen in a scene named as the menu: the selection manager with its display widgets, paging buttons, popup and shop panel.</summary>
internal static class CharacterScreen
{
    public static SceneDefinition Scene { get; } = new("GameMenuScene", _ =>
    {
        var canvas = new SceneObject("MenuCanvas");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);
        // The selection manager and its widgets hang below this panel, so hiding it hides them
        // all.
        var store = Widget<Picture>(canvas, "StorePanal", new Vector2(0.5f), new Vector2(1600, 900)).SceneObject;

        var selection = new SceneObject("PlayerSelection", store).AddComponent<PlayerSelectionManager>();
        selection.AddComponent<CharacterSelection>();
        // A new list is made each time the scene is built, so unlocks from one start don't reach
        // the next.
        selection.playerData = [.. ShopCatalogue.All.Select(PlayerSelectionManager.PlayerData.From)];
        var container = new SceneObject("playerContainer", store);
        // The selection shows a fighter by leaving only his child object active, so there must be
        // one child per fighter, added in catalogue order.
        foreach (var fighter in ShopCatalogue.All)
        {
            new SceneObject($"Fighter{fighter.Index}", selection.SceneObject);
            new SceneObject($"Slot{fighter.Index}", container);
        }

        selection.playerContainer = container;
        var show = selection.setPlayerData;
        show.PlayerName = Widget<Label>(store, "PlayerName", new Vector2(0.6f, 0.2f), new Vector2(400, 60));
        show.Name = Widget<Label>(store, "Name", new Vector2(0.6f, 0.3f), new Vector2(400, 60));
        show.Height = Widget<Label>(store, "Height", new Vector2(0.6f, 0.4f), new Vector2(400, 60));
        show.weight = Widget<Label>(store, "weight", new Vector2(0.6f, 0.45f), new Vector2(400, 60));
        show.totalMatches = Widget<Label>(store, "totalMatches", new Vector2(0.6f, 0.5f), new Vector2(400, 60));
        show.TotalWins = Widget<Label>(store, "TotalWins", new Vector2(0.6f, 0.55f), new Vector2(400, 60));
        show.PlayerImage = Widget<Picture>(store, "PlayerImage", new Vector2(0.2f, 0.4f), new Vector2(300, 300));
        show.playerIcon = Widget<Picture>(store, "playerIcon", new Vector2(0.9f, 0.1f), new Vector2(80, 80));
        var unlock = Widget<Button>(store, "Unlock", new Vector2(0.6f, 0.8f), new Vector2(300, 90));
        // The price sits inside the Unlock button and so appears and disappears with it.
        show.price = Widget<Label>(unlock.SceneObject, "price", new Vector2(0.5f), new Vector2(200, 60));
        show.Unlock = unlock.SceneObject;
        var done = Widget<Button>(store, "Done", new Vector2(0.6f, 0.9f), new Vector2(300, 90));
        done.Click.AddListener(selection.Play);
        show.Done = done.SceneObject;

        selection.previousButton = Widget<Button>(store, "previousButton", new Vector2(0.1f, 0.8f), new Vector2(100, 80));
        selection.previousButton.Click.AddListener(() => selection.ChangePlayer(-1));
        selection.nextButton = Widget<Button>(store, "nextButton", new Vector2(0.3f, 0.8f), new Vector2(100, 80));
        selection.nextButton.Click.AddListener(() => selection.ChangePlayer(1));

        // The popup hangs on the canvas and not on the store panel, because it has to stay visible
        // when a guest is turned away and the panel closes.
        var popup = new SceneObject("PopMsg", canvas);
        popup.AddComponent<UiRect>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(800, 400));
        var card = new SceneObject("Card", popup);
        card.AddComponent<UiRect>().Fill();
        Widget<Label>(card, "Text", new Vector2(0.5f), new Vector2(700, 200));
        popup.SetActive(false);
        selection.PopMsg = popup;
        selection.StorePanal = store;
        Widget<Button>(canvas, "ShopButton", new Vector2(0.05f, 0.05f), new Vector2(200, 80)).Click.AddListener(() =>
        {
            // The panel is opened before the guest check, since the check may close it again; the
            // other way round, a guest would get in.
            store.SetActive(true);
            selection.CheckForGuest();
        });
    });

    /// <summary>
    /// The manager lies inside the store panel, so inactive objects must be searched or it couldn't
    /// be found once the panel is closed.
    /// </summary>
    public static PlayerSelectionManager Selection(this GameInstance game) => game.Find<PlayerSelectionManager>(includeInactive: true)!;

    public static string Text(this GameInstance game, string name) => game.RequireObject(name, includeInactive: true).GetComponent<Label>()!.Text;

    /// <summary>
    /// Takes the parents into account: an object that is active itself still counts as hidden when
    /// something above it is off.
    /// </summary>
    public static bool Shown(this GameInstance game, string name) => game.RequireObject(name, includeInactive: true).ActiveInHierarchy;

    /// <summary>
    /// Places the widget with its anchor as a fraction of the parent and no offset, then adds the
    /// requested component and returns it for wiring.
    /// </summary>
    private static T Widget<T>(SceneObject parent, string name, Vector2 anchor, Vector2 size)
        where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, Vector2.Zero, size);
        return o.AddComponent<T>();
    }
}
