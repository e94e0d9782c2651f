using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>
/// Scales a canvas with the window as its reference resolution asks (the mean of the width and height
/// ratios), but never so far that the canvas gets smaller than <see cref="Minimum"/> canvas units: a short,
/// wide window or a narrow, tall one still holds the whole card instead of cutting it off.
/// </summary>
public sealed class CanvasFit : Component
{
    /// <summary>The least room the screens need, in canvas units.</summary>
    public Vector2 Minimum = new(1000f, 1080f);

    private Canvas? _canvas;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        if (_canvas is not null)
        {
            _canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            Fit();
        }
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (_canvas is null)
        {
            return;
        }

        var screen = _canvas.ScreenSize;
        var reference = _canvas.ReferenceResolution;
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return;
        }

        var balanced = MathF.Sqrt(screen.X / reference.X * (screen.Y / reference.Y));
        _canvas.ConstantScale = MathF.Min(balanced, MathF.Min(screen.X / Minimum.X, screen.Y / Minimum.Y));
    }
}
