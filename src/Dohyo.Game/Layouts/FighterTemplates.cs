using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;
using Dohyo.Game.Content;
using Dohyo.Game.Fighters;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The spawn templates of the fighters: "NetFighter 01" … "NetFighter 05" for the human fighters
/// and "NetFighter 01 AI" … "NetFighter 05 AI" for the computer opponent, one per character. A
/// fighter is a dynamic body in a capsule, with a box in front of it for its reach, its animator,
/// the two syncs of the room service, the anchors its rules and effects use, its sounds, and its
/// figure as its first child.
/// </summary>
public static class FighterTemplates
{
    /// <summary>Scene units per second at full deflection of the joystick.</summary>
    public const float Speed = 1.2f;

    public const float BodyRadius = 0.32f;

    public const float BodyHeight = 1.75f;

    /// <summary>The reach: a box ahead of the body; an opponent's body within it is in reach (centres up to about 1.2 apart).</summary>
    public static readonly Vector3 ReachSize = new(0.8f, 1.4f, 0.75f);

    public static readonly Vector3 ReachCenter = new(0f, 0.9f, 0.5f);

    /// <summary>Where a held opponent stands: close in front, body against body.</summary>
    public static readonly Vector3 GrabPosition = new(0f, 0f, 0.66f);

    /// <summary>Where the push out of a hold carries the fighter.</summary>
    public static readonly Vector3 ThrowPosition = new(0f, 0f, 0.5f);

    /// <summary>Where the fighter steps back to during the slam.</summary>
    public static readonly Vector3 GrabThrowPosition = new(0f, 0f, -0.6f);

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

    public static SceneObject Fighter(GameContext context, string name, int character, bool computer)
    {
        var root = new SceneObject(context, name) { Tag = "Player" };
        root.AddComponent<NetworkView>();
        root.AddComponent<Rigidbody>();
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = BodyRadius;
        body.Height = BodyHeight;
        body.Center = new Vector3(0f, BodyHeight * 0.5f, 0f);
        var reach = root.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Size = ReachSize;
        reach.Center = ReachCenter;
        var animator = root.AddComponent<Animator>();
        animator.Controller = FighterAnimatorController.Shared;

        // the figure first: hiding the first child hides the wrestler
        FighterBody.Build(root, character);

        var fighter = root.AddComponent<SumoPlayerNet>();
        fighter.isAI = computer;
        fighter.characterId = character;
        fighter.speed = Speed;
        fighter.characterAnimator = animator;
        fighter.grabpos = Anchor(root, "grabpos", GrabPosition).Transform;
        fighter.throwPoint = Anchor(root, "throwPoint", ThrowPosition).Transform;
        fighter.grabThrow = Anchor(root, "grabThrow", GrabThrowPosition).Transform;
        fighter.punchposition = Anchor(root, "punchposition", new Vector3(0.22f, 1.3f, 0.72f));
        fighter.punchPositionOtherHand = Anchor(root, "punchPositionOtherHand", new Vector3(-0.22f, 1.3f, 0.72f));
        fighter.Kickposition = Anchor(root, "Kickposition", new Vector3(0.15f, 0.75f, 0.75f));
        fighter.kickPositionOtherHand = Anchor(root, "kickPositionOtherHand", new Vector3(-0.15f, 0.75f, 0.75f));
        fighter.focusPointforCamera = Anchor(root, "focusPointforCamera", new Vector3(0f, 1.2f, 0f));
        fighter.punchParticle = HitEffectTemplates.Punch;
        fighter.KickParticle = HitEffectTemplates.Kick;
        fighter.blockPartical = HitEffectTemplates.Block;
        fighter.punch = Sound(root, "punch", FighterSounds.Impact, 0.8f);
        fighter.hitSound = [Sound(root, "hitSound 0", FighterSounds.SlapLow, 0.7f), Sound(root, "hitSound 1", FighterSounds.SlapHigh, 0.7f)];

        if (computer)
        {
            var driver = root.AddComponent<AIController>();
            driver.Sumo = fighter;
        }

        root.AddComponent<TransformSync>();
        root.AddComponent<AnimatorSync>().Animator = animator;
        return root;
    }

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
