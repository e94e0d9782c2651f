using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Game.Content.Effects;

namespace Dohyo.Game.Fighters;

/// <summary>
/// Spawns hit effects by template name at the scene root and reuses the ones that have played out (each is
/// kept for reuse: it hides itself when done), so a fight throws sparks without building a new object for
/// every blow. Nobody destroys the effects; they go with the scene.
/// </summary>
public sealed class EffectPool : EngineSystem
{
    private readonly Dictionary<string, List<SceneObject>> _byTemplate = new(StringComparer.Ordinal);

    /// <summary>Shows an effect of the template at a world position; an empty name shows nothing.</summary>
    public SceneObject? Spawn(string? template, Vector3 position)
    {
        if (string.IsNullOrEmpty(template))
        {
            return null;
        }

        if (!_byTemplate.TryGetValue(template, out var pool))
        {
            pool = [];
            _byTemplate[template] = pool;
        }

        for (var i = pool.Count - 1; i >= 0; i--)
        {
            var effect = pool[i];
            if (effect.IsMissing())
            {
                pool.RemoveAt(i);
            }
            else if (!effect.ActiveSelf)
            {
                effect.Transform.Position = position;
                effect.SetActive(true);
                return effect;
            }
        }

        var built = Context.Templates.Spawn(template, position, Quaternion.Identity, beforeAwake: KeepForReuse);
        if (built is not null)
        {
            pool.Add(built);
        }

        return built;
    }

    private static void KeepForReuse(SceneObject effect)
    {
        if (effect.GetComponent<OneShotEffect>() is { } oneShot)
        {
            oneShot.KeepForReuse = true;
        }
    }
}
