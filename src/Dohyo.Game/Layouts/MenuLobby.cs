/*
 * Builds four overlay screens and stores their controls in the fields of LobbyManager, whose
 * handlers answer the buttons. Build keeps a fixed order: the waiting room must exist before the
 * opponent pick, which reads its two RoomPlayer slots and takes its leave button. Place gives each
 * screen its dim, titled card and CoveredScreen, and Build links those through ScreenCover so that
 * an upper screen knows which ones lie below. Slot and Fighter make the framed portraits of the
 * waiting room and the pick.
 */
using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Lobby;
using static Dohyo.Game.Layouts.UiKit;
using S = Dohyo.Game.Layouts.MenuStyle;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The menu's play screens, which the lobby runs: the multiplayer choices, the play-with-friends panel (make a
/// room and share its code, or join by a code), the computer opponent's pick with its cycling portraits, and the
/// waiting room with both slots, the room code and the shared countdown. Each lies over the menu on its own dim;
/// one that lies over another puts the card below away.
/// </summary>
internal static class MenuLobby
{
    /// <summary>Where a slid-in piece of the pick starts, left or right of its place.</summary>
    public const float SlideIn = 420f;

    /// <summary>Builds the screens under <paramref name="screens"/> and hands them to the lobby; <paramref name="services"/> is always shown.</summary>
    public static void Build(SceneObject screens, SceneObject services, LobbyManager lobby)
    {
        // The timer sits on the services object, which stays shown, rather than on a screen that
        // gets hidden; WaitingScreen only gives it the label for the time.
        var timer = services.AddComponent<WaitingTimer>();
        lobby.waitingTimer = timer;

        var (multi, multiCovered) = MultiplayerScreen(screens, lobby);
        var (friends, friendsCovered) = FriendsPanel(screens, lobby);
        // Must run before OpponentPick: it fills lobby.roomPlayers and returns the leave button,
        // and the pick uses both.
        var pickBack = WaitingScreen(screens, lobby, timer);
        OpponentPick(screens, lobby, pickBack);

        // The friends panel has one screen below it, the waiting room two, so the waiting room
        // lists both; a screen left out of Below would keep its card in view under the upper one.
        friends.AddComponent<ScreenCover>().Below = [multiCovered];
        lobby.waitingScreen!.AddComponent<ScreenCover>().Below = [multiCovered, friendsCovered];
        multi.SetActive(false);
        friends.SetActive(false);
        lobby.waitingScreen.SetActive(false);
    }

    /// <summary>
    /// Returns the CoveredScreen beside the screen because Build names it as lying below the
    /// friends panel and the waiting room.
    /// </summary>
    private static (SceneObject Screen, CoveredScreen Covered) MultiplayerScreen(SceneObject screens, LobbyManager lobby)
    {
        const float Width = 860f;
        var (screen, card, covered) = Place(screens, "multiPlayerScreen", "MULTIPLAYER", "Meet a rival online.", new Vector2(Width, 700));
        lobby.multiPlayerScreen = screen;
        var random = Primary(card, "RandomRoomButton", "RANDOM ROOM", TopCentre, new Vector2(0, 196), new Vector2(700, 108));
        random.Click.AddListener(lobby.OnClickRandomButton);
        Line(card, "RandomLine", RandomRoomLine.RandomText, 314).AddComponent<RandomRoomLine>().Lobby = lobby;
        var friends = Secondary(card, "PlayWithFriendsButton", "PLAY WITH FRIENDS", TopCentre, new Vector2(0, 384), new Vector2(700, 100));
        friends.Click.AddListener(lobby.OnClickPlayWithFriends);
        Line(card, "FriendsLine", "Make a room and share its code, or join one by its code.", 494);
        var back = Secondary(card, "BackButton", "BACK", TopCentre, new Vector2(0, 580), new Vector2(700, 78));
        back.Click.AddListener(lobby.OnClickBackButton);
        Screen(screen, layer: 1, submit: random, back: back);
        return (screen, covered);
    }

    private static (SceneObject Screen, CoveredScreen Covered) FriendsPanel(SceneObject screens, LobbyManager lobby)
    {
        const float Width = 900f;
        const float Pad = 80f;
        var (screen, card, covered) = Place(screens, "playWithFriendsPanal", "PLAY WITH FRIENDS", "Share a code, or type the one a friend gave you.", new Vector2(Width, 820));
        lobby.playWithFriendsPanal = screen;
        var create = Primary(card, "CreateRoomButton", "CREATE A ROOM", TopCentre, new Vector2(0, 196), new Vector2(Width - (2 * Pad), 100));
        create.Click.AddListener(lobby.OnClickCreateRoomPlayWithFriends);
        Line(card, "CreateLine", "You get a code to give your friend; the room waits 2 minutes.", 306);

        // The two rules leave room for the word between them: on the 900 wide card they cover 80
        // to 400 and 500 to 820, and the 80 wide "OR" takes 410 to 490. Its top is 362 and its
        // height 34, so its middle, 379, meets the rules at 378 to 380.
        Picture(card, "RuleLeft", null, S.Gold.WithAlpha(0.45f), TopLeft, new Vector2(Pad, 378), new Vector2(320, 2));
        Picture(card, "RuleRight", null, S.Gold.WithAlpha(0.45f), TopRight, new Vector2(-Pad, 378), new Vector2(320, 2));
        Text(card, "Or", "OR", S.CaptionSize, S.Gold, TopCentre, new Vector2(0, 362), new Vector2(80, 34), bold: true);

        var code = Field(card, "playWithFriends_IP", "ROOM CODE", "The 7-character code", Pad, 410, Width - (2 * Pad));
        code.CharacterLimit = 32;
        lobby.playWithFriends_IP = code;
        var join = Secondary(card, "JoinRoomButton", "JOIN ROOM", TopCentre, new Vector2(0, 538), new Vector2(Width - (2 * Pad), 92));
        join.Click.AddListener(lobby.OnClickJoinRoomPlayWithFriends);
        var back = Secondary(card, "BackButton", "BACK", TopCentre, new Vector2(0, 700), new Vector2(Width - (2 * Pad), 76));
        back.Click.AddListener(lobby.OnClickBackButton);
        // Join is the submit control here, not the create button above it, so submitting after
        // typing a code joins that room instead of making a new one.
        Screen(screen, layer: 2, submit: join, back: back);
        return (screen, covered);
    }

    /// <summary>The waiting room; gives its back control, which the opponent pick hides while it runs.</summary>
    private static SceneObject WaitingScreen(SceneObject screens, LobbyManager lobby, WaitingTimer timer)
    {
        // the busy overlay's card comes up in the middle once both are in: the slots stand either side of it,
        // the code above it and the countdown below it
        const float Width = 1400f;
        // An offset of 0 centres the card on the screen; the default of 30 would shift the slots
        // and the code away from the middle.
        var (screen, card, _) = Place(screens, "waitingScreen", "WAITING FOR A RIVAL", "The bout begins as soon as both sides are in.", new Vector2(Width, 880), offset: 0);
        lobby.waitingScreen = screen;
        var heading = card.AddComponent<WaitingHeading>();
        // Both labels are looked up by the names the Heading helper gives its children. If either
        // name changes there, FindChild finds nothing and building the menu fails here.
        heading.Heading = card.FindChild("Heading")!.GetComponent<Label>();
        heading.Line = card.FindChild("Subheading")!.GetComponent<Label>();

        var codeWindow = Box(card, "roomCodewindow", TopCentre, new Vector2(0, 182), new Vector2(720, 92));
        var codeFace = codeWindow.AddComponent<Picture>();
        codeFace.SpriteId = SpriteCatalogue.Rounded;
        codeFace.Color = S.Inset;
        Text(codeWindow, "Caption", "ROOM CODE", S.CaptionSize, S.Gold, Left, new Vector2(28, 0), new Vector2(170, 40), TextAlignment.Left, bold: true);
        lobby.roomCode = Text(codeWindow, "roomCode", "", 50f, S.CoinGold, Left, new Vector2(200, 0), new Vector2(320, 70), TextAlignment.Left, bold: true);
        var copy = Secondary(codeWindow, "CopyButton", "COPY", Right, new Vector2(-14, 0), new Vector2(160, 66));
        copy.Click.AddListener(lobby.OnClickCopyString);
        lobby.roomCodewindow = codeWindow;
        codeWindow.SetActive(false);

        var you = Slot(card, "RoomPlayer1", new Vector2(100, 300), "YOU", second: false);
        var rival = Slot(card, "RoomPlayer2", new Vector2(Width - 100 - 420, 300), "RIVAL", second: true);
        // The order matters: OpponentPick takes index 0 as the player's own slot and index 1 as
        // the rival's.
        lobby.roomPlayers = [you, rival];
        heading.Rival = rival.playerName;

        Text(card, "Versus", "VS", 96f, S.Crimson, TopCentre, new Vector2(0, 350), new Vector2(240, 120), bold: true);
        Text(card, "CountdownCaption", "TIME LEFT", S.CaptionSize, S.Gold, TopCentre, new Vector2(0, 606), new Vector2(300, 34), bold: true);
        timer.timertext = Text(card, "timertext", "", 60f, S.Paper, TopCentre, new Vector2(0, 640), new Vector2(360, 80), bold: true);

        var leave = Secondary(card, "BackButton", "LEAVE", BottomCentre, new Vector2(0, -36), new Vector2(360, 78));
        leave.Click.AddListener(lobby.OnClickBackButton);
        Screen(screen, layer: 3, back: leave);
        return leave.SceneObject;
    }

    /// <summary>
    /// Makes one side of the waiting room. RoomPlayer gets the name label, the picture and the
    /// portrait sprites in portrait order; EmptySlot gets the same label and picture plus the
    /// waiting text, so both components work on the same objects.
    /// </summary>
    private static RoomPlayer Slot(SceneObject card, string name, Vector2 at, string caption, bool second)
    {
        var box = Box(card, name, TopLeft, at, new Vector2(420, 440));
        var face = box.AddComponent<Picture>();
        face.SpriteId = SpriteCatalogue.Rounded;
        face.Color = S.Inset;
        Text(box, "Caption", caption, S.CaptionSize, S.Gold, TopCentre, new Vector2(0, 20), new Vector2(380, 34), bold: true);
        Picture(box, "Ring", SpriteCatalogue.Circle, S.Gold.WithAlpha(0.8f), TopCentre, new Vector2(0, 62), new Vector2(252, 252));
        var pic = Picture(box, "pic", SpriteCatalogue.Portrait(0), UiColor.White, TopCentre, new Vector2(0, 68), new Vector2(240, 240));
        var label = Text(box, "playerName", "", 40f, S.Paper, TopCentre, new Vector2(0, 330), new Vector2(400, 52), bold: true);
        // Lies on the same spot as the name (336 to 380 against 330 to 382), so the two must not
        // show text at the same time.
        var waiting = Text(box, "Waiting", "Waiting for a rival...", S.BodySize, S.Muted, TopCentre, new Vector2(0, 336), new Vector2(400, 44));

        var slot = box.AddComponent<RoomPlayer>();
        slot.playerName = label;
        slot.pic = pic;
        slot.player2 = second;
        slot.characterSprit = [.. Enumerable.Range(0, SpriteCatalogue.PortraitCount).Select(SpriteCatalogue.Portrait)];
        var empty = box.AddComponent<EmptySlot>();
        empty.PlayerName = label;
        empty.Portrait = pic;
        empty.Waiting = waiting.SceneObject;
        return slot;
    }

    /// <summary>
    /// Needs the slots WaitingScreen has put in lobby.roomPlayers, and &lt;paramref
    /// name="back"/&gt; is that screen's leave button, not a control of this one.
    /// </summary>
    private static void OpponentPick(SceneObject screens, LobbyManager lobby, SceneObject back)
    {
        const float Width = 1400f;
        var (screen, card, _) = Place(screens, "AI_RandomSelection", "CHOOSING YOUR OPPONENT", "The computer draws the wrestler you will face.", new Vector2(Width, 820));
        lobby.AI_RandomSelection = screen;
        var anim = screen.AddComponent<Animator>();
        anim.Controller = OpponentPickClips.Controller;

        var pick = screen.AddComponent<RandomAIPlayerSelection>();
        pick.Anim = anim;
        pick.AI_Random_Selection = screen;
        pick.PlayersPics = [.. Enumerable.Range(0, SpriteCatalogue.PortraitCount).Select(SpriteCatalogue.Portrait)];
        pick.charactersName = [.. CharacterRoster.All.Select(c => c.Name)];
        // These are the waiting room's own pictures, so a sprite the pick sets on them appears in
        // the slots there.
        pick.WaitingScreenPlayer1Pic = lobby.roomPlayers[0].pic;
        pick.WaitingScreenPlayer2Pic = lobby.roomPlayers[1].pic;
        pick.backButton = back;

        var you = Fighter(card, "You", new Vector2(150, 190), "YOU", -SlideIn, "Portrait");
        pick.PlayerOnePic = you;
        var captions = screen.AddComponent<PickCaptions>();
        captions.Pick = pick;
        // Fighter returns the portrait, which lies in the frame, which lies in the sliding box.
        // Two steps up the parents reach the box, so the name is placed in it and slides in with
        // it; another level of nesting in Fighter would put the name in the wrong place.
        captions.Own = Text(you.SceneObject.Parent!.Parent!, "Name", "", S.BodySize + 4, S.Paper, TopCentre, new Vector2(0, 352), new Vector2(360, 44), bold: true);
        Text(card, "Versus", "VS", 96f, S.Crimson, TopCentre, new Vector2(0, 290), new Vector2(240, 120), bold: true);
        // The x mirrors the left fighter: 1400 - 150 - 380 = 870, so the box ends at 1250 and
        // keeps the same margin of 150.
        var candidate = Fighter(card, "Opponent", new Vector2(Width - 150 - 380, 190), "OPPONENT", SlideIn, "Candidate");
        captions.Candidate = Text(candidate.SceneObject.Parent!.Parent!, "Name", "", S.BodySize + 4, S.Paper, TopCentre, new Vector2(0, 352), new Vector2(360, 44), bold: true);

        // the row the cycling animation runs over: each portrait has the gold frame that lights while it is on
        var row = Box(card, "Row", TopCentre, new Vector2(0, 600), new Vector2(5 * 170, 150));
        // The row is 5 * 170 = 850 wide and slot i starts at i * 170, so index 4 covers 680 to
        // 830. The width does not follow PortraitCount; more portraits would run out of the
        // centred row.
        for (var i = 0; i < SpriteCatalogue.PortraitCount; i++)
        {
            var slot = Box(row, $"Slot{i}", TopLeft, new Vector2(i * 170, 0), new Vector2(150, 150));
            // The gold square is 150 and the inset square drawn over it 136, so a lit slot shows a
            // gold rim of 7 on each side. It starts switched off, so no portrait is marked before
            // the animation runs.
            Picture(slot, "Lit", SpriteCatalogue.Rounded, S.Gold, Centre, Vector2.Zero, new Vector2(150, 150)).SceneObject.SetActive(false);
            Picture(slot, "Back", SpriteCatalogue.Rounded, S.Inset, Centre, Vector2.Zero, new Vector2(136, 136));
            Picture(slot, $"PlayersPics{i}", SpriteCatalogue.Portrait(i), UiColor.White, Centre, Vector2.Zero, new Vector2(124, 124));
        }

        // the names of the wrestlers under their portraits on the waiting screen: the opponent's there comes from the pick
        var rivalSlot = lobby.roomPlayers[1].SceneObject;
        // Added to the rival's waiting slot, below the name label that ends at 382. OfflineOnly
        // decides when it shows, so it is kept apart from the slot's own playerName.
        pick.AIplayerName = Text(rivalSlot, "AIplayerName", "", S.BodySize, S.Gold, TopCentre, new Vector2(0, 384), new Vector2(400, 40), bold: true);
        rivalSlot.AddComponent<OfflineOnly>().Shown = pick.AIplayerName.SceneObject;

        // No back or submit control is given and keys are blocked, so the player cannot leave the
        // pick by key while it runs.
        Screen(screen, layer: 3, blocksKeys: true);
        screen.SetActive(false);
    }

    /// <summary>A fighter's frame of the pick: a caption and a large portrait, sliding in from the side.</summary>
    private static Picture Fighter(SceneObject card, string name, Vector2 at, string caption, float slideFrom, string portrait)
    {
        var box = Box(card, name, TopLeft, at + new Vector2(slideFrom, 0), new Vector2(380, 410));
        var slide = box.AddComponent<PlayerSelectionAnimation>();
        // The slide starts where the box was just placed and changes only x: the left fighter goes
        // from 150 - 420 = -270 to 150, the right one from 870 + 420 = 1290 to 870. If the box and
        // initialPosition differed, the piece would jump as the slide began.
        slide.initialPosition = new Vector3(at.X + slideFrom, at.Y, 0f);
        slide.finalPosition = new Vector3(at.X, at.Y, 0f);
        var face = box.AddComponent<Picture>();
        face.SpriteId = SpriteCatalogue.Rounded;
        face.Color = S.Inset;
        Text(box, "Caption", caption, S.CaptionSize, S.Gold, TopCentre, new Vector2(0, 18), new Vector2(340, 34), bold: true);
        var frame = Box(box, "Frame", TopCentre, new Vector2(0, 66), new Vector2(280, 280));
        Picture(frame, "Ring", SpriteCatalogue.Circle, S.Gold.WithAlpha(0.85f), Centre, Vector2.Zero, new Vector2(280, 280));
        return Picture(frame, portrait, SpriteCatalogue.Portrait(0), UiColor.White, Centre, Vector2.Zero, new Vector2(266, 266));
    }

    /// <summary>A hidden play screen over the dimmed menu with a titled card; another play screen may cover it.</summary>
    private static (SceneObject Screen, SceneObject Card, CoveredScreen Covered) Place(SceneObject screens, string name, string title, string line, Vector2 size, float offset = 30f)
    {
        // Does not switch the screen off itself: Build does so for three screens and OpponentPick
        // for its own, once the controls are in.
        var screen = Overlay(screens, name, S.Dim);
        var card = Card(screen, "Card", Centre, new Vector2(0, offset), size);
        Heading(card, size.X, title, line);
        var covered = screen.AddComponent<CoveredScreen>();
        covered.Content = card;
        covered.Dim = screen.GetComponent<Blocker>();
        covered.DimColor = S.Dim;
        return (screen, card, covered);
    }

    /// <summary>
    /// Returns the scene object rather than the label so that a caller can add a component to it,
    /// as the random room line does; other callers ignore it.
    /// </summary>
    private static SceneObject Line(SceneObject card, string name, string text, float y) =>
        Text(card, name, text, S.CaptionSize + 2, S.Muted, TopCentre, new Vector2(0, y), new Vector2(760, 40)).SceneObject;
}
