using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis. Every active camera draws, lowest
/// <see cref="Depth"/> first, each into its <see cref="Viewport"/> of the screen or of its
/// <see cref="Target"/>: a full-screen match view, an overhead inset over it, a turning figure drawn into a
/// picture. A layout switches views by switching camera objects on and off.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The whole screen (or target): the default viewport.</summary>
    public static readonly Rect FullViewport = new(0f, 0f, 1f, 1f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 200f;

    /// <summary>Drawing order among the cameras of one target: lower first, so higher ones draw over them; on a tie the one enabled later draws later.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// The part of the screen or target the camera draws into, as fractions of its width and height from the
    /// top left corner; the view's aspect is the viewport's. Parts outside 0 to 1 are cut off.
    /// </summary>
    public Rect Viewport { get; set; } = FullViewport;

    /// <summary>What the camera wipes in its viewport before drawing.</summary>
    public CameraClear Clear { get; set; } = CameraClear.Color;

    /// <summary>The colour a <see cref="CameraClear.Color"/> clear fills with (red, green, blue, alpha 0 to 1); null for the scene's fog colour.</summary>
    public Vector4? BackgroundColor { get; set; }

    /// <summary>The picture the camera draws into instead of the screen, or null for the screen.</summary>
    public RenderTexture? Target { get; set; }

    /// <summary>The viewport cut to the unit square: what the camera actually covers.</summary>
    public Rect VisibleViewport
    {
        get
        {
            var v = Viewport;
            if (v is { X: >= 0f, Y: >= 0f, Width: > 0f, Height: > 0f } && v.Right <= 1f && v.Bottom <= 1f)
            {
                return v;
            }

            var left = Math.Clamp(float.IsNaN(v.X) ? 0f : v.X, 0f, 1f);
            var top = Math.Clamp(float.IsNaN(v.Y) ? 0f : v.Y, 0f, 1f);
            var right = Math.Clamp(float.IsNaN(v.Right) ? 0f : v.Right, 0f, 1f);
            var bottom = Math.Clamp(float.IsNaN(v.Bottom) ? 0f : v.Bottom, 0f, 1f);
            return new Rect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Of(this).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(this).Remove(this);
}
