using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Session;

namespace Dohyo.Game.Accounts;

/// <summary>The menu's player badge: the session's display name and the portrait of the chosen fighter, kept current.</summary>
public sealed class PlayerBadge : Component
{
    public Label nameLabel = null!;

    /// <summary>Shows "portrait:N" for the chosen character N (0 to 4).</summary>
    public Picture? portrait;

    /// <summary>A short line under the name: the kind of account.</summary>
    public Label? accountLabel;

    protected override void Update()
    {
        var name = UserInfoManager.instance?.playerName ?? "";
        if (nameLabel.Text != name)
        {
            nameLabel.Text = name;
        }

        if (portrait is not null)
        {
            var index = Math.Clamp(Context.Preferences.GetInt(PreferenceKeys.SelectedPlayer), 0, 4);
            portrait.SpriteId = PortraitSprites[index];
        }

        if (accountLabel is not null)
        {
            accountLabel.Text = GuestMode.IsOn(Context.Preferences) ? "GUEST" : "RIKISHI";
        }
    }

    private static readonly string[] PortraitSprites = ["portrait:0", "portrait:1", "portrait:2", "portrait:3", "portrait:4"];
}
