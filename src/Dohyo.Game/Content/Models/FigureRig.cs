using Dohyo.Engine.Core;

namespace Dohyo.Game.Content.Models;

/// <summary>
/// Data on the root of an articulated figure: the layout of its joints, so a pose can be worked out for
/// exactly this build. It has no behaviour of its own.
/// </summary>
public sealed class FigureRig : Component
{
    private readonly Dictionary<string, Transform> _joints = new(StringComparer.Ordinal);

    public RigLayout Layout { get; set; } = new([], []);

    /// <summary>The joint's transform below this figure's root, or null when the figure has no such joint.</summary>
    public Transform? Joint(string path)
    {
        if (_joints.TryGetValue(path, out var known) && known.SceneObject.IsDestroyed is false)
        {
            return known;
        }

        var found = Transform.Find(path);
        if (found is not null)
        {
            _joints[path] = found;
        }

        return found;
    }
}
