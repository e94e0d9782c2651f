namespace Dohyo.Game.Content;

/// <summary>What a fighter clip shows: the key poses its curves are made from.</summary>
public enum FighterMove
{
    Idle,
    Walk,
    Dizzy,
    Guard,
    Punch1,
    Punch2,
    Punch3,
    Kick1,
    Kick2,
    Kick3,
    Kick4,
    Kick5,
    Kick6,
    Grab,
    Holding,
    GrabPunch,
    Release,
    GrabMiss,
    Slam,
    Held,
    HitInGrab,
    PushedOut,
    Slammed,
    HitReaction,
    Block,
}
