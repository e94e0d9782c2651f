using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Game.Match;

namespace Dohyo.Game.Presentation;

/// <summary>
/// The referee: at every round start he walks from the middle of the ring to his mark and stands
/// there, turned to the local user's fighter. His figure's animator has the bools "isWalking" and "idle".
/// </summary>
public sealed class RefereeController : Component
{
    public const string IsWalking = "isWalking";
    public const string Idle = "idle";

    /// <summary>Within this of his mark the referee stands and the walk ends.</summary>
    public const float StandDistance = 0.5f;

    private static readonly int _isWalking = Animator.StringToHash(IsWalking);
    private static readonly int _idle = Animator.StringToHash(Idle);

    /// <summary>The referee figure.</summary>
    public SceneObject? refree { get; set; }

    /// <summary>The referee's mark in the ring.</summary>
    public Engine.Core.Transform? SpawnPointgoal { get; set; }

    /// <summary>Last measured distance to the mark; 0 until the first walk step.</summary>
    public float RefreeDistance { get; set; }

    /// <summary>Stop radius of the walk.</summary>
    public float RefreeAccuracy { get; set; } = 0.1f;

    /// <summary>Walking speed in scene units per second: 0.8 until the start sets 1.2.</summary>
    public float RefreeSpeed { get; set; } = 0.8f;

    public PlayerUIHandler? playerUiHandler { get; set; }

    private Animator? Figure => refree.IsMissing() ? null : refree.GetComponent<Animator>();

    protected override void Start()
    {
        RefreeSpeed = 1.2f;
        playerUiHandler = Context.Objects.FindFirst<PlayerUIHandler>(includeInactive: true);
    }

    /// <summary>One step of the walk to the mark; within 0.5 of it the referee stands and ends the walk.</summary>
    public void RefreeWalk()
    {
        if (refree.IsMissing() || SpawnPointgoal.IsMissing())
        {
            return;
        }

        var body = refree.Transform;
        var mark = SpawnPointgoal.Position;
        Face(body, mark);
        RefreeDistance = Vector3.Distance(body.Position, mark);
        var way = mark - body.Position;
        if (way.Length() > RefreeAccuracy)
        {
            body.Translate(Vector3.Normalize(way) * RefreeSpeed * Context.Time.DeltaTime, Space.World);
        }

        var animator = Figure;
        if (RefreeDistance > StandDistance)
        {
            animator?.SetBool(_isWalking, true);
            animator?.SetBool(_idle, false);
        }
        else
        {
            animator?.SetBool(_isWalking, false);
            animator?.SetBool(_idle, true);
            playerUiHandler?.isMatchStarted = false;
        }
    }

    protected override void Update()
    {
        if (refree.IsMissing() || playerUiHandler is null || playerUiHandler.playerone.IsMissing() || RefreeDistance > StandDistance)
        {
            return;
        }

        Face(refree.Transform, playerUiHandler.playerone.Transform.Position);
    }

    /// <summary>Turns about the vertical axis only.</summary>
    private static void Face(Engine.Core.Transform body, Vector3 target)
    {
        var level = new Vector3(target.X, body.Position.Y, target.Z);
        if (Vector3.DistanceSquared(level, body.Position) > 1e-8f)
        {
            body.LookAt(level);
        }
    }
}
