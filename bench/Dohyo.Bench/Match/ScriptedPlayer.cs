using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Match;

namespace Dohyo.Bench.Match;

/// <summary>
/// The local player of the simulated matches, by the controls a person has: the stick pushes
/// towards the opponent while the two stand apart, and every 0.6 s of play one button is pressed
/// in turn (punches, a kick from afar, now and then a grab, a punch in the hold once it took).
/// Presses go through the match controller's handlers, as the buttons' clicks do.
/// </summary>
internal sealed class ScriptedPlayer
{
    private readonly PlayerUIHandler _match;
    private readonly Joystick _stick;
    private double _next;
    private int _turn;

    public ScriptedPlayer(PlayerUIHandler match, Joystick stick)
    {
        _match = match;
        _stick = stick;
    }

    public long Actions { get; private set; }

    public void Act(double now)
    {
        var ui = _match;
        if (!ui.MatchStarted || ui.playerone.IsMissing() || ui.playertwo.IsMissing())
        {
            _stick.SetValue(0f, 0f);
            return;
        }

        _stick.SetValue(ui.distance > 0.95f ? 0.8f : 0f, 0f);
        if (now < _next || ui.doNotPressButton!.ActiveSelf)
        {
            return;
        }

        _next = now + 0.6;
        _turn++;
        Actions++;
        if (ui.grabpunchButton!.ActiveSelf)
        {
            ui.OnClickGrabPunchButton();
        }
        else if (ui.distance > 1.2f)
        {
            ui.OnClickKickButton();
        }
        else if (_turn % 7 == 0 && ui.grabButton!.ActiveSelf)
        {
            ui.OnClickGrabButton();
        }
        else if (ui.punchButton!.ActiveSelf)
        {
            ui.OnClickPunchButton();
        }
    }
}
