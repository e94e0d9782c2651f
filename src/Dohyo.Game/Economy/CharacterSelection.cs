using System.Globalization;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Economy;

/// <summary>Writes the default-character marker, "1", when its scene starts, and reads it back.</summary>
public sealed class CharacterSelection : Component
{
    /// <summary>The preference key of the marker.</summary>
    public const string defaultcharacter = "defaultCharacter";

    public int mydefaultCharacter;

    protected override void Start()
    {
        var preferences = Context.Preferences;
        preferences.SetString(defaultcharacter, "1");
        var stored = preferences.GetString(defaultcharacter);
        if (stored.Length == 0)
        {
            stored = "1";
        }

        mydefaultCharacter = int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 1;
    }
}
