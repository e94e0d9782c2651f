using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Economy;

/// <summary>
/// The leaderboard's labels: three arrays of equal length, one element per row, row 0 at the top (their length is
/// the number of rows), and the player's own line under the table.
/// </summary>
public sealed class LeaderboardUI_Info : Component
{
    public Label[] playerName = [];

    public Label[] TotalWin = [];

    public Label[] TotalMatch = [];

    /// <summary>The player's own place, name, wins and matches, from the answer's own entry.</summary>
    public Label? myRank;

    public Label? myName;

    public Label? myTotalWin;

    public Label? myTotalMatch;

    /// <summary>The number of rows: the shortest of the three arrays, so a short one never leaves a row half filled.</summary>
    public int Rows => Math.Min(playerName.Length, Math.Min(TotalWin.Length, TotalMatch.Length));
}
