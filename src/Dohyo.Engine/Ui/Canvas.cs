using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Ui;

/// <summary>
/// The root of a tree of widgets drawn over the screen. Layouts place widgets in canvas units
/// against <see cref="ReferenceResolution"/>; the canvas maps them to the screen size the host
/// gives <see cref="UiSystem.ScreenSize"/>. Canvas units and screen pixels both have their
/// origin at the top left, Y down. Canvases with a higher <see cref="SortOrder"/> lie on top.
/// </summary>
public sealed class Canvas : Component
{
    private UiSystem? _system;

    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>0 scales with the screen's width, 1 with its height, between them a blend (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;

    public int SortOrder { get; set; }

    public UiSystem System => _system ??= Context.System<UiSystem>();

    public Vector2 ScreenSize => System.ScreenSize;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return ConstantScale > 0f ? ConstantScale : 1f;
            }

            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
            {
                return 1f;
            }

            var logWidth = MathF.Log2(screen.X / reference.X);
            var logHeight = MathF.Log2(screen.Y / reference.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
        }
    }

    /// <summary>The size of the canvas in canvas units (the screen divided by the scale).</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    public Rect Rect => new(Vector2.Zero, Size);

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    protected internal override void OnEnable() => System.Register(this);

    protected internal override void OnDisable() => System.Unregister(this);
}
