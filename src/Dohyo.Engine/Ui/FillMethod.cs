namespace Dohyo.Engine.Ui;

/// <summary>How a picture shows only part of itself by its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole picture, whatever the fill amount.</summary>
    None,

    /// <summary>Fills from the left (or from the right with <see cref="Picture.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>Fills from the bottom (or from the top with <see cref="Picture.FillFromEnd"/>).</summary>
    Vertical,

    /// <summary>A pie that grows from the top, clockwise unless <see cref="Picture.Clockwise"/> is false.</summary>
    Radial,
}
