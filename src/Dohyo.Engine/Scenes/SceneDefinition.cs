using Dohyo.Engine.Core;

namespace Dohyo.Engine.Scenes;

/// <summary>A scene of the build list: its name and the layout function that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<GameContext> Build);
