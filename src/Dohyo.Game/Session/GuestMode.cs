using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;

namespace Dohyo.Game.Session;

/// <summary>Whether the shared guest account is the one logged in: the stored flag, compared exactly with "Guest".</summary>
public static class GuestMode
{
    public static bool IsOn(IPreferenceStore preferences) =>
        preferences.GetString(PreferenceKeys.UserGuest) == PreferenceKeys.GuestValue;

    /// <summary>The flag of the current game.</summary>
    public static bool IsOn() => IsOn(GameContext.Current.Preferences);
}
