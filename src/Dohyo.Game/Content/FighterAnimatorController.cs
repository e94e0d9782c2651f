using Dohyo.Engine.Animation;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using P = Dohyo.Game.Content.FighterParameters;
using S = Dohyo.Game.Content.FighterStates;

namespace Dohyo.Game.Content;

/// <summary>
/// The fighter's animation state machine. The base layer stands, walks or sways dizzily, and
/// leaves for an action when its bool goes true; an action returns to the stance at its end.
/// The grab runs Grab → Holding → (grabpunch) → Release. The finishing slam cuts in from any
/// state. The reactions the opponent's blows play ("Block", "1 Ideal to grab Defence" …) are
/// states of their own: the light ones on the reaction layer, over whatever the body does; the
/// ones that move the whole body on the base layer. Its clips are worked out for one build (the joints
/// of a tall wrestler sit elsewhere than a short one's), so each character has a controller of his own, and
/// one done mirrored for the seat whose right side faces away from the match camera.
/// </summary>
public static class FighterAnimatorController
{
    private const float Fade = 0.08f;

    /// <summary>A walk value below minus this walks backwards; 0 (a driver that only says it walks) walks forwards.</summary>
    private const float BackwardsBelow = 1e-4f;

    /// <summary>The standing states, from which the shield goes up.</summary>
    private static readonly string[] Ground = [S.Idle, S.Walk, S.WalkBack, S.Dizzy];

    /// <summary>The states from which every action starts: standing, or behind the shield (a punch or kick with the shield held).</summary>
    private static readonly string[] ActionSources = [S.Idle, S.Walk, S.WalkBack, S.Dizzy, S.Shield];

    /// <summary>Actions by the bool that starts them, in the order they are tested: a kick's "3kick" or "4kick" wins over the "2kick" set with it.</summary>
    private static readonly (string Bool, FighterClip Clip)[] Actions =
    [
        (P.Grab, FighterClips.Grab),
        (P.GrabNone, FighterClips.GrabNone),
        (P.Kick3, FighterClips.Kick3),
        (P.Kick4, FighterClips.Kick4),
        (P.Kick1, FighterClips.Kick1),
        (P.Kick2, FighterClips.Kick2),
        (P.Kick5, FighterClips.Kick5),
        (P.Kick6, FighterClips.Kick6),
        (P.Punch1, FighterClips.Punch1),
        (P.Punch2, FighterClips.Punch2),
        (P.Punch3, FighterClips.Punch3),
    ];

    private static readonly Lazy<AnimatorController>[] _byCharacter =
    [
        .. CharacterRoster.All.SelectMany(c => new[] { false, true }.Select(mirrored =>
            new Lazy<AnimatorController>(() => Build(WrestlerModel.Layout(WrestlerBuild.Of(c)), mirrored)))),
    ];

    /// <summary>The controller of a character's figure (built once and shared: a controller is immutable).</summary>
    public static AnimatorController For(Character character, bool mirrored = false)
    {
        ArgumentNullException.ThrowIfNull(character);
        var index = CharacterRoster.Find(character.Index) == character ? character.Index : 0;
        return _byCharacter[(index * 2) + (mirrored ? 1 : 0)].Value;
    }

    /// <summary>Builds the controller for a figure of <paramref name="layout"/>, its sided clips mirrored when asked.</summary>
    public static AnimatorController Build(RigLayout layout, bool mirrored = false)
    {
        var builder = new AnimatorControllerBuilder("NetFighter");
        builder.AddBool(P.IsWalking).AddFloat(P.WalkingParm);
        foreach (var name in P.ActionBools)
        {
            builder.AddBool(name);
        }

        builder.AddBool(P.Blocking).AddBool(P.Dizzi);

        var clips = FighterClips.All.ToDictionary(c => c.State, c => FighterClipCurves.Build(c, layout, mirrored));
        var body = builder.AddLayer("Base");
        foreach (var clip in FighterClips.All.Where(c => c.Layer == 0))
        {
            body.AddState(clip.State, clips[clip.State]);
        }

        body.SetDefaultState(S.Idle);

        // actions first, so a punch does not wait for a walk to fade in
        foreach (var source in ActionSources)
        {
            foreach (var (parameter, action) in Actions)
            {
                body.AddTransition(source, action.State).IfTrue(parameter).WithDuration(Fade).Interrupting();
            }
        }

        foreach (var ground in Ground)
        {
            body.AddTransition(ground, S.Shield).IfTrue(P.Blocking).WithDuration(Fade).Interrupting();
        }

        // standing, walking (backwards when the walk value is below 0) and swaying
        foreach (var still in new[] { S.Idle, S.Dizzy })
        {
            body.AddTransition(still, S.Walk).IfTrue(P.IsWalking).IfGreater(P.WalkingParm, -BackwardsBelow).WithDuration(0.15f);
            body.AddTransition(still, S.WalkBack).IfTrue(P.IsWalking).IfLess(P.WalkingParm, -BackwardsBelow).WithDuration(0.15f);
        }

        body.AddTransition(S.Idle, S.Dizzy).IfTrue(P.Dizzi).WithDuration(0.3f);
        body.AddTransition(S.Dizzy, S.Idle).IfFalse(P.Dizzi).WithDuration(0.3f);
        body.AddTransition(S.Walk, S.WalkBack).IfLess(P.WalkingParm, -BackwardsBelow).WithDuration(0.2f);
        body.AddTransition(S.WalkBack, S.Walk).IfGreater(P.WalkingParm, -BackwardsBelow).WithDuration(0.2f);
        foreach (var walk in new[] { S.Walk, S.WalkBack })
        {
            body.AddTransition(walk, S.Dizzy).IfFalse(P.IsWalking).IfTrue(P.Dizzi).WithDuration(0.15f);
            body.AddTransition(walk, S.Idle).IfFalse(P.IsWalking).IfFalse(P.Dizzi).WithDuration(0.15f);
        }

        body.AddTransition(S.Shield, S.Idle).IfFalse(P.Blocking).WithDuration(Fade);
        foreach (var (_, action) in Actions)
        {
            if (action != FighterClips.Grab)
            {
                body.AddTransition(action.State, S.Idle).AtExitTime().WithDuration(Fade);
            }
        }

        // the grab sequence
        body.AddTransition(P.Grab, S.Holding).AtExitTime();
        body.AddTransition(S.Holding, P.GrabPunch).IfTrue(P.GrabPunch).WithDuration(Fade);
        body.AddTransition(S.Holding, S.Release).IfTrue(P.ReleaseGrab).WithDuration(Fade);
        body.AddTransition(S.Holding, S.Release).AtExitTime().WithDuration(Fade);
        body.AddTransition(P.GrabPunch, S.Release).AtExitTime().WithDuration(Fade);
        body.AddTransition(S.Release, S.Idle).AtExitTime().WithDuration(Fade);

        // the finishing throw cuts into whatever is playing; it and the fall it causes end only with the animator's reset
        body.AddAnyStateTransition(P.GrabAndSlam).IfTrue(P.GrabAndSlam).WithDuration(Fade).Interrupting();

        // reactions that move the whole body
        body.AddTransition(S.HeldInGrab, S.Idle).AtExitTime().WithDuration(Fade);
        body.AddTransition(S.PunchedInGrab, S.Idle).AtExitTime().WithDuration(Fade);
        body.AddTransition(S.PushedOut, S.Idle).AtExitTime().WithDuration(Fade);

        var reactions = builder.AddLayer("Reactions");
        reactions.AddState(S.NoReaction);
        foreach (var clip in FighterClips.All.Where(c => c.Layer == S.ReactionLayer))
        {
            reactions.AddState(clip.State, clips[clip.State]);
            // fading out into the empty state hands the body back to the base layer smoothly
            reactions.AddTransition(clip.State, S.NoReaction).AtExitTime().WithDuration(0.12f);
        }

        return builder.Build();
    }
}
