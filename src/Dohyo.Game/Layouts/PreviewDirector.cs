using Dohyo.Engine.Core;

namespace Dohyo.Game.Layouts;

/// <summary>Sets a previewed screen up in the first frame, after every component of the scene has started.</summary>
public sealed class PreviewDirector : Component
{
    public Action? Arrange;

    /// <summary>The coin count the previewed player has.</summary>
    public int Coins;

    protected override void Update()
    {
        Arrange?.Invoke();
        Arrange = null;
        Enabled = false;
    }
}
