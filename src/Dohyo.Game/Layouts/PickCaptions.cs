using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Lobby;

namespace Dohyo.Game.Layouts;

/// <summary>Names the wrestlers of the opponent pick: the player's own, and the one the cycling portraits stand on.</summary>
public sealed class PickCaptions : Component
{
    public RandomAIPlayerSelection? Pick;

    public Label? Own;

    public Label? Candidate;

    protected override void LateUpdate()
    {
        if (Pick.IsMissing())
        {
            return;
        }

        Set(Own, Pick.PlayerOneIndex);
        Set(Candidate, Pick.AIPlayerIndex);
    }

    private void Set(Label? label, int index)
    {
        var names = Pick!.charactersName;
        var text = (uint)index < (uint)names.Length ? names[index] : "";
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }
}
