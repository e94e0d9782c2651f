namespace Dohyo.Engine.Ui;

/// <summary>
/// A push button. <see cref="Press"/> when a pointer goes down on it, <see cref="Release"/>
/// when that pointer comes up (wherever it is then), <see cref="Click"/> after the release
/// when the pointer came up over the button again.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent Click { get; } = new();

    public UiEvent Press { get; } = new();

    public UiEvent Release { get; } = new();

    protected internal override void PointerDown(in PointerEvent pointer) => Press.Invoke();

    protected internal override void PointerUp(in PointerEvent pointer) => Release.Invoke();

    protected internal override void PointerClick(in PointerEvent pointer) => Click.Invoke();
}
