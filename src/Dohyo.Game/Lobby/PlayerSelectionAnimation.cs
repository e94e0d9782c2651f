using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Lobby;

/// <summary>
/// Slides a piece of the pick panel in: each frame it goes a tenth of the way from where it is to its final place
/// (so it eases out, and its speed follows the frame rate); hidden, it is back at its first place at once. A piece
/// of the UI moves its anchored position (the x and y of the places), any other object its transform.
/// </summary>
public sealed class PlayerSelectionAnimation : Component
{
    /// <summary>The share of the way left that one frame covers.</summary>
    public const float Blend = 0.1f;

    public Vector3 finalPosition;

    public Vector3 initialPosition;

    protected override void Update()
    {
        if (GetComponent<UiRect>() is { } rect)
        {
            var to = new Vector2(finalPosition.X, finalPosition.Y);
            rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, to, Blend);
            return;
        }

        Transform.Position = Vector3.Lerp(Transform.Position, finalPosition, Blend);
    }

    protected override void OnDisable()
    {
        if (GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(initialPosition.X, initialPosition.Y);
            return;
        }

        Transform.Position = initialPosition;
    }
}
