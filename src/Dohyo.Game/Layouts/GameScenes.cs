using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;

namespace Dohyo.Game.Layouts;

/// <summary>The game's build list and spawn templates. The scenes are added here as they are built.</summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneDefinition> All { get; } = [];

    public static IReadOnlyDictionary<string, Func<GameContext, SceneObject>> Templates { get; } =
        new Dictionary<string, Func<GameContext, SceneObject>>();
}
