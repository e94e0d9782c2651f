using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Tweening;
using Dohyo.Game.Content;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;
using Dohyo.Game.Content.Sounds;
using Dohyo.Game.Match;
using Dohyo.Game.Presentation;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The 3D side of the fight scene: the hall with its stands, the dohyo under its hanging roof
/// (its top is the world's y = 0, where the fighters stand), the crowd, the referee, the entry
/// intro at the foot of the ring and the winner display on it.
/// </summary>
internal static class FightStage
{
    /// <summary>Where the referee walks to at every round start: behind the two fighters, seen from the hall's front.</summary>
    public static readonly Vector3 RefereeMark = new(0.35f, 0f, 1.85f);

    /// <summary>Where the match object stands: the referee starts 0.35 above it, between and a little behind the fighters.</summary>
    public static readonly Vector3 MatchPosition = new(0f, -PlayerUIHandler.RefereeLift, 0.55f);

    /// <summary>The ring volume: a round column whose edge lies so far inside the straw that a fighter's body leaving it has a foot over the straw.</summary>
    public const float RingVolumeRadius = RingModel.StrawRadius - 0.8f;

    /// <summary>Where the entry intro's wrestler arrives: on the floor at the foot of the ring, at the end of the aisle through the front stands.</summary>
    private static readonly Vector3 IntroSpot = new(-1.6f, -RingModel.RingTop, -4.95f);

    /// <summary>Half the width of the aisle kept free of spectators.</summary>
    private const float AisleHalfWidth = 1.1f;

    private static readonly Vector3 FloorLevel = new(0f, -RingModel.RingTop, 0f);

    public static SceneObject Arena(GameContext context)
    {
        HallModel.Lighting(context);

        // the models stand on the hall's floor; lowered so the ring's top is the world's zero
        var arena = new SceneObject(context, "Arena");
        arena.Transform.Position = FloorLevel;
        Attach(HallModel.Build(context), arena);
        Attach(RingModel.Build(context), arena);
        Attach(RingModel.Roof(context), arena);

        // a floor under everything, so a body that leaves the ring never falls for ever
        var floor = new SceneObject(context, "HallFloor");
        floor.Transform.Position = FloorLevel - new Vector3(0f, 0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 0.5f, 60f);
        return arena;
    }

    /// <summary>The ring volume on the match object: a tall round column over the sand.</summary>
    public static void RingVolume(PlayerUIHandler match)
    {
        var volume = match.AddComponent<CapsuleCollider>();
        volume.IsTrigger = true;
        volume.Radius = RingVolumeRadius;
        volume.Height = 8f;
        volume.Center = new Vector3(0f, 1f, 0f) - MatchPosition;
    }

    /// <summary>Spectators on all four sides (as many as the quality level allows), each able to leap up cheering, and the hall's sound.</summary>
    public static SceneObject Crowd(GameContext context, SceneObject arena, CrowdController controller, int count)
    {
        var people = CrowdModel.Build(context, count);
        var stands = people.Count > 0 ? people[0].Parent! : new SceneObject(context, "Crowd");
        Attach(stands, arena);
        foreach (var person in people)
        {
            // the aisle the wrestler walks in by stays free
            var seat = person.Transform.Position;
            if (seat.Z < -4f && MathF.Abs(seat.X - IntroSpot.X) < AisleHalfWidth)
            {
                person.Destroy();
                continue;
            }

            PoseApplier.Apply(person, CrowdPoses.Seated);
            var cheers = person.AddComponent<Animator>();
            cheers.Controller = FigureClips.Spectator;
            cheers.Enabled = false;
            controller.FighterOne.Add(person);
        }

        controller.crowdSound = Loop(controller.SceneObject, "CrowdMurmur", CrowdSounds.Murmur, 0.18f);
        controller.DrumSound = Loop(controller.SceneObject, "HallDrums", MatchMusic.Taiko, 0.75f);
        return stands;
    }

    /// <summary>The referee, hidden until the intro ends, who walks to his mark at every round start.</summary>
    public static RefereeController Referee(GameContext context)
    {
        var mark = new SceneObject(context, "RefereeMark");
        mark.Transform.Position = RefereeMark;
        var figure = RefereeModel.Create(context);
        figure.Transform.Position = RefereeMark;
        figure.AddComponent<Animator>().Controller = FigureClips.Referee;
        var referee = new SceneObject(context, "RefereeController").AddComponent<RefereeController>();
        referee.refree = figure;
        referee.SpawnPointgoal = mark.Transform;
        return referee;
    }

    /// <summary>
    /// The entry intro: its child 0 is the stage (its camera with the handshake display and the two
    /// wrestlers who shake hands), its child 1 one figure per character who walks up the aisle and
    /// stamps. The camera's clip runs when the match controller enables it, calls the handshake at
    /// its middle and ends the intro with the handshake's end.
    /// </summary>
    public static SceneObject Intro(GameContext context, PlayerUIHandler match)
    {
        var entry = new SceneObject(context, "PlayerEntry");
        var stage = new SceneObject(context, "EntryStage", entry);
        var figures = new SceneObject(context, "EntryFigures", entry);
        figures.Transform.Position = IntroSpot;
        figures.Transform.Rotation = Quaternion.Identity;
        foreach (var character in CharacterRoster.All)
        {
            var carrier = new SceneObject(context, $"Entry{character.Index}", figures);
            WrestlerModel.Build(context, character, FigureClips.EntryWrestler, carrier);
            carrier.AddComponent<Animator>().Controller = FigureClips.EntryWalk(character);
            carrier.SetActive(false);
        }

        // the intro's camera looks back up the aisle (towards −z), so the hall's +x is the picture's left
        var (left, leftFigures) = Pair(context, stage, "LeftPlayer", IntroSpot + new Vector3(0.7f, 0f, 0f), -90f);
        var (right, rightFigures) = Pair(context, stage, "RightPlayer", IntroSpot + new Vector3(-0.7f, 0f, 0f), 90f);

        var lens = new SceneObject(context, "EntryCamera", stage);
        var camera = lens.AddComponent<Camera>();
        camera.Depth = 3;
        camera.FieldOfView = 50f;
        var handShake = lens.AddComponent<PlayerHandShake>();
        handShake.Entry = true;
        handShake.playerUIHandler = match;
        handShake.LeftPlayer = left;
        handShake.RightPlayer = right;
        handShake.EntryPlayer = figures;
        handShake.AnimPlayersLeft = leftFigures;
        handShake.AnimPlayersRight = rightFigures;
        var animator = lens.AddComponent<Animator>();
        animator.Controller = IntroCamera(out var start);
        lens.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        animator.Enabled = false;
        match.PlayerEntry = entry;
        match.entryCamera = lens;
        return entry;
    }

    /// <summary>
    /// The winner display: its first child is the result instance of the handshake display, with
    /// the two wrestlers on the ring's front edge, the referee pointing out the winner, and its own
    /// camera, which shows only while the match cameras are off.
    /// </summary>
    public static SceneObject Winner(GameContext context, PlayerUIHandler match, SceneObject matchCameras, SceneObject hud)
    {
        var winner = new SceneObject(context, "WinnerPlayer");
        var result = new SceneObject(context, "ResultDisplay", winner);
        var front = new Vector3(0f, 0f, -1.1f);
        var (left, leftFigures) = Pair(context, result, "LeftPlayer", front + new Vector3(-0.75f, 0f, 0f), 180f);
        var (right, rightFigures) = Pair(context, result, "RightPlayer", front + new Vector3(0.75f, 0f, 0f), 180f);
        var referee = new SceneObject(context, "Refree", result);
        var figure = RefereeModel.Create(context, "ResultReferee", referee);
        figure.Transform.Position = front + new Vector3(0f, 0f, 0.65f);
        figure.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        PoseApplier.Apply(figure, RefereePoses.Point);

        var lens = new SceneObject(context, "WinnerCamera", result);
        // aimed above the figures, so they stand in the lower part of the picture, clear of the result band at the top
        lens.Transform.Position = front + new Vector3(0f, 1.05f, -4.6f);
        lens.Transform.Rotation = MathUtil.LookRotation(front + new Vector3(0f, 1.75f, 0f) - lens.Transform.Position);
        var camera = lens.AddComponent<Camera>();
        camera.Depth = -1;
        camera.FieldOfView = 46f;

        var display = result.AddComponent<PlayerHandShake>();
        display.Entry = false;
        display.playerUIHandler = match;
        display.LeftPlayer = left;
        display.RightPlayer = right;
        display.Refree = referee;
        display.AnimPlayersLeft = leftFigures;
        display.AnimPlayersRight = rightFigures;
        display.OffCamera = matchCameras;
        display.offUICanvas = hud;
        winner.SetActive(false);
        return winner;
    }

    /// <summary>The round music and the two round calls, and what the round controller plays them with.</summary>
    public static void Music(GameContext context, RoundController rounds)
    {
        var music = new SceneObject(context, "RoundMusic").AddComponent<AudioSource>();
        music.Clip = MatchMusic.RoundOne;
        music.Loop = true;
        music.Volume = 0.3f;
        rounds.AudioSource = music;
        rounds.RoundBGAudioClip = [MatchMusic.RoundOne, MatchMusic.Taiko, MatchMusic.FinalRound];
        rounds.Round2Audio = Call(context, "Round2Audio", MatchMusic.Clappers);
        rounds.Round3Audio = Call(context, "Round3Audio", MatchMusic.Clappers);
    }

    private static AudioSource Call(GameContext context, string name, AudioClip clip)
    {
        var holder = new SceneObject(context, name);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = 0.8f;
        holder.SetActive(false);
        return source;
    }

    private static AudioSource Loop(SceneObject owner, string name, AudioClip clip, float volume)
    {
        var source = new SceneObject(owner.Context, name, owner).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        source.PlayOnAwake = false;
        return source;
    }

    /// <summary>One group of display wrestlers, one per character, all hidden until the display activates the one it needs.</summary>
    private static (SceneObject Group, Animator[] Figures) Pair(GameContext context, SceneObject parent, string name, Vector3 position, float yaw)
    {
        var group = new SceneObject(context, name, parent);
        var figures = new Animator[CharacterRoster.All.Count];
        foreach (var character in CharacterRoster.All)
        {
            var figure = WrestlerModel.Build(context, character, $"{name}{character.Index}", group);
            figure.Transform.Position = position;
            figure.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
            var animator = figure.AddComponent<Animator>();
            animator.Controller = FigureClips.Display(character);
            figures[character.Index] = animator;
            figure.SetActive(false);
        }

        group.SetActive(false);
        return (group, figures);
    }

    /// <summary>
    /// The entry camera's one clip: it tracks the wrestler up the aisle and through his stamp,
    /// swings round to face the two wrestlers for the handshake, and ends the intro when the
    /// handshake is over.
    /// </summary>
    private static AnimatorController IntroCamera(out (Vector3 Position, Quaternion Rotation) start)
    {
        var walk = FigureClips.AisleWalkSeconds;
        var stamp = walk + FigureClips.EntrySeconds;
        var shake = stamp + FigureClips.HandShakeSeconds;
        var length = shake + 0.3f;
        var aisleStart = IntroSpot - FigureClips.EntryAisle;
        var eye = new Vector3(0f, 1.05f, 0f);
        var keys = new (float Time, Vector3 Position, Vector3 LookAt)[]
        {
            (0f, IntroSpot + new Vector3(0.7f, 1.95f, 2.7f), aisleStart + eye),
            (walk, IntroSpot + new Vector3(0.55f, 1.8f, 2.55f), IntroSpot + eye),
            (stamp - 0.3f, IntroSpot + new Vector3(-0.45f, 1.6f, 2.45f), IntroSpot + new Vector3(0f, 0.9f, 0f)),
            (stamp + 0.5f, IntroSpot + new Vector3(0f, 1.7f, 2.75f), IntroSpot + new Vector3(0f, 0.95f, 0f)),
            (length, IntroSpot + new Vector3(0.2f, 1.75f, 2.6f), IntroSpot + new Vector3(0f, 0.95f, 0f)),
        };

        var clip = new AnimationClipBuilder("Intro", length);
        foreach (var (time, position, lookAt) in keys)
        {
            clip.Move("", time, position, Ease.InOutSine);
            clip.Rotate("", time, MathUtil.LookRotation(lookAt - position), Ease.InOutSine);
        }

        clip.Event(stamp, nameof(PlayerHandShake.DohandShake));
        clip.Event(shake, nameof(PlayerHandShake.FinishHandShack));
        start = (keys[0].Position, MathUtil.LookRotation(keys[0].LookAt - keys[0].Position));

        var builder = new AnimatorControllerBuilder("EntryCamera");
        var layer = builder.AddLayer("Base");
        layer.AddState("Intro", clip.Build());
        layer.SetDefaultState("Intro");
        return builder.Build();
    }

    private static void Attach(SceneObject model, SceneObject arena) => model.Transform.SetParent(arena.Transform, worldPositionStays: false);
}
