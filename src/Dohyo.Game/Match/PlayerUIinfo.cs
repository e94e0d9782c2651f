using Dohyo.Engine.Ui;

namespace Dohyo.Game.Match;

/// <summary>The HUD of one player: health bar, name, portrait and round-win markers.</summary>
public struct PlayerUIinfo
{
    /// <summary>The health bar; its fill amount shows health / 100.</summary>
    public Picture? playerHealthUI;

    public Label? PlayerName;

    public Picture? PlayerProfilePic;

    /// <summary>Round-win markers: entry 0 for the first won round, entry 1 for the second.</summary>
    public Picture[]? playerwinPTS;
}
