using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Ui;
using Dohyo.Game.Backend;
using Dohyo.Game.Session;

namespace Dohyo.Game.Economy;

/// <summary>
/// The menu's coins and daily bonus. When the menu starts it shows the coin count the session store knows and
/// asks the backend for the user's details; the answer brings the count up to date and lays out the daily-bonus
/// panel: open, with today's slot claimable and glowing, while today's bonus is still to be taken; today's claimed
/// mark once it is. A claim is sent with <see cref="dailyBonus"/>; the backend decides what it credits, and the
/// refresh that follows a granted claim shows it.
/// </summary>
public sealed class GameCurrenyManager : Component
{
    /// <summary>The answer's <c>todaybonus</c> once today's bonus has been taken.</summary>
    public const string Claimed = "clamed";

    /// <summary>The weekday names of the backend's <c>today</c>, in slot order; compared exactly, letter case included.</summary>
    public static readonly IReadOnlyList<string> Weekdays = ["Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday", "Sunday"];

    /// <summary>The coin count last copied from the session store for display.</summary>
    public int Playercoins;

    public Label? Totalcoins;

    /// <summary>The second coin label, the one a rewarded ad refreshes.</summary>
    public Label? Totalcoins2;

    public SceneObject? DailyBonusPopup;

    /// <summary>The panel whose children are the seven day slots, Monday first.</summary>
    public SceneObject? DailyRewardPanel;

    /// <summary>The amount a claim sends; a layout value the code never changes.</summary>
    public int dailyBonus = 100;

    /// <summary>Today's slot highlight, remembered so that a claim can stop it.</summary>
    public SlotHighlight? TodayRewardAnimator;

    /// <summary>Made non-interactive once a claim is granted.</summary>
    public Button? CollectBTN;

    /// <summary>Shown by <see cref="CloseRewardPanal"/>.</summary>
    public SceneObject? RewardNotification;

    /// <summary>The day slots of <see cref="DailyRewardPanel"/>, in weekday order.</summary>
    public IReadOnlyList<DailyRewardSlot> DaySlots
    {
        get
        {
            if (DailyRewardPanel.IsMissing())
            {
                return [];
            }

            List<DailyRewardSlot> slots = [];
            foreach (var child in DailyRewardPanel.Children)
            {
                if (child.GetComponent<DailyRewardSlot>() is { } slot)
                {
                    slots.Add(slot);
                }
            }

            return slots;
        }
    }

    /// <summary>The user refresh: the user's details from the backend, the coin labels and the daily-bonus panel.</summary>
    public IEnumerator GetUserDetail() => UserRefresh.Run(this, ShowUserDetails);

    /// <summary>
    /// What a granted user refresh does with its answer: the session store takes the user, the day slots show
    /// whether today's bonus is open (today's slot claimable and glowing, the popup open) or taken (today's mark),
    /// and both labels the backend's count. A guest's slots are left as they are.
    /// </summary>
    public void ShowUserDetails(UserInfo answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        UserInfoManager.instance?.SetUserDetails(answer.data);
        var guest = GuestMode.IsOn(Context.Preferences);
        var slots = DaySlots;
        var today = WeekdayIndex(answer.today);
        if (answer.todaybonus != Claimed)
        {
            if (!guest)
            {
                for (var i = 0; i < slots.Count; i++)
                {
                    var slot = slots[i];
                    var claimable = i == today;
                    SetInteractable(slot.button, claimable);
                    if (slot.highlight is { } highlight)
                    {
                        highlight.Enabled = claimable;
                        if (claimable)
                        {
                            TodayRewardAnimator = highlight;
                        }
                    }

                    slot.claimedMark?.SetActive(false);
                }
            }

            DailyBonusPopup?.SetActive(true);
            DailyRewardPanel?.SetActive(true);
        }
        else if (!guest && today >= 0 && today < slots.Count)
        {
            slots[today].claimedMark?.SetActive(true);
            TodayRewardAnimator = slots[today].highlight;
        }

        SetText(Totalcoins, CoinText.Of(answer.data.coin));
        SetText(Totalcoins2, CoinText.Of(answer.data.coin));
    }

    /// <summary>Today's slot: claims the bonus, puts the panel away and stops the glow.</summary>
    public void OnClickDaliyBonus()
    {
        StartRoutine(DailyBonus());
        DailyRewardPanel?.SetActive(false);
        if (!TodayRewardAnimator.IsMissing())
        {
            TodayRewardAnimator.Enabled = false;
        }
    }

    public IEnumerator DailyBonus()
    {
        yield return Wait.Seconds(0.1f);
        yield return PostAcceptDailyBonus([("amount", CoinText.Of(dailyBonus))], APIs.DailyBonusAPI);
    }

    /// <summary>Sends the claim to the daily-bonus endpoint (always the endpoint table's; <paramref name="url"/> is not used).</summary>
    public IEnumerator PostAcceptDailyBonus((string Name, string Value)[] formData, string url)
    {
        _ = url;
        var call = BackendCall.Post(APIs.DailyBonusAPI, UserInfoManager.instance?.userDetailKey ?? "", formData);
        yield return call.Send(this);
        if (call.Failed)
        {
            yield break;
        }

        ProcessAcceptDailyBonusAPI(call.Body);
    }

    public void ProcessAcceptDailyBonusAPI(string data)
    {
        var answer = JsonHelper.Decode<DailyBonus>(data);
        if (answer is not { success: true })
        {
            return;
        }

        SetInteractable(CollectBTN, false);
        StartRoutine(GetUserDetail());
    }

    public void CloseRewardPanal() => RewardNotification?.SetActive(true);

    /// <summary>
    /// After a rewarded ad: the second label shows the session store's count, which the ad manager has already
    /// raised by the reward (<paramref name="amount"/> is not added again).
    /// </summary>
    public void AddRewardVideoAmount(int amount)
    {
        _ = amount;
        Playercoins = UserInfoManager.instance?.userTotalCoins ?? 0;
        SetText(Totalcoins2, CoinText.Of(Playercoins));
    }

    protected override void Start()
    {
        Playercoins = UserInfoManager.instance?.userTotalCoins ?? 0;
        SetText(Totalcoins, CoinText.Of(Playercoins));
        StartRoutine(GetUserDetail());
    }

    /// <summary>The slot of a weekday name, exactly as written; -1 for any other text.</summary>
    public static int WeekdayIndex(string? day)
    {
        for (var i = 0; i < Weekdays.Count; i++)
        {
            if (string.Equals(Weekdays[i], day, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static void SetText(Label? label, string text)
    {
        if (!label.IsMissing())
        {
            label.Text = text;
        }
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (!button.IsMissing())
        {
            button.Interactable = interactable;
        }
    }
}
