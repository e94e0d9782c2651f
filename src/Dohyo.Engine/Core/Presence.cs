using System.Diagnostics.CodeAnalysis;

namespace Dohyo.Engine.Core;

/// <summary>
/// The one question a reference to a scene object or a component asks: is it still there? A
/// reference is missing when it was never set, when what it points at has been destroyed, or
/// from the moment its destruction was asked for (its own, or its object's, or a parent's),
/// though the object only leaves the scene at the end of the frame.
/// <code>if (OtherPlayer.IsMissing()) { return; }</code>
/// </summary>
public static class Presence
{
    public static bool IsMissing([NotNullWhen(false)] this SceneObject? sceneObject)
    {
        for (var o = sceneObject; o is not null; o = o.Parent)
        {
            if (o.IsDestroyed)
            {
                return true;
            }
        }

        return sceneObject is null;
    }

    public static bool IsMissing([NotNullWhen(false)] this Component? component) =>
        component is null || component.Destroyed || component.DestroyRequested || component.SceneObjectOrNull.IsMissing();

    public static bool IsMissing([NotNullWhen(false)] this Transform? transform) =>
        transform is null || transform.SceneObject.IsMissing();
}
