namespace Dohyo.Game.Content.Poses;

/// <summary>
/// Every action and reaction of a wrestler as key poses at fractions of the move, with the fraction where a
/// blow lands. Cycles (idle, walk, holding, dizzy) loop; the others start and end in the crouch, or in the
/// pose the next move takes over from (a hold, a fall).
/// </summary>
public static class FighterMoves
{
    private static MoveKey K(float at, FigurePose pose) => new(at, pose);

    /// <summary>Standing in the crouch, breathing.</summary>
    public static Move Idle { get; } = new("Idle", true, null, K(0f, FighterPoses.Stance), K(0.5f, FighterPoses.StanceBreathe));

    /// <summary>One cycle of the sliding walk: left step, pass, right step, pass. Played backwards it walks back.</summary>
    public static Move Walk { get; } = new("Walk", true, null,
        K(0f, FighterPoses.WalkStepL), K(0.25f, FighterPoses.WalkPassL), K(0.5f, FighterPoses.WalkStepR), K(0.75f, FighterPoses.WalkPassR));

    public static Move Punch1 { get; } = new("Punch1", false, 0.48f,
        K(0f, FighterPoses.Stance), K(0.3f, FighterPoses.Punch1Windup), K(0.48f, FighterPoses.Punch1Strike), K(0.65f, FighterPoses.Punch1Strike), K(1f, FighterPoses.Stance));

    public static Move Punch2 { get; } = new("Punch2", false, 0.48f,
        K(0f, FighterPoses.Stance), K(0.3f, FighterPoses.Punch2Windup), K(0.48f, FighterPoses.Punch2Strike), K(0.65f, FighterPoses.Punch2Strike), K(1f, FighterPoses.Stance));

    public static Move Punch3 { get; } = new("Punch3", false, 0.55f,
        K(0f, FighterPoses.Stance), K(0.35f, FighterPoses.Punch3Windup), K(0.55f, FighterPoses.Punch3Strike), K(0.72f, FighterPoses.Punch3Strike), K(1f, FighterPoses.Stance));

    public static Move Kick1 { get; } = new("Kick1", false, 0.5f,
        K(0f, FighterPoses.Stance), K(0.3f, FighterPoses.Kick1Chamber), K(0.5f, FighterPoses.Kick1Extend), K(0.65f, FighterPoses.Kick1Extend), K(0.82f, FighterPoses.Kick1Chamber), K(1f, FighterPoses.Stance));

    public static Move Kick2 { get; } = new("Kick2", false, 0.5f,
        K(0f, FighterPoses.Stance), K(0.3f, FighterPoses.Kick2Chamber), K(0.5f, FighterPoses.Kick2Extend), K(0.65f, FighterPoses.Kick2Extend), K(0.82f, FighterPoses.Kick2Chamber), K(1f, FighterPoses.Stance));

    /// <summary>The stamp: the leg raised high to the side and driven down; the blow lands as the foot does.</summary>
    public static Move Kick3 { get; } = new("Kick3", false, 0.62f,
        K(0f, FighterPoses.Stance), K(0.35f, FighterPoses.Kick3Raise), K(0.5f, FighterPoses.Kick3Raise), K(0.62f, FighterPoses.Kick3Stomp), K(0.85f, FighterPoses.Kick3Stomp), K(1f, FighterPoses.Stance));

    public static Move Kick4 { get; } = new("Kick4", false, 0.5f,
        K(0f, FighterPoses.Stance), K(0.3f, FighterPoses.Kick4Chamber), K(0.5f, FighterPoses.Kick4Sweep), K(0.68f, FighterPoses.Kick4Sweep), K(1f, FighterPoses.Stance));

    /// <summary>Raising the shield and holding it.</summary>
    public static Move Guard { get; } = new("Guard", false, null, K(0f, FighterPoses.Stance), K(0.3f, FighterPoses.Block), K(1f, FighterPoses.Block));

    /// <summary>A blow caught on the shield.</summary>
    public static Move Block { get; } = new("Block", false, 0.2f, K(0f, FighterPoses.Block), K(0.2f, FighterPoses.BlockShaken), K(1f, FighterPoses.Block));

    /// <summary>Reaching in and taking hold of the belt.</summary>
    public static Move Grab { get; } = new("Grab", false, null,
        K(0f, FighterPoses.Stance), K(0.3f, FighterPoses.GrabReach), K(0.55f, FighterPoses.Hold), K(1f, FighterPoses.Hold));

    /// <summary>A grab with no one in reach: lunging, closing on air, and recovering.</summary>
    public static Move GrabMiss { get; } = new("GrabMiss", false, null,
        K(0f, FighterPoses.Stance), K(0.35f, FighterPoses.GrabReach), K(0.55f, FighterPoses.GrabMiss), K(0.75f, FighterPoses.GrabMiss), K(1f, FighterPoses.Stance));

    public static Move Holding { get; } = new("Holding", true, null, K(0f, FighterPoses.Hold));

    public static Move GrabPunch { get; } = new("GrabPunch", false, 0.55f,
        K(0f, FighterPoses.Hold), K(0.35f, FighterPoses.GrabPunchWindup), K(0.55f, FighterPoses.GrabPunchStrike), K(0.7f, FighterPoses.GrabPunchStrike), K(1f, FighterPoses.Hold));

    /// <summary>The shove out of the hold: both palms driven into the held opponent's chest, then back into the crouch.</summary>
    public static Move Push { get; } = new("Push", false, null,
        K(0f, FighterPoses.Hold), K(0.25f, FighterPoses.Punch3Strike), K(0.5f, FighterPoses.Punch3Strike), K(1f, FighterPoses.Stance));

    /// <summary>Being taken into the hold.</summary>
    public static Move Held { get; } = new("Held", false, null, K(0f, FighterPoses.Stance), K(0.3f, FighterPoses.Held), K(1f, FighterPoses.Held));

    /// <summary>A punch taken while held.</summary>
    public static Move HitInGrab { get; } = new("HitInGrab", false, 0.15f, K(0f, FighterPoses.Held), K(0.15f, FighterPoses.HitInGrab), K(0.45f, FighterPoses.HitInGrab), K(1f, FighterPoses.Held));

    /// <summary>The finishing throw: hoisting the held opponent and slamming him down; he lands at the impact.</summary>
    public static Move Slam { get; } = new("Slam", false, 0.72f,
        K(0f, FighterPoses.Hold), K(0.3f, FighterPoses.SlamLift), K(0.55f, FighterPoses.SlamLift), K(0.72f, FighterPoses.SlamThrow), K(1f, FighterPoses.SlamThrow));

    /// <summary>Being thrown: lifted, tipped over and flattened, in step with <see cref="Slam"/>.</summary>
    public static Move Slammed { get; } = new("Slammed", false, 0.72f,
        K(0f, FighterPoses.Held), K(0.3f, FighterPoses.SlammedAirborne), K(0.55f, FighterPoses.SlammedAirborne), K(0.72f, FighterPoses.SlammedDown), K(1f, FighterPoses.SlammedDown));

    /// <summary>Lying where the slam left him.</summary>
    public static Move Down { get; } = new("Down", true, null, K(0f, FighterPoses.SlammedDown));

    public static Move HitReaction { get; } = new("HitReaction", false, 0f,
        K(0f, FighterPoses.Stance), K(0.15f, FighterPoses.HitReaction), K(0.45f, FighterPoses.HitReaction), K(1f, FighterPoses.Stance));

    public static Move PushReaction { get; } = new("PushReaction", false, 0f,
        K(0f, FighterPoses.Stance), K(0.2f, FighterPoses.PushReaction), K(0.6f, FighterPoses.PushReaction), K(1f, FighterPoses.Stance));

    /// <summary>The dizzy sway from side to side.</summary>
    public static Move Dizzy { get; } = new("Dizzy", true, null, K(0f, FighterPoses.DizzyLeft), K(0.5f, FighterPoses.DizzyRight));

    public static Move Victory { get; } = new("Victory", false, null, K(0f, FighterPoses.Stance), K(0.35f, FighterPoses.Victory), K(1f, FighterPoses.Victory));

    /// <summary>The ring-entering display: arms spread, then the stamp.</summary>
    public static Move Entry { get; } = new("Entry", false, 0.75f,
        K(0f, FighterPoses.Entry), K(0.35f, FighterPoses.Entry), K(0.6f, FighterPoses.Kick3Raise), K(0.75f, FighterPoses.Kick3Stomp), K(1f, FighterPoses.Entry));

    public static Move Defeat { get; } = new("Defeat", false, null, K(0f, FighterPoses.DizzyLeft), K(0.4f, FighterPoses.Defeat), K(1f, FighterPoses.Defeat));

    /// <summary>The handshake before the bout, ending in a bow.</summary>
    public static Move Handshake { get; } = new("Handshake", false, null,
        K(0f, FighterPoses.Bow), K(0.3f, FighterPoses.Handshake), K(0.7f, FighterPoses.Handshake), K(1f, FighterPoses.Bow));

    public static Move Bow { get; } = new("Bow", false, null, K(0f, FigurePose.Rest()), K(0.5f, FighterPoses.Bow), K(1f, FigurePose.Rest()));

    public static IReadOnlyList<Move> All { get; } =
    [
        Idle, Walk, Punch1, Punch2, Punch3, Kick1, Kick2, Kick3, Kick4, Guard, Block, Grab, GrabMiss, Holding, GrabPunch, Push,
        Held, HitInGrab, Slam, Slammed, Down, HitReaction, PushReaction, Dizzy, Victory, Entry, Defeat, Handshake, Bow,
    ];
}
