using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Game.Match;

namespace Dohyo.Game.Presentation;

/// <summary>
/// The handshake display, twice in the fight scene: the entry instance shows the two wrestlers
/// shaking hands before round one (its clip's events call <see cref="DohandShake"/> and
/// <see cref="FinishHandShack"/>), the result instance shows the winner standing tall and the
/// loser dizzy when the match is decided.
/// </summary>
public sealed class PlayerHandShake : Component
{
    public const string EntryState = "Entry";
    public const string DizzyIdleState = "dizzi idle";
    public const string HandShakeState = "HandShake";

    /// <summary>Display figures on the right, by character index.</summary>
    public Animator[] AnimPlayersRight { get; set; } = [];

    /// <summary>Display figures on the left, by character index.</summary>
    public Animator[] AnimPlayersLeft { get; set; } = [];

    public PlayerUIHandler? playerUIHandler { get; set; }

    public SceneObject? LeftPlayer { get; set; }

    public SceneObject? RightPlayer { get; set; }

    public SceneObject? EntryPlayer { get; set; }

    public SceneObject? Refree { get; set; }

    /// <summary>True on the entry instance, false on the result instance.</summary>
    public bool Entry { get; set; }

    /// <summary>Hidden while the winner figures are shown (the result instance's layout reference).</summary>
    public SceneObject? OffCamera { get; set; }

    /// <summary>Hidden from the match decision until the end of the winner display (the result instance's layout reference).</summary>
    public SceneObject? offUICanvas { get; set; }

    protected override void OnEnable()
    {
        if (!Entry)
        {
            WinnerPlayer();
        }
    }

    /// <summary>The result: both figures up, the winner in his entry pose and the loser dizzy.</summary>
    public void WinnerPlayer()
    {
        LeftPlayer?.SetActive(true);
        RightPlayer?.SetActive(true);
        Refree?.SetActive(true);
        var (left, right) = ShowFigures();
        var rounds = Context.Objects.FindFirst<RoundController>(includeInactive: true);
        if (rounds is null)
        {
            return;
        }

        if (rounds.playerOneWonCount == 2)
        {
            left?.Play(EntryState);
            right?.Play(DizzyIdleState);
        }
        else if (rounds.playerTwoWonCount == 2)
        {
            left?.Play(DizzyIdleState);
            right?.Play(EntryState);
        }
    }

    /// <summary>Animation event of the entry instance: the two wrestlers step up and shake hands.</summary>
    public void DohandShake()
    {
        if (!Entry)
        {
            return;
        }

        LeftPlayer?.SetActive(true);
        RightPlayer?.SetActive(true);
        EntryPlayer?.SetActive(false);
        var (left, right) = ShowFigures();
        left?.Play(HandShakeState);
        right?.Play(HandShakeState);
    }

    /// <summary>Animation event: the handshake is over and the match controller's entry wait begins.</summary>
    public void FinishHandShack()
    {
        LeftPlayer?.SetActive(false);
        RightPlayer?.SetActive(false);
        var ui = playerUIHandler ?? Context.Objects.FindFirst<PlayerUIHandler>(includeInactive: true);
        if (ui is not null && !ui.IsMissing())
        {
            ui.StartRoutine(ui.waitforEntry());
        }
    }

    /// <summary>Activates the left figure of player one's character and the right figure of player two's.</summary>
    private (Animator? Left, Animator? Right) ShowFigures()
    {
        var ui = playerUIHandler ?? Context.Objects.FindFirst<PlayerUIHandler>(includeInactive: true);
        if (ui is null || ui.playerone.IsMissing() || ui.playertwo.IsMissing())
        {
            return (null, null);
        }

        var left = Pick(AnimPlayersLeft, ui.playerone.characterId);
        var right = Pick(AnimPlayersRight, ui.playertwo.characterId);
        left?.SceneObject.SetActive(true);
        right?.SceneObject.SetActive(true);
        return (left, right);
    }

    private Animator? Pick(Animator[] figures, int characterId)
    {
        if ((uint)characterId < (uint)figures.Length && !figures[characterId].IsMissing())
        {
            return figures[characterId];
        }

        Context.Log.Warning($"the handshake display '{Name}' has no figure for character {characterId}");
        return null;
    }
}
