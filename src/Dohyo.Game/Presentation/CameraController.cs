using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Presentation;

/// <summary>The camera that follows the local fighter's focus point, easing its place and turn towards it each frame.</summary>
public sealed class CameraController : Component
{
    /// <summary>The point followed (the local fighter's focus point), or none.</summary>
    public Transform? objectToFocus { get; set; }

    /// <summary>Added to the followed point, in world axes.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Follow rate per second.</summary>
    public float speed { get; set; } = 5f;

    public void SetMyPlayerTofocus(SceneObject? focus) => objectToFocus = focus?.Transform;

    protected override void LateUpdate()
    {
        if (objectToFocus.IsMissing())
        {
            return;
        }

        var t = Math.Clamp(speed * Context.Time.DeltaTime, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, objectToFocus.Rotation, t));
        Transform.Position = Vector3.Lerp(Transform.Position, objectToFocus.Position + Offset, t);
    }
}
