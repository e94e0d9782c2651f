namespace Dohyo.Engine.Ui;

/// <summary>A line or block of text in its rect.</summary>
public sealed class Label : Widget
{
    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

    /// <summary>In canvas units; the host multiplies by the canvas scale.</summary>
    public float FontSize { get; set; } = 32f;

    public UiColor Color { get; set; } = UiColor.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>The font size in screen pixels.</summary>
    public float ScreenFontSize => FontSize * (Canvas?.ScaleFactor ?? 1f);
}
