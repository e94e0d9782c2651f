using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Game.Content;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Effects;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Sounds;
using Dohyo.Game.Fighters;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The spawn templates of the fighters: "NetFighter 01" … "NetFighter 05" for the human fighters and
/// "NetFighter 01 AI" … "NetFighter 05 AI" for the computer opponent, one per character. A fighter is a
/// dynamic body in a capsule the size of its build, with a box in front of it for its reach, its animator,
/// the two syncs of the room service, the anchors its rules and effects use (where its blows land and where
/// it holds an opponent, worked out from its build), its sounds, and its figure as its first child.
/// </summary>
public static class FighterTemplates
{
    /// <summary>Scene units per second at full deflection of the joystick.</summary>
    public const float Speed = 1.2f;

    /// <summary>The reach starts this far in front of the body's centre and ends a little past the fist of a full thrust.</summary>
    public const float ReachFrom = 0.25f;

    public const float ReachPastFist = 0.35f;

    /// <summary>Where the push out of a hold carries the fighter.</summary>
    public static readonly Vector3 ThrowPosition = new(0f, 0f, 0.6f);

    /// <summary>Where the fighter steps back to during the slam.</summary>
    public static readonly Vector3 GrabThrowPosition = new(0f, 0f, -0.6f);

    /// <summary>
    /// The turn of the camera's focus point, which the follow camera takes: looking from the camera's place
    /// (<see cref="FightRingLayout.FollowOffset"/>) at its aim, in the axes of a fighter on the west seat (facing
    /// +X, so his +Z is the world's +X and his +X the world's −Z); the figure mirrors it for the east seat.
    /// </summary>
    public static readonly Quaternion CameraTurn = CameraTurnFor(FightRingLayout.FollowAim - FightRingLayout.FollowOffset);

    public static IEnumerable<(string Name, Func<GameContext, SceneObject> Build)> All
    {
        get
        {
            for (var i = 0; i < NetVocabulary.FighterTemplates.Count; i++)
            {
                var character = i;
                var human = NetVocabulary.FighterTemplates[i];
                var computer = NetVocabulary.ComputerFighterTemplates[i];
                yield return (human, c => Fighter(c, human, character, computer: false));
                yield return (computer, c => Fighter(c, computer, character, computer: true));
            }
        }
    }

    /// <summary>The widest a body's capsule is: two bodies pressed together stand close enough for the computer's grab (0.888 apart).</summary>
    public const float MaxBodyRadius = 0.42f;

    /// <summary>The body's capsule for a build: as tall as the wrestler, as round as his belly, but never wider than <see cref="MaxBodyRadius"/>, so the biggest bellies press into each other a little.</summary>
    public static (float Radius, float Height) BodyOf(WrestlerBuild build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return (Math.Clamp(build.BellyDepth * 0.5f, 0.36f, MaxBodyRadius), build.Stature);
    }

    public static SceneObject Fighter(GameContext context, string name, int character, bool computer)
    {
        var look = CharacterRoster.Find(character) ?? CharacterRoster.All[0];
        var build = WrestlerBuild.Of(look);
        var anchors = FighterAnchors.Of(look);
        var root = new SceneObject(context, name) { Tag = "Player" };
        root.AddComponent<NetworkView>();
        root.AddComponent<Rigidbody>();
        var (radius, height) = BodyOf(build);
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = radius;
        body.Height = height;
        body.Center = new Vector3(0f, height * 0.5f, 0f);
        var reachTo = anchors.PunchPosition.Z + ReachPastFist;
        var reach = root.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Size = new Vector3(1.0f * build.Girth, 1.4f * build.Scale, reachTo - ReachFrom);
        reach.Center = new Vector3(0f, 0.9f * build.Scale, (ReachFrom + reachTo) * 0.5f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = FighterAnimatorController.For(look);

        // the figure first: hiding the first child hides the wrestler
        var figure = WrestlerModel.Build(context, look, FighterClipCurves.FigurePath, root);
        var stars = DizzyStars.Build(context, figure.Transform.Find(Rig.Head)!.SceneObject, 0.62f * build.HeadScale, 0.3f * build.HeadScale);

        var fighter = root.AddComponent<SumoPlayerNet>();
        fighter.isAI = computer;
        fighter.characterId = character;
        fighter.speed = Speed;
        fighter.characterAnimator = animator;
        fighter.grabpos = Anchor(root, "grabpos", anchors.GrabPosition).Transform;
        fighter.throwPoint = Anchor(root, "throwPoint", ThrowPosition).Transform;
        fighter.grabThrow = Anchor(root, "grabThrow", GrabThrowPosition).Transform;
        fighter.punchposition = Anchor(root, "punchposition", anchors.PunchPosition);
        fighter.punchPositionOtherHand = Anchor(root, "punchPositionOtherHand", anchors.PunchPositionOtherHand);
        fighter.Kickposition = Anchor(root, "Kickposition", anchors.KickPosition);
        fighter.kickPositionOtherHand = Anchor(root, "kickPositionOtherHand", anchors.KickPositionOtherHand);
        fighter.focusPointforCamera = Anchor(root, "focusPointforCamera", anchors.FocusPoint);
        fighter.focusPointforCamera.Transform.LocalRotation = CameraTurn;
        fighter.punchParticle = HitEffects.PunchSpark;
        fighter.KickParticle = HitEffects.KickImpact;
        fighter.blockPartical = HitEffects.BlockFlash;
        fighter.punch = Sound(root, "punch", FightSounds.Impact, 0.8f);
        fighter.hitSound = [Sound(root, "hitSound 0", FightSounds.HitSounds[0], 0.7f), Sound(root, "hitSound 1", FightSounds.HitSounds[1], 0.7f)];

        if (computer)
        {
            var driver = root.AddComponent<AIController>();
            driver.Sumo = fighter;
        }

        root.AddComponent<TransformSync>();
        root.AddComponent<AnimatorSync>().Animator = animator;

        // after the fighter, so it wakes once the fighter knows its seat
        var presentation = root.AddComponent<FighterFigure>();
        presentation.Character = look;
        presentation.Stars = stars;
        presentation.SwingSound = Sound(root, "whoosh", FightSounds.Whoosh, 0.45f);
        presentation.SlamSound = Sound(root, "slam", FightSounds.Slam, 0.9f);
        return root;
    }

    private static Quaternion CameraTurnFor(Vector3 worldLook) => MathUtil.LookRotation(new Vector3(-worldLook.Z, worldLook.Y, worldLook.X));

    private static SceneObject Anchor(SceneObject root, string name, Vector3 position)
    {
        var anchor = new SceneObject(root.Context, name, root);
        anchor.Transform.LocalPosition = position;
        return anchor;
    }

    private static AudioSource Sound(SceneObject root, string name, AudioClip clip, float volume)
    {
        var source = new SceneObject(root.Context, name, root).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.PlayOnAwake = false;
        source.FollowsTimeScale = true;
        return source;
    }
}
