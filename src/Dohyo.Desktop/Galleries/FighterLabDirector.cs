using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Fighters;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Desktop.Galleries;

/// <summary>
/// Spawns the lab's two fighters (the local user's Kenta on the west seat, the computer's Daichi on the east) and
/// plays the bout: each step at a fixed moment of real time, through the same operations the buttons, the
/// computer's driver and the rules use, with its name in the caption.
/// </summary>
internal sealed class FighterLabDirector : Component
{
    private readonly List<(double At, string Name, Action<FighterLabDirector> Act)> _steps =
    [
        (0.3, "ready", d => d.FightOn()),
        (0.6, "walk back", d => d._stick?.SetValue(-0.8f, 0f)),
        (1.3, "walk in", d => d._stick?.SetValue(0.8f, 0f)),
        (2.0, "right thrust", d => { d._stick?.SetValue(0f, 0f); d.Human("1punch"); }),
        (3.4, "left hook by the computer", d => d.Computer("2punch")),
        (4.8, "two-handed shove", d => d.Human("3punch")),
        (6.4, "push kick", d => d.Human("1kick")),
        (8.0, "push kick by the computer, near leg", d => d.Computer("1kick")),
        (9.6, "shield up", d => d._match!.OnClickShieldButton()),
        (10.0, "blow on the shield", d => d.Computer("1punch")),
        (11.2, "shield down", d => d._match!.OnClickShildRelese()),
        (11.8, "grab", d => d.Human("Grab")),
        (13.0, "punch in the hold", d => d.Human("grabpunch")),
        (15.0, "step back", d => d._stick?.SetValue(-0.9f, 0f)),
        (15.55, "stamp by the computer", d => { d._stick?.SetValue(0f, 0f); d.Computer("3kick"); d.Computer("2kick"); }),
        (17.4, "sweep", d => { d.Human("4kick"); d.Human("2kick"); }),
        (19.0, "the computer is dizzy", d => { d._computer!.health = 4; d._computer.Setboolfalse(); }),
        (21.0, "the finishing blow", d => { d._computer!.health = 2; d.Human("1punch"); }),
    ];

    private PlayerUIHandler? _match;
    private SumoPlayer? _human;
    private SumoPlayer? _computer;
    private Joystick? _stick;
    private int _next;

    public Label? Caption { get; set; }

    protected override void Start()
    {
        _match = GetComponent<PlayerUIHandler>();
        _stick = Context.Objects.FindFirst<Joystick>();
        var service = Context.System<NetworkService>();
        var client = service.Client;
        client.NickName = "Taro";
        client.OfflineMode = true;
        client.CreateRoom("lab", new RoomOptions { MaxPlayers = 2 });
        client.SetPlayerCustomProperties(client.LocalPlayer!, new Dictionary<string, object?>
        {
            [NetVocabulary.Name] = "Taro",
            [NetVocabulary.CharacterIndex] = 1,
            [NetVocabulary.Isbot] = "false",
            [NetVocabulary.GameId] = 0,
            [NetVocabulary.Health] = 100,
        });
        service.Spawn(NetVocabulary.FighterTemplates[1], FightRingLayout.SeatMarks[0], FightRingLayout.SeatTurns[0]);
        service.Spawn(NetVocabulary.ComputerFighterTemplates[2], FightRingLayout.SeatMarks[1], FightRingLayout.SeatTurns[1]);
        _human = _match?.playerone;
        _computer = _match?.playertwo;

        // the bout moves the computer's fighter itself: its driver rests, as during the walk-in
        if (_computer?.GetComponent<AIController>() is { } driver)
        {
            driver.Enabled = false;
        }
    }

    protected override void Update()
    {
        var now = Context.Time.UnscaledElapsed;
        while (_next < _steps.Count && _steps[_next].At <= now && _human is not null && _computer is not null)
        {
            var (_, name, act) = _steps[_next++];
            act(this);
            Caption?.Text = name;
        }
    }

    /// <summary>The match set-up's call once both fighters are registered; the bout runs on its own clock.</summary>
    [Rpc]
    public void MatchStart()
    {
    }

    /// <summary>The lab spawns both fighters itself, so the set-up's call to spawn them does nothing here.</summary>
    [Rpc]
    public void AddCheracterToScene()
    {
    }

    /// <summary>What the end of the countdown does: the fight is on and the fighters face each other.</summary>
    private void FightOn()
    {
        _match!.MatchStarted = true;
        _human!.BeforeCounterMove = true;
        _human.objectToFocus = _computer!.Transform;
        _computer.objectToFocus = _human.Transform;
    }

    private void Human(string parameter) => _human!.characterAnimator!.SetBool(parameter, true);

    private void Computer(string parameter) => _computer!.characterAnimator!.SetBool(parameter, true);
}
