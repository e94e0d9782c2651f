using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Content.Effects;

namespace Dohyo.Game.Layouts;

/// <summary>The game's build list and spawn templates. The scenes are added here as they are built.</summary>
public static class GameScenes
{
    /// <summary>Build index 0: the log-in scene, where the game opens.</summary>
    public const string Login = "LoginScene";

    /// <summary>Build index 1: the main menu.</summary>
    public const string Menu = "GameMenuScene";

    /// <summary>Build index 2: the pre-fight scene, where the two peers of a room confirm each other.</summary>
    public const string BeforeFight = "SceneBeforeFight";

    /// <summary>Build index 3: the fight scene of both play modes.</summary>
    public const string Fight = "GameSceneMultiplayer";

    public const int LoginIndex = 0;

    public const int MenuIndex = 1;

    public const int BeforeFightIndex = 2;

    public const int FightIndex = 3;

    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        new(Login, LoginScene.Build),
        new(Menu, GameMenuScene.Build),
        new(BeforeFight, SceneBeforeFight.Build),
        new(Fight, GameSceneMultiplayer.Build),
    ];

    /// <summary>The fighters, their spawners and the effects their blows throw.</summary>
    public static IReadOnlyDictionary<string, Func<GameContext, SceneObject>> Templates { get; } =
        FighterTemplates.All.Concat(NetSpawnerTemplates.All).Concat(HitEffects.Templates.Select(t => (Name: t.Key, Build: t.Value))).ToDictionary(t => t.Name, t => t.Build, StringComparer.Ordinal);
}
