using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Tweening;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;
using Dohyo.Game.Presentation;

namespace Dohyo.Game.Content;

/// <summary>
/// Animator controllers for the figures round the fight that carry no combat rules: the display
/// wrestlers of the entry intro, the handshake and the winner display, the referee and the crowd.
/// Their clips are the game's moves sampled on the figure's own build, so every joint is keyed.
/// </summary>
public static class FigureClips
{
    public const string Idle = "Idle";
    public const string Victory = "Victory";
    public const string Walk = "Walk";
    public const string Seated = "Seated";
    public const string Cheer = "Cheer";

    /// <summary>The crowd's trigger.</summary>
    public const string Cheering = "cheering";

    /// <summary>Seconds of the display wrestler's stamp ("Entry"), after which he raises his arms.</summary>
    public const float EntrySeconds = 2.2f;

    public const float HandShakeSeconds = 2.2f;

    /// <summary>The walk of the entry intro along the aisle, before the stamp.</summary>
    public const float AisleWalkSeconds = 2.0f;

    /// <summary>The child of an entry intro figure that is the wrestler itself.</summary>
    public const string EntryWrestler = "Wrestler";

    /// <summary>The way an entry intro figure walks, in its carrier's axes: straight ahead.</summary>
    public static readonly Vector3 EntryAisle = new(0f, 0f, 2.2f);

    /// <summary>Samples a move per second of clip; the clip blends linearly between them.</summary>
    private const float SamplesPerSecond = 10f;

    private static readonly Dictionary<int, AnimatorController> _displays = [];
    private static readonly Dictionary<int, AnimatorController> _entries = [];
    private static readonly Lock _gate = new();
    private static readonly Lazy<AnimatorController> _referee = new(() => BuildReferee(WrestlerModel.Layout(RefereeModel.Build)));
    private static readonly Lazy<AnimatorController> _spectator = new(() => BuildSpectator(SpectatorModel.Layout));

    /// <summary>
    /// A display wrestler: stands breathing ("Idle"), stamps ("Entry") and raises both arms
    /// ("Victory"), shakes hands ("HandShake") and sways dizzily ("dizzi idle").
    /// </summary>
    public static AnimatorController Display(Character character)
    {
        ArgumentNullException.ThrowIfNull(character);
        lock (_gate)
        {
            if (!_displays.TryGetValue(character.Index, out var controller))
            {
                controller = BuildDisplay(WrestlerModel.Layout(WrestlerBuild.Of(character)));
                _displays[character.Index] = controller;
            }

            return controller;
        }
    }

    /// <summary>
    /// An entry intro figure: a carrier whose "Entry" walks its child <see cref="EntryWrestler"/>
    /// up the aisle by <see cref="EntryAisle"/> (from its start to the carrier), then stamps and greets the hall.
    /// </summary>
    public static AnimatorController EntryWalk(Character character)
    {
        ArgumentNullException.ThrowIfNull(character);
        lock (_gate)
        {
            if (!_entries.TryGetValue(character.Index, out var controller))
            {
                controller = BuildEntryWalk(WrestlerModel.Layout(WrestlerBuild.Of(character)), EntryWrestler, EntryAisle);
                _entries[character.Index] = controller;
            }

            return controller;
        }
    }

    /// <summary>The referee: stands ("Idle") or walks ("Walk") as his bools "isWalking" and "idle" say.</summary>
    public static AnimatorController Referee => _referee.Value;

    /// <summary>A spectator: sits (in the pose the layout gave it), and leaps up cheering at the trigger "cheering".</summary>
    public static AnimatorController Spectator => _spectator.Value;

    private static AnimatorController BuildReferee(RigLayout layout)
    {
        var builder = new AnimatorControllerBuilder("Referee");
        builder.AddBool(RefereeController.IsWalking).AddBool(RefereeController.Idle);
        var body = builder.AddLayer("Base");
        body.AddState(Idle, Sample(Idle, layout, RefereePoses.Idle, 2f, true));
        body.AddState(Walk, Sample(Walk, layout, RefereePoses.Walk, 0.9f, true));
        body.SetDefaultState(Idle);
        body.AddTransition(Idle, Walk).IfTrue(RefereeController.IsWalking).WithDuration(0.15f);
        body.AddTransition(Walk, Idle).IfTrue(RefereeController.Idle).WithDuration(0.2f);
        return builder.Build();
    }

    private static AnimatorController BuildSpectator(RigLayout layout)
    {
        var builder = new AnimatorControllerBuilder("Spectator");
        builder.AddTrigger(Cheering);
        var body = builder.AddLayer("Base");
        // sitting still needs no clip: the seat pose stays as the layout set it, and a crowd costs nothing until it cheers
        body.AddState(Seated);
        body.AddState(Cheer, Sample(Cheer, layout, CrowdPoses.Cheering, 1.4f, false));
        body.SetDefaultState(Seated);
        body.AddAnyStateTransition(Cheer).IfTrigger(Cheering).WithDuration(0.05f).ToSelf();
        body.AddTransition(Cheer, Seated).AtExitTime(1f).WithDuration(0.1f);
        return builder.Build();
    }

    /// <summary>
    /// A move as a clip of the figure: the move's pose at evenly spaced moments, every joint
    /// keyed (under <paramref name="prefix"/> when the figure hangs below the animated object).
    /// </summary>
    public static AnimationClip Sample(string name, RigLayout layout, Move move, float length, bool loop, string prefix = "")
    {
        var builder = new AnimationClipBuilder(name, length, loop);
        Key(builder, layout, move, 0f, length, prefix);
        return builder.Build();
    }

    private static void Key(AnimationClipBuilder builder, RigLayout layout, Move move, float from, float length, string prefix, float moveFrom = 0f, float moveTo = 1f)
    {
        var samples = Math.Max(2, (int)MathF.Ceiling(length * SamplesPerSecond));
        for (var i = 0; i <= samples; i++)
        {
            var u = i / (float)samples;
            var time = from + (u * length);
            foreach (var joint in layout.Resolve(move.Sample(moveFrom + ((moveTo - moveFrom) * u))))
            {
                var path = prefix + joint.Path;
                builder.Move(path, time, joint.LocalPosition, Ease.Linear);
                builder.Rotate(path, time, joint.LocalRotation, Ease.Linear);
            }
        }
    }

    private static AnimatorController BuildDisplay(RigLayout layout)
    {
        var builder = new AnimatorControllerBuilder("DisplayWrestler");
        var body = builder.AddLayer("Base");
        body.AddState(Idle, Sample(Idle, layout, FighterMoves.Idle, 2.4f, true));
        body.AddState(PlayerHandShake.EntryState, Sample(PlayerHandShake.EntryState, layout, FighterMoves.Entry, EntrySeconds, false));
        body.AddState(Victory, Sample(Victory, layout, FighterMoves.Victory, 1.2f, false));
        body.AddState(PlayerHandShake.HandShakeState, Sample(PlayerHandShake.HandShakeState, layout, FighterMoves.Handshake, HandShakeSeconds, false));
        body.AddState(PlayerHandShake.DizzyIdleState, Sample(PlayerHandShake.DizzyIdleState, layout, FighterMoves.Dizzy, 1.6f, true));
        body.SetDefaultState(Idle);
        body.AddTransition(PlayerHandShake.EntryState, Victory).AtExitTime(1f).WithDuration(0.25f);
        body.AddTransition(PlayerHandShake.HandShakeState, Idle).AtExitTime(1f).WithDuration(0.25f);
        return builder.Build();
    }

    private static AnimatorController BuildEntryWalk(RigLayout layout, string wrestler, Vector3 aisle)
    {
        var prefix = wrestler + "/";
        var length = AisleWalkSeconds + EntrySeconds;
        var entry = new AnimationClipBuilder(PlayerHandShake.EntryState, length, false);
        entry.Move(wrestler, 0f, -aisle, Ease.Linear);
        entry.Move(wrestler, AisleWalkSeconds, Vector3.Zero, Ease.OutSine);
        Key(entry, layout, FighterMoves.Walk, 0f, AisleWalkSeconds, prefix, 0f, AisleWalkSeconds / 1.0f);
        Key(entry, layout, FighterMoves.Entry, AisleWalkSeconds, EntrySeconds, prefix);

        var builder = new AnimatorControllerBuilder("EntryWrestler");
        var body = builder.AddLayer("Base");
        body.AddState(Idle, Sample(Idle, layout, FighterMoves.Idle, 2.4f, true, prefix));
        body.AddState(PlayerHandShake.EntryState, entry.Build());
        body.AddState(Victory, Sample(Victory, layout, FighterMoves.Victory, 1.2f, false, prefix));
        body.SetDefaultState(Idle);
        body.AddTransition(PlayerHandShake.EntryState, Victory).AtExitTime(1f).WithDuration(0.25f);
        return builder.Build();
    }
}
