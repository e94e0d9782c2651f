using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>Stacks the shown children of its object from the top, one under the other, so a hidden control leaves no gap.</summary>
public sealed class VerticalStack : Component
{
    public float Top;

    public float Spacing = 20f;

    /// <summary>A rect (the card round the stack) whose height follows the stack's, plus <see cref="FitExtra"/>; none when null.</summary>
    public UiRect? Fit;

    /// <summary>Height of <see cref="Fit"/> beyond the stacked children (its heading and margins).</summary>
    public float FitExtra;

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

        if (Fit is not null)
        {
            var height = Math.Max(0f, y - Spacing - Top) + FitExtra;
            if (MathF.Abs(Fit.SizeDelta.Y - height) > 0.01f)
            {
                Fit.SizeDelta = new Vector2(Fit.SizeDelta.X, height);
            }
        }
    }

    protected override void LateUpdate() => Arrange();
}
