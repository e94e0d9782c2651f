using System.Numerics;

namespace Dohyo.Engine.Ui;

/// <summary>
/// A full-screen layer that swallows every pointer event at its place in the draw order, so
/// nothing below it can be touched (a popup's backdrop, a loading overlay). The host fills
/// the screen with <see cref="Color"/>.
/// </summary>
public sealed class Blocker : Widget
{
    public UiColor Color { get; set; } = UiColor.Clear;

    public override bool HitTest(Vector2 screenPoint) => true;
}
