using System.Numerics;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Effects;
using Dohyo.Game.Fighters;
using P = Dohyo.Game.Content.FighterParameters;

namespace Dohyo.Game.Content.Models;

/// <summary>
/// The look of a fighter on top of its rules: it gives the animator the controller made for the character's
/// build and seat (the east seat, whose right side faces away from the match camera, kicks with the other leg),
/// turns the camera's focus point round for the east seat so the follow camera keeps to the near side of the ring, shows the
/// dizzy stars while "dizzi" holds, and answers the clips' presentation events: the whoosh of a swing and the
/// dust a slammed wrestler throws up.
/// </summary>
public sealed class FighterFigure : Component
{
    /// <summary>The seat whose fighter faces west, his right side away from the camera.</summary>
    public const int MirroredSeat = 1;

    private SumoPlayer? _fighter;

    public Character? Character { get; set; }

    /// <summary>The dizzy stars over the head.</summary>
    public SceneObject? Stars { get; set; }

    public AudioSource? SwingSound { get; set; }

    public AudioSource? SlamSound { get; set; }

    /// <summary>True when the sided clips are done with the other side (the fighter sits on <see cref="MirroredSeat"/>).</summary>
    public bool Mirrored { get; private set; }

    /// <summary>Runs once the fighter has taken its seat (its own wake-up comes first on the template).</summary>
    protected override void Awake()
    {
        _fighter = GetComponent<SumoPlayer>();
        if (_fighter is null)
        {
            return;
        }

        Mirrored = _fighter.gameID == MirroredSeat;
        if (Character is not null && !_fighter.characterAnimator.IsMissing())
        {
            _fighter.characterAnimator.Controller = FighterAnimatorController.For(Character, Mirrored);
        }

        if (Mirrored)
        {
            FlipAcross(_fighter.Kickposition);
            FlipAcross(_fighter.kickPositionOtherHand);

            // the camera stands on the same side of the ring for both seats: its view turns the other way round
            if (!_fighter.focusPointforCamera.IsMissing())
            {
                var focus = _fighter.focusPointforCamera.Transform;
                var look = Vector3.Transform(Vector3.UnitZ, focus.LocalRotation);
                focus.LocalRotation = MathUtil.LookRotation(look with { X = -look.X });
            }
        }

        Stars?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Stars is null || _fighter is null || _fighter.characterAnimator.IsMissing())
        {
            return;
        }

        var dizzy = _fighter.characterAnimator.GetBool(P.DizziHash);
        if (Stars.ActiveSelf != dizzy)
        {
            Stars.SetActive(dizzy);
        }
    }

    /// <summary>A swing through the air (clip event).</summary>
    public void Whoosh()
    {
        if (!SwingSound.IsMissing())
        {
            SwingSound.Play();
        }
    }

    /// <summary>The slammed opponent hits the clay (clip event): a ring of dust where he lands, and the thud.</summary>
    public void ThrowDust()
    {
        if (_fighter is null)
        {
            return;
        }

        var opponent = _fighter.OtherPlayer;
        var at = opponent.IsMissing()
            ? _fighter.Transform.Position + (_fighter.Transform.Forward * 0.9f)
            : (opponent.Transform.Find(FighterClipCurves.FigurePath + "/" + Rig.Torso) ?? opponent.Transform).Position with { Y = opponent.Transform.Position.Y };
        Context.System<EffectPool>().Spawn(HitEffects.SlamDust, at);
        if (!SlamSound.IsMissing())
        {
            SlamSound.Play();
        }
    }

    private static void FlipAcross(SceneObject? anchor)
    {
        if (!anchor.IsMissing())
        {
            var local = anchor.Transform.LocalPosition;
            anchor.Transform.LocalPosition = local with { X = -local.X };
        }
    }
}
