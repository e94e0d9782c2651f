using Dohyo.Engine.Core;
using Dohyo.Game.Match;

namespace Dohyo.Game.Tests.Match;

/// <summary>
/// The local player by the controls a person has: the stick pushes towards the opponent when
/// the two stand apart, and every 0.6 s of play one button is pressed in turn: punches, a
/// kick when they stand apart, a grab now and then and a punch in the hold when the grab took.
/// </summary>
internal sealed class ScriptedPlayer(GameInstance game)
{
    private double _next;
    private int _turn;

    public int Actions { get; private set; }

    /// <summary>One frame's worth of play; call it between frames.</summary>
    public void Act()
    {
        var ui = game.Find<PlayerUIHandler>(includeInactive: true);
        if (ui is null || !ui.MatchStarted || ui.playerone.IsMissing() || ui.playertwo.IsMissing())
        {
            if (ui?.Canvas is { ActiveInHierarchy: true })
            {
                game.SetJoystick(0f, 0f);
            }

            return;
        }

        game.SetJoystick(ui.distance > 0.95f ? 0.8f : 0f, 0f);
        var now = game.Context.Time.Elapsed;
        if (now < _next || ui.doNotPressButton!.ActiveSelf)
        {
            return;
        }

        _next = now + 0.6;
        _turn++;
        var (operation, button) = ui.grabpunchButton!.ActiveSelf ? (nameof(PlayerUIHandler.OnClickGrabPunchButton), ui.grabpunchButton)
            : ui.distance > 1.2f ? (nameof(PlayerUIHandler.OnClickKickButton), ui.kickButton)
            : _turn % 7 == 0 ? (nameof(PlayerUIHandler.OnClickGrabButton), ui.grabButton)
            : (nameof(PlayerUIHandler.OnClickPunchButton), ui.punchButton);
        if (button is { ActiveInHierarchy: true })
        {
            game.ClickBound(operation);
            Actions++;
        }
    }
}
