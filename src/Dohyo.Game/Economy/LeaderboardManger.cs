using System.Collections;
using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Backend;
using Dohyo.Game.Session;

namespace Dohyo.Game.Economy;

/// <summary>
/// The leaderboard: its button shows the panel at once and asks the backend for the table, whose rows fill the
/// labels in the backend's order (the game neither sorts nor filters them) as far as there are rows; rows the
/// answer does not reach keep what they showed. The player's own entry fills the line under the table.
/// </summary>
public sealed class LeaderboardManger : Component
{
    public SceneObject? LeaderboardPanal;

    public LeaderboardUI_Info? LeaderboardUIInfo;

    public void OnLeaderboardButtonClicked()
    {
        LeaderboardPanal?.SetActive(true);
        StartRoutine(LeaderboardAPICall());
    }

    public IEnumerator LeaderboardAPICall()
    {
        var call = BackendCall.Post(APIs.LeatherboardAPI, UserInfoManager.instance?.userDetailKey ?? "");
        yield return call.Send(this);
        if (call.Failed)
        {
            yield break;
        }

        ProcessLeaderboardAPIData(call.Body);
    }

    public void ProcessLeaderboardAPIData(string data)
    {
        var answer = JsonHelper.Decode<Leaderboard>(data);
        if (answer is null)
        {
            return;
        }

        if (!answer.success)
        {
            Context.Log.Warning($"leaderboard: the backend refused the table: {answer.msg}");
            return;
        }

        if (LeaderboardUIInfo.IsMissing())
        {
            return;
        }

        var rows = LeaderboardUIInfo.Rows;
        for (var k = 0; k < answer.leatherboard.Count && k < rows; k++)
        {
            var entry = answer.leatherboard[k];
            LeaderboardUIInfo.playerName[k].Text = entry.full_name;
            LeaderboardUIInfo.TotalWin[k].Text = Number(entry.total_win);
            LeaderboardUIInfo.TotalMatch[k].Text = Number(entry.total_match_played);
        }

        var mine = answer.myleatherboard;
        SetText(LeaderboardUIInfo.myRank, mine.rank > 0 ? Number(mine.rank) : "-");
        SetText(LeaderboardUIInfo.myName, mine.full_name);
        SetText(LeaderboardUIInfo.myTotalWin, Number(mine.total_win));
        SetText(LeaderboardUIInfo.myTotalMatch, Number(mine.total_match_played));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (!label.IsMissing())
        {
            label.Text = text;
        }
    }
}
