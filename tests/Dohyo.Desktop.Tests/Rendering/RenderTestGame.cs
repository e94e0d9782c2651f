using Dohyo.Engine.Scenes;
using Dohyo.Game;

namespace Dohyo.Desktop.Tests.Rendering;

/// <summary>A headless game with one empty scene, for building rendering objects by hand.</summary>
internal static class RenderTestGame
{
    public static GameInstance Start(int seed = 7) => GameInstance.StartHeadless(new GameSettings
    {
        Scenes = [new SceneDefinition("Empty", _ => { })],
        Seed = seed,
    });
}
