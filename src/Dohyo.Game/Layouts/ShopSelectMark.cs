using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Economy;
using Dohyo.Game.Session;

namespace Dohyo.Game.Layouts;

/// <summary>The shop's select control says whether the fighter on display is already the one the player fights with.</summary>
public sealed class ShopSelectMark : Component
{
    public PlayerSelectionManager? Selection;

    public Label? Caption;

    public string SelectText = "SELECT";

    public string SelectedText = "SELECTED";

    protected override void Update()
    {
        if (Selection.IsMissing() || Caption.IsMissing())
        {
            return;
        }

        var chosen = Context.Preferences.GetInt(PreferenceKeys.SelectedPlayer) == Selection.current;
        var text = chosen ? SelectedText : SelectText;
        if (Caption.Text != text)
        {
            Caption.Text = text;
        }
    }
}
