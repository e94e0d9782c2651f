using Dohyo.Engine.Core;
using Dohyo.Game.Backend;

namespace Dohyo.Game.Session;

/// <summary>
/// The session store: who is playing. The first store of a game becomes <see cref="instance"/> and lives
/// across scene loads; a store built by a later scene destroys itself. It mirrors the session token, the
/// guest flag and the coin count in the preferences store, so a restarted game logs in again by itself.
/// </summary>
public sealed class UserInfoManager : Component
{
    public const string userdetailofflinekey = PreferenceKeys.UserToken;
    public const string userGuestofflinekey = PreferenceKeys.UserGuest;
    public const string usertotalcoinsOfflice = PreferenceKeys.TotalCoins;

    private static readonly ContextStatic<UserInfoManager?> _instance = new();

    /// <summary>The session token: "barear " + the token of the last successful log-in; "" when nobody is logged in.</summary>
    public string userDetailKey = "";

    /// <summary>The last value given to <see cref="SaveGuestMode"/>; the guest flag itself is always read from the preferences.</summary>
    public string userGuestMode = "";

    /// <summary>The coin count as last known.</summary>
    public int userTotalCoins;

    /// <summary>The display name; "1234" until the first user refresh.</summary>
    public string playerName = "1234";

    /// <summary>True while a single-player match is being set up or played; never stored.</summary>
    public bool IsOffline;

    /// <summary>The store in use in the current game.</summary>
    public static UserInfoManager? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    public void SaveUserInfoKey(string tokenkey)
    {
        userDetailKey = tokenkey ?? "";
        Context.Preferences.SetString(userdetailofflinekey, userDetailKey);
    }

    public void LoadUserInfoKey() => userDetailKey = Context.Preferences.GetString(userdetailofflinekey);

    public void SaveGuestMode(string GuestMode)
    {
        userGuestMode = GuestMode ?? "";
        Context.Preferences.SetString(userGuestofflinekey, userGuestMode);
    }

    /// <summary>Takes the name and coin count of a user refresh.</summary>
    public void SetUserDetails(Data playerdata)
    {
        ArgumentNullException.ThrowIfNull(playerdata);
        playerName = playerdata.full_name;
        userTotalCoins = playerdata.coin;
        SaveUserTotalCoin(playerdata.coin);
    }

    public void SaveUserTotalCoin(int coins)
    {
        userTotalCoins = coins;
        Context.Preferences.SetInt(usertotalcoinsOfflice, coins);
    }

    public void LoadUserTotalCoin() => userTotalCoins = Context.Preferences.GetInt(usertotalcoinsOfflice);

    protected override void Awake()
    {
        if (instance is { } first && !first.IsMissing() && first != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        LoadUserInfoKey();
        Context.Scenes.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
