using Dohyo.Engine.Core;

namespace Dohyo.Game.Layouts;

/// <summary>A layout's plain open and close controls for a screen or panel that no behaviour owns.</summary>
public sealed class ScreenToggle : Component
{
    public SceneObject Screen = null!;

    public void Show() => Screen.SetActive(true);

    public void Hide() => Screen.SetActive(false);
}
