using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>A waiting-room slot with nobody in it shows an empty seat: its portrait a dark silhouette and a line that it waits.</summary>
public sealed class EmptySlot : Component
{
    public Label? PlayerName;

    public Picture? Portrait;

    public SceneObject? Waiting;

    private bool? _empty;

    protected override void LateUpdate()
    {
        if (PlayerName.IsMissing())
        {
            return;
        }

        var empty = PlayerName.Text.Length == 0;
        if (empty == _empty)
        {
            return;
        }

        _empty = empty;
        Portrait?.Color = empty ? new UiColor(0.16f, 0.13f, 0.12f, 0.9f) : UiColor.White;
        Waiting?.SetActive(empty);
    }
}
