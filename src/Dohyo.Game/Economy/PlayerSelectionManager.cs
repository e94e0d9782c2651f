using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content.Shop;

namespace Dohyo.Game.Economy;

/// <summary>
/// The character screen: pages through the five fighters, shows each one's name, build, record and either his
/// price (locked) or the select control (unlocked), marks fighters unlocked as the backend reports them, saves the
/// chosen one in "S_Player", and turns guests away from the shop. Its own children are one display object per
/// fighter, in index order; only the one on display is shown.
/// </summary>
public sealed partial class PlayerSelectionManager : Component
{
    /// <summary>The preference that holds the chosen character's index.</summary>
    public const string SelectedPlayerKey = "S_Player";

    public const string GuestKey = "USERGUEST";

    public const string GuestValue = "Guest";

    /// <summary>What a guest is told at the shop.</summary>
    public const string GuestMessage = "Please login with the registered account.";

    /// <summary>The fighters by character index, from the layout.</summary>
    public List<PlayerData> playerData = [];

    public SetPlayerData setPlayerData = new();
    public Button? previousButton;
    public Button? nextButton;

    /// <summary>Its child count is the number of characters.</summary>
    public SceneObject? playerContainer;

    /// <summary>The message popup; the first child of its first child holds the text.</summary>
    public SceneObject? PopMsg;

    public SceneObject? StorePanal;

    /// <summary>The index on display.</summary>
    public int current;

    public static bool IsGuest(GameContext context) => context.Preferences.GetString(GuestKey) == GuestValue;

    public void SelectPlayer(int index)
    {
        if (index < 0 || index >= playerData.Count)
        {
            Context.Log.Warning($"character {index} does not exist; the characters are 0 to {playerData.Count - 1}");
            return;
        }

        var count = playerContainer.IsMissing() ? playerData.Count : playerContainer.Transform.ChildCount;
        if (previousButton is not null)
        {
            previousButton.Interactable = index != 0;
        }

        if (nextButton is not null)
        {
            nextButton.Interactable = index != count - 1;
        }

        var entry = playerData[index];
        var show = setPlayerData;
        SetText(show.PlayerName, entry.PlayerName);
        SetText(show.Name, entry.PlayerName);
        SetText(show.Height, entry.Height.ToString(CultureInfo.InvariantCulture));
        SetText(show.weight, entry.weight.ToString(CultureInfo.InvariantCulture) + " kg");
        SetText(show.totalMatches, entry.totalMatches.ToString(CultureInfo.InvariantCulture));
        SetText(show.TotalWins, entry.TotalWins.ToString(CultureInfo.InvariantCulture));
        SetPicture(show.playerIcon, entry.playerIcon);
        SetPicture(show.PlayerImage, entry.playerIcon);
        if (entry.Unlock)
        {
            show.Unlock?.SetActive(false);
            show.Done?.SetActive(true);
        }
        else
        {
            show.Unlock?.SetActive(true);
            show.Done?.SetActive(false);
            SetText(show.price, entry.price.ToString(CultureInfo.InvariantCulture));
        }

        var i = 0;
        foreach (var child in SceneObject.Children.ToList())
        {
            child.SetActive(i++ == index);
        }
    }

    /// <summary>The previous (-1) and next (+1) buttons; the index stays on a fighter of the list.</summary>
    public void ChangePlayer(int change)
    {
        if (playerData.Count == 0)
        {
            return;
        }

        current = Math.Clamp(current + change, 0, playerData.Count - 1);
        SelectPlayer(current);
    }

    /// <summary>The select control: the fighter on display is the one the player fights with.</summary>
    public void Play() => Context.Preferences.SetInt(SelectedPlayerKey, current);

    /// <summary>The shop's entry button: a guest is shown the way out.</summary>
    public void CheckForGuest()
    {
        if (!IsGuest(Context))
        {
            return;
        }

        StorePanal?.SetActive(false);
        ShowMessage(GuestMessage);
    }

    /// <summary>Marks every fighter sold under this product id (decimal text) unlocked, and the display if it shows one.</summary>
    public void CharacterIsUnlock(string product_ID)
    {
        foreach (var entry in playerData)
        {
            if (entry.Product_ID.ToString(CultureInfo.InvariantCulture) == product_ID)
            {
                entry.Unlock = true;
            }
        }

        if (current >= 0 && current < playerData.Count && playerData[current].Unlock)
        {
            setPlayerData.Unlock?.SetActive(false);
            setPlayerData.Done?.SetActive(true);
        }
    }

    /// <summary>Shows the popup with a message.</summary>
    public void ShowMessage(string message)
    {
        if (PopMsg.IsMissing())
        {
            return;
        }

        PopMsg.SetActive(true);
        var text = PopMsg.Children.FirstOrDefault()?.Children.FirstOrDefault()?.GetComponent<Label>();
        if (text is not null)
        {
            text.Text = message;
        }
    }

    protected override void Awake()
    {
        current = Context.Preferences.GetInt(SelectedPlayerKey);

        // a stored index outside the list (an older game's, or a damaged file) shows the first fighter
        if (current < 0 || current >= playerData.Count)
        {
            if (playerData.Count > 0 && current != 0)
            {
                Context.Log.Warning($"the stored character {current} does not exist; showing character 0");
            }

            current = 0;
        }

        SelectPlayer(current);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetPicture(Picture? picture, string? sprite)
    {
        if (picture is not null)
        {
            picture.SpriteId = sprite;
        }
    }

    /// <summary>One fighter on the character screen: the shop's definition and whether the player may fight with him.</summary>
    public sealed class PlayerData
    {
        public int Product_ID;
        public string PlayerName = "";
        public float Height;
        public float weight;
        public int totalMatches;
        public int TotalWins;

        /// <summary>The portrait's sprite, shown in both picture places.</summary>
        public string? playerIcon;

        public int price;

        /// <summary>The fighter may be played: the layout's default, plus the fighters bought.</summary>
        public bool Unlock;

        /// <summary>A fresh entry for a fighter of the shop, unlocked only if everyone has him from the start.</summary>
        public static PlayerData From(ShopCharacter character)
        {
            ArgumentNullException.ThrowIfNull(character);
            return new PlayerData
            {
                Product_ID = character.ProductId,
                PlayerName = character.Name,
                Height = character.Height,
                weight = character.Weight,
                totalMatches = character.TotalMatches,
                TotalWins = character.TotalWins,
                playerIcon = character.Portrait,
                price = character.Price,
                Unlock = character.UnlockedByDefault,
            };
        }
    }

    /// <summary>Where the character screen shows the fighter on display.</summary>
    public sealed class SetPlayerData
    {
        public Label? PlayerName;
        public Label? Name;
        public Label? Height;
        public Label? weight;
        public Label? totalMatches;
        public Label? TotalWins;
        public Label? price;
        public Picture? PlayerImage;
        public Picture? playerIcon;

        /// <summary>The buy control, shown for a locked fighter.</summary>
        public SceneObject? Unlock;

        /// <summary>The select control, shown for an unlocked fighter.</summary>
        public SceneObject? Done;
    }
}
