namespace Dohyo.Engine.Ui;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> screen pixels, whatever the screen size.</summary>
    ConstantPixelSize,

    /// <summary>The canvas scales with the screen against its reference resolution.</summary>
    ScaleWithScreenSize,
}
