using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>Lines the shown children of its object up side by side, centred as a group, so a hidden button leaves no gap.</summary>
public sealed class CentredRow : Component
{
    public float Spacing = 60f;

    /// <summary>Places the shown children now.</summary>
    public void Arrange()
    {
        var width = 0f;
        var shown = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf && children[i].SceneObject.GetComponent<UiRect>() is { } rect)
            {
                width += rect.SizeDelta.X;
                shown++;
            }
        }

        var x = -(width + (Spacing * Math.Max(0, shown - 1))) * 0.5f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].SceneObject.ActiveSelf || children[i].SceneObject.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            // the children sit on the row's centre anchor with their pivot in the middle
            rect.AnchoredPosition = new Vector2(x + (rect.SizeDelta.X * 0.5f), rect.AnchoredPosition.Y);
            x += rect.SizeDelta.X + Spacing;
        }
    }

    protected override void LateUpdate() => Arrange();
}
