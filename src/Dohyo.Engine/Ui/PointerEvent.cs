using System.Numerics;

namespace Dohyo.Engine.Ui;

/// <summary>One pointer event as a widget receives it: which pointer, where on the screen and on the widget's canvas.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 ScreenPosition, Vector2 CanvasPosition);
