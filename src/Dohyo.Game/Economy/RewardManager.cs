using System.Collections;
using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Ui;
using Dohyo.Game.Backend;
using Dohyo.Game.Net;
using Dohyo.Game.Session;

namespace Dohyo.Game.Economy;

/// <summary>
/// The fight scene's match reward, on the result panel. When the scene starts it shows the stored coin count and
/// refreshes it from the backend. When the match is decided the round controller calls <see cref="AddWinReward"/>
/// once, with <see cref="Won"/> or <see cref="Lost"/>: a registered player's result goes to the backend with the
/// match coins and the rewarded-ad coins not yet reported (the tally is emptied as the report leaves), and the
/// backend's coin, match and win counts fill the panel when it answers. A guest reports nothing.
/// </summary>
public sealed class RewardManager : Component
{
    /// <summary>The status of a won match, also one won because the other player left.</summary>
    public const int Won = 1;

    /// <summary>The status of a lost or level match.</summary>
    public const int Lost = 2;

    /// <summary>The coin count loaded at scene start.</summary>
    public int Playercoins;

    public Label? Totalcoins;

    /// <summary>The coin count again, as points.</summary>
    public Label? TotalPoints;

    public Label? Totalmatch;

    public Label? TotalWin;

    /// <summary>The coins a match credits before the rewarded-ad tally is added; it grows by the tally at every report.</summary>
    public int WinRewardCoins = 50;

    /// <summary>Hidden when the result is reported.</summary>
    public SceneObject? ClaimCoinButton;

    /// <summary>The match set-up, whose main-menu operation <see cref="waitToloadMainScene"/> calls.</summary>
    public GameManagerMultiplayer? GameManger;

    /// <summary>True once this scene's match has been reported (or skipped for a guest): a match makes one report.</summary>
    public bool Reported { get; private set; }

    /// <summary>The result panel's refresh: the user's details from the backend and the coin count with the unreported ad coins.</summary>
    public IEnumerator GetUserDetail() => UserRefresh.Run(this, answer =>
    {
        UserInfoManager.instance?.SetUserDetails(answer.data);
        SetText(Totalcoins, CoinText.Of(CoinText.Add(answer.data.coin, Tally?.RewardCoins ?? 0)));
    });

    /// <summary>
    /// Reports the decided match: <paramref name="Winstatus"/> <see cref="Won"/> (1) or <see cref="Lost"/> (2). The
    /// same coins go with either status; the backend decides what a lost match earns. Called once per match; a
    /// second call in the same scene is refused, so a result and a disconnection in the same moment do not pay twice.
    /// </summary>
    public void AddWinReward(int Winstatus)
    {
        if (Reported)
        {
            Context.Log.Warning($"reward: the match was already reported; the second result ({Winstatus}) is not sent");
            return;
        }

        Reported = true;
        ClaimCoinButton?.SetActive(false);
        if (GuestMode.IsOn(Context.Preferences))
        {
            return;
        }

        var tally = Tally;
        var token = UserInfoManager.instance?.userDetailKey ?? "";
        var isWin = Winstatus.ToString(CultureInfo.InvariantCulture);
        WinRewardCoins = CoinText.Add(WinRewardCoins, tally?.RewardCoins ?? 0);
        (string Name, string Value)[] form = [("UserTokenKey", token), ("is_win", isWin), ("coin", WinRewardCoins.ToString(CultureInfo.InvariantCulture))];
        StartRoutine(PostWinReward(form, APIs.WinRewardAPI));

        // the ad coins travel with this report: the tally is empty from now on, whatever the backend answers
        tally?.ClearCoins();
    }

    /// <summary>Posts the report (always to the endpoint table's address; <paramref name="url"/> is not used).</summary>
    public IEnumerator PostWinReward((string Name, string Value)[] form, string url)
    {
        _ = url;
        var call = BackendCall.Post(APIs.WinRewardAPI, UserInfoManager.instance?.userDetailKey ?? "", form);
        yield return call.Send(this);
        if (call.Failed)
        {
            yield break;
        }

        ProcessWinRewardAPI(call.Body);
    }

    public void ProcessWinRewardAPI(string data)
    {
        var answer = JsonHelper.Decode<WinReward>(data);
        if (answer is not { success: true })
        {
            return;
        }

        var figures = answer.updated_game_data;
        ClaimCoinsAndMoveToMainScene(figures.coin, figures.total_match_played, figures.total_win);
    }

    /// <summary>Shows and stores the backend's counts after the report; it loads no scene.</summary>
    public void ClaimCoinsAndMoveToMainScene(int coins, int totalMatch, int totalWin)
    {
        SetText(Totalcoins, CoinText.Of(coins));
        UserInfoManager.instance?.SaveUserTotalCoin(coins);
        SetText(TotalPoints, CoinText.Of(coins));
        SetText(Totalmatch, totalMatch.ToString(CultureInfo.InvariantCulture));
        SetText(TotalWin, totalWin.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Three seconds, then back to the menu through the match set-up.</summary>
    public IEnumerator waitToloadMainScene()
    {
        yield return Wait.Seconds(3f);
        if (GameManger.IsMissing())
        {
            Context.Log.Warning("reward: no match set-up to return to the menu with");
            yield break;
        }

        // called by name: the set-up's main-menu operation belongs to the match flow
        GameManger.Schedule("OnClickMainMenu", 0f);
    }

    protected override void Start()
    {
        var store = UserInfoManager.instance;
        store?.LoadUserTotalCoin();
        Playercoins = store?.userTotalCoins ?? 0;
        SetText(Totalcoins, CoinText.Of(Playercoins));
        StartRoutine(GetUserDetail());
    }

    private static VideoAdRewardMAnager? Tally => VideoAdRewardMAnager.instance is { } tally && !tally.IsMissing() ? tally : null;

    private static void SetText(Label? label, string text)
    {
        if (!label.IsMissing())
        {
            label.Text = text;
        }
    }
}
