/*
 * Builds the leaderboard screen once, hidden, and leaves the answers to be filled in later. Build
 * lays out the card, its captions through Columns, the rows and the own line, then passes the
 * labels to a LeaderboardUI_Info on the card. The manager on the services object holds that info
 * and the screen, while MenuPanels gets the same screen so that its close control can hide it. The
 * column offsets are written out in the row loop, the own line and Columns, so the three must
 * change together.
 */
using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;
using Dohyo.Game.Economy;
using static Dohyo.Game.Layouts.UiKit;
using S = Dohyo.Game.Layouts.MenuStyle;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The leaderboard: ten rows in the backend's order (place, name, wins, bouts) on alternating stripes, and the
/// player's own line under them in gold.
/// </summary>
internal static class MenuLeaderboard
{
    /// <summary>
    /// Sets the length of the three label arrays and where the own line starts, but Height does not
    /// follow it. With 10 rows the own line ends at 794 and the close button starts at 804, so an
    /// eleventh row, 52 more, would run into the button.
    /// </summary>
    public const int Rows = 10;

    /// <summary>What an empty row shows until an answer reaches it.</summary>
    public const string EmptyRow = "-";

    private const float Width = 1240f;
    private const float Height = 900f;
    private const float RowHeight = 52f;
    private const float Top = 200f;

    public static LeaderboardManger Build(SceneObject screens, SceneObject services, MenuPanels panels)
    {
        // The manager sits on the services object, not on the board, so hiding the board does not
        // switch off the object that carries it.
        var manager = services.AddComponent<LeaderboardManger>();
        var board = Overlay(screens, "LeaderboardPanal", S.Dim);
        manager.LeaderboardPanal = board;
        panels.LeaderboardPanal = board;
        var card = Card(board, "Card", Centre, new Vector2(0, -55), new Vector2(Width, Height));
        Heading(card, Width, "LEADERBOARD", "The strongest rikishi of the dohyo, by wins.");
        var info = card.AddComponent<LeaderboardUI_Info>();
        manager.LeaderboardUIInfo = info;

        Columns(card, Top - 42, S.Gold, S.CaptionSize, "#", "RIKISHI", "WINS", "BOUTS");
        var names = new Label[Rows];
        var wins = new Label[Rows];
        var bouts = new Label[Rows];
        for (var row = 0; row < Rows; row++)
        {
            // The pitch is 52 and the stripe 46 high, which leaves a gap of 6: row 0 covers 200 to
            // 246, row 9 covers 668 to 714.
            var line = Box(card, $"Row{row}", TopLeft, new Vector2(70, Top + (row * RowHeight)), new Vector2(Width - 140, RowHeight - 6));
            var stripe = line.AddComponent<Picture>();
            stripe.SpriteId = SpriteCatalogue.Rounded;
            stripe.Color = row % 2 == 0 ? S.Inset : S.Inset.WithAlpha(0.35f);
            // The place is fixed text made from the row's index (row 0 reads 1), so entries must
            // be written in ranking order.
            var rank = (row + 1).ToString(CultureInfo.InvariantCulture);
            Text(line, "Rank", rank, S.BodySize, row < 3 ? S.CoinGold : S.Muted, Left, new Vector2(20, 0), new Vector2(70, 46), bold: true);
            names[row] = Text(line, "playerName", EmptyRow, S.BodySize, S.Paper, Left, new Vector2(110, 0), new Vector2(620, 46), TextAlignment.Left);
            wins[row] = Text(line, "TotalWin", "", S.BodySize, S.Paper, Left, new Vector2(750, 0), new Vector2(140, 46), bold: true);
            bouts[row] = Text(line, "TotalMatch", "", S.BodySize, S.Paper, Left, new Vector2(920, 0), new Vector2(140, 46));
        }

        // One index means the same row in all three arrays, so a player's name, wins and bouts go
        // in under one index.
        info.playerName = names;
        info.TotalWin = wins;
        info.TotalMatch = bouts;

        var ownTop = Top + (Rows * RowHeight) + 20;
        Picture(card, "Rule", null, S.Gold.WithAlpha(0.5f), TopCentre, new Vector2(0, ownTop - 12), new Vector2(Width - 140, 2));
        var own = Box(card, "MyRow", TopLeft, new Vector2(70, ownTop), new Vector2(Width - 140, RowHeight + 2));
        var ownFace = own.AddComponent<Picture>();
        ownFace.SpriteId = SpriteCatalogue.Rounded;
        ownFace.Color = S.Gold.WithAlpha(0.22f);
        info.myRank = Text(own, "myRank", "-", S.BodySize, S.CoinGold, Left, new Vector2(20, 0), new Vector2(70, 50), bold: true);
        Text(own, "You", "YOU", S.CaptionSize, S.Gold, Left, new Vector2(110, 0), new Vector2(80, 40), TextAlignment.Left, bold: true);
        info.myName = Text(own, "myName", "", S.BodySize, S.Paper, Left, new Vector2(196, 0), new Vector2(534, 50), TextAlignment.Left, bold: true);
        info.myTotalWin = Text(own, "myTotalWin", "", S.BodySize, S.Paper, Left, new Vector2(750, 0), new Vector2(140, 50), bold: true);
        info.myTotalMatch = Text(own, "myTotalMatch", "", S.BodySize, S.Paper, Left, new Vector2(920, 0), new Vector2(140, 50), bold: true);

        var close = Secondary(card, "CloseButton", "CLOSE", BottomCentre, new Vector2(0, -26), new Vector2(280, 70));
        close.Click.AddListener(panels.CloseLeaderboard);
        Screen(board, layer: 1, back: close);
        board.SetActive(false);
        return manager;
    }

    /// <summary>
    /// The offsets 20, 110, 750 and 920 are those of the row cells; a caption moved alone would no
    /// longer stand over its figures.
    /// </summary>
    private static void Columns(SceneObject card, float y, UiColor color, float size, string rank, string name, string wins, string bouts)
    {
        var head = Box(card, "Columns", TopLeft, new Vector2(70, y), new Vector2(Width - 140, 40));
        Text(head, "RankCaption", rank, size, color, Left, new Vector2(20, 0), new Vector2(70, 36), bold: true);
        Text(head, "NameCaption", name, size, color, Left, new Vector2(110, 0), new Vector2(400, 36), TextAlignment.Left, bold: true);
        Text(head, "WinCaption", wins, size, color, Left, new Vector2(750, 0), new Vector2(140, 36), bold: true);
        Text(head, "MatchCaption", bouts, size, color, Left, new Vector2(920, 0), new Vector2(140, 36), bold: true);
    }
}
