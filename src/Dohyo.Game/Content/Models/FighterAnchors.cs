using System.Numerics;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Game.Content.Models;

/// <summary>
/// Where a wrestler's blows land and where he holds an opponent, in his root's axes (standing on the origin,
/// facing +Z), worked out from his build and the poses of the blows: the open hand at the height of a thrust,
/// the foot at the end of a kick. A fighter's anchors for its hit effects, its hold and its camera go here.
/// </summary>
public sealed record FighterAnchors(
    Vector3 PunchPosition,
    Vector3 PunchPositionOtherHand,
    Vector3 KickPosition,
    Vector3 KickPositionOtherHand,
    Vector3 GrabPosition,
    Vector3 FocusPoint)
{
    public static FighterAnchors Of(Character character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var b = WrestlerBuild.Of(character);
        var layout = WrestlerModel.Layout(b);
        Vector3 At(FigurePose pose, string joint, Vector3 local) => Vector3.Transform(local, layout.WorldOf(joint, layout.Resolve(pose)));

        var palm = new Vector3(0, -0.075f * b.HeadScale, 0.01f);
        var sole = new Vector3(0, -b.AnkleHeight * 0.5f, 0.18f * b.Scale);
        var chest = At(FighterPoses.Stance, Rig.Torso, new Vector3(0, 0.4f * b.Scale, 0));
        var bellyFront = layout.RestPosition(Rig.Torso).Z + layout.RestPosition(Rig.Belly).Z + (b.BellyDepth * 0.5f);
        return new FighterAnchors(
            At(FighterPoses.Punch1Strike, Rig.HandR, palm),
            At(FighterPoses.Punch2Strike, Rig.HandL, palm),
            At(FighterPoses.Kick1Extend, Rig.FootR, sole),
            At(FighterPoses.Kick2Extend, Rig.FootL, sole),
            new Vector3(0, 0, bellyFront + 0.45f),
            chest);
    }
}
