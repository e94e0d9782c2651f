namespace Dohyo.Game.Session;

/// <summary>Every key the game keeps in the preferences store, with its kind and what an absent key reads as.</summary>
public static class PreferenceKeys
{
    /// <summary>Text: the session token ("barear " + token), "" when nobody is logged in.</summary>
    public const string UserToken = "USERTOKENKEY";

    /// <summary>Text: exactly <see cref="GuestValue"/> while the shared guest account is logged in, "" otherwise.</summary>
    public const string UserGuest = "USERGUEST";

    /// <summary>Integer: the last known coin count.</summary>
    public const string TotalCoins = "TotalCoins";

    /// <summary>Integer: rewarded-ad coins not yet reported to the backend; absent when there are none.</summary>
    public const string RewardCoinsSaved = "RewardCoinsSaved";

    /// <summary>Integer: index of the player's chosen character, 0 to 4.</summary>
    public const string SelectedPlayer = "S_Player";

    /// <summary>Integer: index of the computer opponent's character, 0 to 4.</summary>
    public const string AiPlayer = "AI_Player";

    /// <summary>Integer: character index shown in the waiting room's second slot.</summary>
    public const string SecondSlotPlayer = "S2_Player";

    /// <summary>Text: the last chosen play mode, "SinglePlayer" or "Multiplayer".</summary>
    public const string PlayMode = "PlayMode";

    /// <summary>Text: the default-character marker, always "1".</summary>
    public const string DefaultCharacter = "defaultCharacter";

    /// <summary>Integer: -1 once the sound defaults have been written, 0 before.</summary>
    public const string FirstPlay = "FirstPlay";

    /// <summary>Float: music volume, 0 to 1.</summary>
    public const string BackgroundPref = "BackgroundPref";

    /// <summary>Float: sound-effects volume, 0 to 1.</summary>
    public const string SoundEffectsPref = "SoundEffectsPref";

    /// <summary>The guest flag's value while the guest account is logged in.</summary>
    public const string GuestValue = "Guest";

    /// <summary>Every key above, for tools and tests.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        UserToken, UserGuest, TotalCoins, RewardCoinsSaved, SelectedPlayer, AiPlayer, SecondSlotPlayer,
        PlayMode, DefaultCharacter, FirstPlay, BackgroundPref, SoundEffectsPref,
    ];
}
