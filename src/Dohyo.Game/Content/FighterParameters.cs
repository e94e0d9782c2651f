using Dohyo.Engine.Animation;

namespace Dohyo.Game.Content;

/// <summary>
/// The parameters of the fighter's animator, as the clips and the code know them. Code writes
/// them by hash, so a frame's animator writes look nothing up by text.
/// </summary>
public static class FighterParameters
{
    public const string IsWalking = "iswalking";
    public const string WalkingParm = "walkingparm";
    public const string Punch1 = "1punch";
    public const string Punch2 = "2punch";
    public const string Punch3 = "3punch";
    public const string Kick1 = "1kick";
    public const string Kick2 = "2kick";
    public const string Kick3 = "3kick";
    public const string Kick4 = "4kick";
    public const string Kick5 = "5kick";
    public const string Kick6 = "6kick";
    public const string Blocking = "Blocking";
    public const string Grab = "Grab";
    public const string GrabNone = "GrabNone";
    public const string GrabPunch = "grabpunch";
    public const string GrabAndSlam = "grabandslam";
    public const string ReleaseGrab = "Releasegrab";
    public const string Dizzi = "dizzi";

    public static readonly int IsWalkingHash = Animator.StringToHash(IsWalking);
    public static readonly int WalkingParmHash = Animator.StringToHash(WalkingParm);
    public static readonly int BlockingHash = Animator.StringToHash(Blocking);
    public static readonly int GrabHash = Animator.StringToHash(Grab);
    public static readonly int GrabNoneHash = Animator.StringToHash(GrabNone);
    public static readonly int GrabPunchHash = Animator.StringToHash(GrabPunch);
    public static readonly int GrabAndSlamHash = Animator.StringToHash(GrabAndSlam);
    public static readonly int DizziHash = Animator.StringToHash(Dizzi);
    public static readonly int Kick2Hash = Animator.StringToHash(Kick2);

    /// <summary>"1punch", "2punch", "3punch" by the draw that picks one (1 to 3).</summary>
    public static readonly int[] PunchHashes = [Animator.StringToHash(Punch1), Animator.StringToHash(Punch2), Animator.StringToHash(Punch3)];

    /// <summary>"1kick" … "6kick" by their number (1 to 6).</summary>
    public static readonly int[] KickHashes =
    [
        Animator.StringToHash(Kick1), Animator.StringToHash(Kick2), Animator.StringToHash(Kick3),
        Animator.StringToHash(Kick4), Animator.StringToHash(Kick5), Animator.StringToHash(Kick6),
    ];

    /// <summary>The action bools in the order an action reset clears them.</summary>
    public static readonly string[] ActionBools =
    [
        Grab, ReleaseGrab, GrabPunch, Punch1, Punch2, Punch3, GrabNone, GrabAndSlam,
        Kick1, Kick2, Kick3, Kick4, Kick5, Kick6,
    ];

    public static readonly int[] ActionBoolHashes = [.. ActionBools.Select(Animator.StringToHash)];
}
