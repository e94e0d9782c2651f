using System.Collections;
using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Backend;
using Dohyo.Game.Session;

namespace Dohyo.Game.Economy;

/// <summary>
/// The backend side of the character screen: when the screen starts it asks which fighters the player has bought
/// and marks them unlocked; it buys a fighter with coins (the backend checks the coins and keeps the purchase, the
/// screen only mirrors it) and shows the coin count. Every request carries the session token.
/// </summary>
public sealed class PlayerShopManager : Component
{
    /// <summary>The shop's own coin figure: the session store's count when the screen starts, less what a buy costs.</summary>
    public int PlayerCoins;

    public Label? TotalCoins;

    /// <summary>The price of the fighter being bought.</summary>
    public int price;

    /// <summary>The name of the fighter being bought.</summary>
    public string product_Name = "";

    /// <summary>Shown with the backend's words when a buy is refused.</summary>
    public SceneObject? Alert;

    /// <summary>The label inside <see cref="Alert"/>.</summary>
    public Label? Notification;

    /// <summary>Shown when a buy went through.</summary>
    public SceneObject? UnlockSuccess;

    public PlayerSelectionManager? playerSelectionManger;

    /// <summary>Asks for the fighters the player has bought; each one the answer names is unlocked.</summary>
    public void UnloackCharaterList() => StartRoutine(PostBoughtList());

    public void ProcessBuyCharactersListAPI(string data)
    {
        var answer = JsonHelper.Decode<ListOfUnlockCharacters>(data);
        if (answer is not { success: true } || playerSelectionManger.IsMissing())
        {
            return;
        }

        foreach (var bought in answer.allcharactorlist)
        {
            playerSelectionManger.CharacterIsUnlock(bought.product_id);
        }
    }

    /// <summary>Buys a fighter: the backend takes the price from the player's coins and keeps the purchase.</summary>
    public void BuyCharacter(int product_id, string product_Name, float p_height, float p_weight, int price) =>
        StartRoutine(PostBuy(product_id, product_Name, p_height, p_weight, price));

    public void ProcessUnlockCharacterAPI(string data)
    {
        var answer = JsonHelper.Decode<UnlockCharacters>(data);
        if (answer is null)
        {
            return;
        }

        if (!answer.success)
        {
            Alert?.SetActive(true);
            if (!Notification.IsMissing())
            {
                Notification.Text = answer.msg;
            }

            return;
        }

        // the figure the player sees at once; the refresh brings the backend's own count a second later
        PlayerCoins = Math.Max(0, PlayerCoins - price);
        SetCoins(PlayerCoins);
        StartRoutine(GetUserDetail());
        if (!playerSelectionManger.IsMissing())
        {
            playerSelectionManger.CharacterIsUnlock(answer.buydetail.product_id);
        }

        UnlockSuccess?.SetActive(true);
    }

    /// <summary>The shop's user refresh: the session store and the coin label take the backend's count.</summary>
    public IEnumerator GetUserDetail() => UserRefresh.Run(this, answer =>
    {
        UserInfoManager.instance?.SetUserDetails(answer.data);
        PlayerCoins = answer.data.coin;
        SetCoins(PlayerCoins);
    });

    public void GetBuycharacterValue(int BuyCharacterCoins) => price = BuyCharacterCoins;

    public void GetBuyCharacterName(string CharacterName) => product_Name = CharacterName ?? "";

    /// <summary>The shop's figure takes the session store's count: when the screen starts, and each time the shop is opened.</summary>
    public void ShowStoredCoins()
    {
        PlayerCoins = UserInfoManager.instance?.userTotalCoins ?? 0;
        SetCoins(PlayerCoins);
    }

    protected override void Start()
    {
        ShowStoredCoins();
        UnloackCharaterList();
    }

    private IEnumerator PostBoughtList()
    {
        var call = BackendCall.Post(APIs.BuyCharactorsList, UserInfoManager.instance?.userDetailKey ?? "");
        yield return call.Send(this);
        if (!call.Failed)
        {
            ProcessBuyCharactersListAPI(call.Body);
        }
    }

    private IEnumerator PostBuy(int productId, string name, float height, float weight, int cost)
    {
        var call = BackendCall.Post(APIs.BuyCharactor, UserInfoManager.instance?.userDetailKey ?? "",
            ("product_id", productId.ToString(CultureInfo.InvariantCulture)),
            ("product_name", name ?? ""),
            ("p_height", height.ToString(CultureInfo.InvariantCulture)),
            ("p_weight", weight.ToString(CultureInfo.InvariantCulture)),
            ("price", cost.ToString(CultureInfo.InvariantCulture)));
        yield return call.Send(this);
        if (!call.Failed)
        {
            ProcessUnlockCharacterAPI(call.Body);
        }
    }

    private void SetCoins(int coins)
    {
        if (!TotalCoins.IsMissing())
        {
            TotalCoins.Text = CoinText.Of(coins);
        }
    }
}
