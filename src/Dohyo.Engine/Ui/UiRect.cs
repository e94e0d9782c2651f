using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Ui;

/// <summary>
/// Where a UI object sits inside its parent's rect. The anchors are fractions of the parent
/// (0,0 its top left, 1,1 its bottom right); <see cref="AnchoredPosition"/> moves the
/// <see cref="Pivot"/> from the anchor point, <see cref="SizeDelta"/> adds to the size the
/// anchors span. The parent rect is the nearest ancestor's <see cref="UiRect"/>, or the
/// canvas. Units are canvas units; <see cref="ScreenRect"/> is in screen pixels.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The nearest canvas on this object or above it; null when the object is on no canvas.</summary>
    public Canvas? Canvas => FindCanvas(SceneObject);

    /// <summary>The resolved rect in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return canvas.Rect;
            }

            return Resolve(ParentRect());
        }
    }

    /// <summary>The resolved rect in screen pixels.</summary>
    public Rect ScreenRect => CanvasRect.Scaled(Canvas?.ScaleFactor ?? 1f);

    /// <summary>Fills the parent rect, inset by the given margins (left, top, right, bottom).</summary>
    public UiRect Fill(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A fixed size at one anchor point of the parent, the pivot at the same fraction of this rect.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The rect these values give inside a parent rect.</summary>
    public Rect Resolve(Rect parent)
    {
        var anchorMin = parent.Position + (AnchorMin * parent.Size);
        var anchorMax = parent.Position + (AnchorMax * parent.Size);
        var size = anchorMax - anchorMin + SizeDelta;
        var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        return new Rect(pivotPoint - (Pivot * size), size);
    }

    internal static Canvas? FindCanvas(SceneObject sceneObject)
    {
        for (var current = sceneObject; current is not null; current = current.Parent)
        {
            var canvas = current.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return canvas;
            }
        }

        return null;
    }

    private Rect ParentRect()
    {
        for (var parent = SceneObject.Parent; parent is not null; parent = parent.Parent)
        {
            var canvas = parent.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return canvas.Rect;
            }

            var rect = parent.GetComponent<UiRect>();
            if (rect is not null)
            {
                return rect.CanvasRect;
            }
        }

        return default;
    }
}
