using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>
/// Keeps a block of the layout (the game's name beside the account card) beside its neighbour when the
/// window gets narrow: the block's rects and fonts shrink together with the room left for it, and below a
/// smallest useful size the block is hidden, so it never runs under the card.
/// </summary>
public sealed class FitWidth : Component
{
    /// <summary>The block that shrinks; a child of this object, which fills the canvas.</summary>
    public SceneObject Block = null!;

    /// <summary>Canvas units the block needs at full size, its margin from the edge included.</summary>
    public float Natural = 900f;

    /// <summary>Canvas units of the canvas's width kept for the rest (the card and its margins).</summary>
    public float Reserved = 900f;

    /// <summary>Below this share of its full size the block is hidden instead.</summary>
    public float HideBelow = 0.5f;

    private readonly List<(UiRect Rect, Vector2 Position, Vector2 Size)> _rects = [];
    private readonly List<(Label Label, float Size)> _labels = [];
    private float _applied = 1f;

    /// <summary>The share of its full size the block is drawn at now (0 when hidden).</summary>
    public float Factor => Block.ActiveSelf ? _applied : 0f;

    protected override void Awake()
    {
        foreach (var rect in Block.GetComponentsInChildren<UiRect>(includeInactive: true))
        {
            _rects.Add((rect, rect.AnchoredPosition, rect.SizeDelta));
        }

        foreach (var label in Block.GetComponentsInChildren<Label>(includeInactive: true))
        {
            _labels.Add((label, label.FontSize));
        }
    }

    protected override void LateUpdate()
    {
        var canvas = GetComponent<UiRect>()?.Canvas;
        if (canvas is null)
        {
            return;
        }

        var factor = Math.Clamp((canvas.Size.X - Reserved) / Natural, 0f, 1f);
        Block.SetActive(factor >= HideBelow);
        if (!Block.ActiveSelf || MathF.Abs(factor - _applied) < 0.002f)
        {
            return;
        }

        _applied = factor;
        foreach (var (rect, position, size) in _rects)
        {
            rect.AnchoredPosition = position * factor;
            rect.SizeDelta = size * factor;
        }

        foreach (var (label, size) in _labels)
        {
            label.FontSize = size * factor;
        }
    }
}
