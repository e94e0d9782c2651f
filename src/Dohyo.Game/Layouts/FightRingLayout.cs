using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Ui;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.Game.Presentation;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The core of the fight scene that the fighters stand on: the ring they stand and push on, the
/// match controller with the match set-up on a scene view, the action bar, the overhead and the
/// follow camera, slow motion and the crowd. The fight scene adds its HUD and panels round it.
/// </summary>
public static class FightRingLayout
{
    /// <summary>The view id of the match object, which the set-up's remote calls go through.</summary>
    public const int MatchViewId = 1;

    /// <summary>Where the two seats' fighters start: 0.9 apart across the ring's middle, face to face.</summary>
    public static readonly Vector3[] SeatMarks = [new(-0.45f, 0f, 0f), new(0.45f, 0f, 0f)];

    public static readonly Quaternion[] SeatTurns = [MathUtil.Euler(0f, 90f, 0f), MathUtil.Euler(0f, -90f, 0f)];

    /// <summary>Half the width of the ring's square top.</summary>
    public const float RingHalfWidth = 3.4f;

    public static PlayerUIHandler Build(GameContext context) => BuildRing(context, arena: false).Match;

    /// <summary>
    /// The ring core. With <paramref name="arena"/> the fight scene draws the ring from its own
    /// models, so the core keeps only the ring's body, and the follow camera is a rig that carries
    /// its lens beside the local fighter, whichever seat that fighter has.
    /// </summary>
    public static FightRing BuildRing(GameContext context, bool arena)
    {
        var ring = new SceneObject(context, "Ring");
        ring.Transform.Position = new Vector3(0f, -0.25f, 0f);
        ring.AddComponent<BoxCollider>().Size = new Vector3(RingHalfWidth * 2f, 0.5f, RingHalfWidth * 2f);
        if (!arena)
        {
            ring.AddComponent<MeshRenderer>().Set(PrimitiveKind.Box, new Vector3(RingHalfWidth * 2f, 0.5f, RingHalfWidth * 2f), Material.Hex("#b9986a", 0.05f, 8f));
        }

        var matchObject = new SceneObject(context, "Match");
        matchObject.AddComponent<NetworkView>().ViewId = MatchViewId;
        var match = matchObject.AddComponent<PlayerUIHandler>();
        var setUp = matchObject.AddComponent<GameManagerMultiplayer>();
        setUp.uIHandler = match;
        match.managerMultiplayer = setUp;
        match.charactersPics = ["portrait:0", "portrait:1", "portrait:2", "portrait:3", "portrait:4"];

        var upper = new SceneObject(context, "UpperCamera");
        upper.Transform.Position = arena ? new Vector3(0f, 5.3f, -2.7f) : new Vector3(0f, 6f, -1.5f);
        upper.Transform.LookAt(Vector3.Zero);
        upper.AddComponent<Camera>().Depth = 2;
        match.upperCamera = upper;

        var follow = new SceneObject(context, "MatchCamera");
        follow.Transform.Position = new Vector3(0f, 3.2f, -5f);
        follow.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var followCamera = follow.AddComponent<CameraController>();
        if (arena)
        {
            followCamera.Offset = Vector3.Zero;
            var lens = new SceneObject(context, "Lens", follow);
            var (position, rotation) = FollowLens;
            lens.Transform.LocalPosition = position;
            lens.Transform.LocalRotation = rotation;
            var view = lens.AddComponent<Camera>();
            view.Depth = 1;
            view.FieldOfView = 44f;
        }
        else
        {
            follow.AddComponent<Camera>().Depth = 1;
            followCamera.Offset = new Vector3(0f, 2f, -4.2f);
        }

        match.tm = new SceneObject(context, "TimeManager").AddComponent<TimeManager>();
        var crowd = new SceneObject(context, "Crowd").AddComponent<CrowdController>();

        var canvas = new SceneObject(context, "Canvas");
        canvas.AddComponent<Canvas>();
        var stick = ActionBarLayout.Build(canvas, match);
        return new FightRing(ring, match, upper, follow, crowd, canvas, stick);
    }

    /// <summary>
    /// Where the follow camera's lens sits in the local fighter's axes (the rig follows the
    /// fighter's focus point and turn): off the fighter's side, level with the middle of the two
    /// fighters, so the local fighter is always on the left of the picture. For the first seat
    /// that side is the hall's front (−z).
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) FollowLens
    {
        get
        {
            var side = Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, Quaternion.Inverse(SeatTurns[0])));
            var forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(SeatTurns[0])));
            var middle = (forward * 0.45f) + new Vector3(0f, -0.35f, 0f);
            var position = (side * 5.4f) + (forward * 0.45f) + new Vector3(0f, 1.05f, 0f);
            return (position, MathUtil.LookRotation(middle - position));
        }
    }
}
