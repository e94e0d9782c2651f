using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Ui;

/// <summary>
/// Something on a canvas that the host draws and that may take pointer events. A widget of
/// an inactive object, or a disabled one, neither draws nor takes input.
/// </summary>
public abstract class Widget : Component
{
    private UiRect? _rect;

    /// <summary>When true the widget takes the pointer events that land on it (and hides them from what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rect of this object (added on first use when the layout gave none).</summary>
    public UiRect Rect => _rect.IsMissing() ? _rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>() : _rect;

    public Canvas? Canvas => UiRect.FindCanvas(SceneObject);

    public Rect CanvasRect => Rect.CanvasRect;

    public Rect ScreenRect => Rect.ScreenRect;

    /// <summary>Active, enabled and on an active, enabled canvas: the host draws it.</summary>
    public bool IsVisible => IsActiveAndEnabled && Canvas is { IsActiveAndEnabled: true };

    /// <summary>Whether a screen point falls on this widget.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);
}
