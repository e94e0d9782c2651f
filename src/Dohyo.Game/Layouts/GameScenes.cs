using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;

namespace Dohyo.Game.Layouts;

/// <summary>The game's build list and spawn templates. The scenes are added here as they are built.</summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneDefinition> All { get; } = [];

    /// <summary>The fighters and the effects their blows throw.</summary>
    public static IReadOnlyDictionary<string, Func<GameContext, SceneObject>> Templates { get; } =
        FighterTemplates.All.Concat(HitEffectTemplates.All).ToDictionary(t => t.Name, t => t.Build, StringComparer.Ordinal);
}
