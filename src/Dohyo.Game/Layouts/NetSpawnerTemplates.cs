/*
 * Pairs each of the two spawner names with a deferred builder: nothing is made until a caller
 * invokes the builder with a GameContext, and the object built carries the same name as its pair.
 */
using Dohyo.Engine.Core;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Layouts;

/// <summary>The fighter spawners' templates: "NetFighterSpawner" for a human player, "NetFighterSpawner AI" for the computer.</summary>
public static class NetSpawnerTemplates
{
    public static IEnumerable<(string Name, Func<GameContext, SceneObject> Build)> All
    {
        get
        {
            yield return (NetVocabulary.FighterSpawner, c => Spawner(c, NetVocabulary.FighterSpawner, computer: false));
            yield return (NetVocabulary.ComputerFighterSpawner, c => Spawner(c, NetVocabulary.ComputerFighterSpawner, computer: true));
        }
    }

    /// <summary>
    /// The name and the computer flag are the only differences between the two spawners; the flag
    /// ends up in IsAI.
    /// </summary>
    public static SceneObject Spawner(GameContext context, string name, bool computer)
    {
        var root = new SceneObject(context, name);
        root.AddComponent<NetworkView>();
        root.AddComponent<NetFighterSpawner>().IsAI = computer;
        return root;
    }
}
