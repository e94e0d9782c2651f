using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Economy;

namespace Dohyo.Game.Layouts;

/// <summary>One dot per fighter under the pedestal: the one on display is lit, the ones the player may fight with are gold.</summary>
public sealed class ShopPageDots : Component
{
    public PlayerSelectionManager? Selection;

    public Picture[] Dots = [];

    public UiColor Current = UiColor.White;

    public UiColor Owned = new(0.86f, 0.69f, 0.38f);

    public UiColor Locked = new(0.4f, 0.34f, 0.3f);

    protected override void Update()
    {
        if (Selection.IsMissing())
        {
            return;
        }

        for (var i = 0; i < Dots.Length; i++)
        {
            var owned = i < Selection.playerData.Count && Selection.playerData[i].Unlock;
            Dots[i].Color = i == Selection.current ? Current : owned ? Owned : Locked;
        }
    }
}
