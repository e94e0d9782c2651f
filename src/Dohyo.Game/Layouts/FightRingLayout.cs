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

    /// <summary>Where the two seats' fighters start: 1.7 apart across the ring's middle, face to face, each in the other's reach.</summary>
    public static readonly Vector3[] SeatMarks = [new(-0.85f, 0f, 0f), new(0.85f, 0f, 0f)];

    public static readonly Quaternion[] SeatTurns = [MathUtil.Euler(0f, 90f, 0f), MathUtil.Euler(0f, -90f, 0f)];

    /// <summary>Where the follow camera sits from the local fighter's focus point, in world axes: in front of the ring, a little above the wrestlers' heads.</summary>
    public static readonly Vector3 FollowOffset = new(0f, 1.6f, -5.6f);

    /// <summary>What the follow camera looks at, from the focus point in world axes, for the west seat: a little below the chest, part of the way to the opponent, so both fighters are in view.</summary>
    public static readonly Vector3 FollowAim = new(0.85f, -0.4f, 0f);

    /// <summary>Half the width of the ring's square top.</summary>
    public const float RingHalfWidth = 3.4f;

    public static PlayerUIHandler Build(GameContext context) => BuildRing(context, arena: false).Match;

    /// <summary>
    /// The ring core. With <paramref name="arena"/> the fight scene draws the ring from its own
    /// models, so the core keeps only the ring's body, and the follow camera is a rig that follows
    /// from the start with its lens as a child, so the fight scene can keep the lens off during the
    /// intro while the rig already follows the local fighter.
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
        follow.Transform.Position = new Vector3(0f, 1.1f, 0f) + FollowOffset;
        follow.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var lens = arena ? new SceneObject(context, "Lens", follow) : follow;
        var view = lens.AddComponent<Camera>();
        view.Depth = 1;
        view.FieldOfView = 46f;
        follow.AddComponent<CameraController>().Offset = FollowOffset;

        match.tm = new SceneObject(context, "TimeManager").AddComponent<TimeManager>();
        var crowd = new SceneObject(context, "Crowd").AddComponent<CrowdController>();

        var canvas = new SceneObject(context, "Canvas");
        canvas.AddComponent<Canvas>();
        var stick = ActionBarLayout.Build(canvas, match);
        return new FightRing(ring, match, upper, follow, crowd, canvas, stick);
    }
}
