using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>Stacks the shown children of its object from the top, one under the other, so a hidden control leaves no gap.</summary>
public sealed class VerticalStack : Component
{
    public float Top;

    public float Spacing = 20f;

    /// <summary>Places the shown children now; the layout calls it once built, so the scene's first drawn frame is already in order.</summary>
    public void Arrange()
    {
        var y = Top;
        foreach (var child in SceneObject.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            y += rect.SizeDelta.Y + Spacing;
        }
    }

    protected override void LateUpdate() => Arrange();
}
