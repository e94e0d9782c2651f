using System.Diagnostics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Input;
using Dohyo.Game;
using Dohyo.Game.Economy;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Match;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Bench.Lobby;

/// <summary>
/// One player of the soak, on the wall clock: a game that logged in with a stored session token, is let into the
/// menu, and is then driven by the controls a person has (the multiplayer tile, play, the random room button, the
/// fight's stick and buttons, the main-menu button) through random matchmaking to a finished match and back.
/// In the fight the room's master rushes in and punches whenever its punch button is up while the other stands
/// still, so a match is decided in two rounds as fast as the game's own waits allow.
/// Each frame is timed with the machine's monotonic clock, which every load process shares, so the orchestrator
/// can set the two peers of a room side by side.
/// </summary>
internal sealed class SoakPlayer : IDisposable
{
    /// <summary>A player that waited alone until its room's countdown sent it back presses play again, as a person would.</summary>
    private const int MaxTries = 4;

    private PlayerUIHandler? _ui;
    private RoundController? _rounds;
    private LobbyManager? _lobby;
    private int _quitting;
    private long _pressAt = long.MaxValue;
    private readonly Random _retryPause = new();
    private double _nextPress;
    private long _lastStep;
    private bool _leaving;

    /// <param name="game">A game on the wall clock that <see cref="Frame"/> steps, or one a lockstep network steps (then call <see cref="AfterStep"/>).</param>
    public SoakPlayer(string name, GameInstance game)
    {
        Name = name;
        Game = game;
        _lastStep = Stopwatch.GetTimestamp();
    }

    public string Name { get; }

    public GameInstance Game { get; }

    public SoakStage Stage { get; private set; } = SoakStage.LoggingIn;

    /// <summary>What this player saw of its match, for the report.</summary>
    public SoakRecord Record { get; } = new();

    /// <summary>Monotonic time at which this player presses play; long.MaxValue until it is told.</summary>
    public long PressAt
    {
        get => Volatile.Read(ref _pressAt);
        set => Volatile.Write(ref _pressAt, value);
    }

    /// <summary>This player waits for the other one of its pair to sit in a room before it presses (the pair's second player).</summary>
    public SoakPlayer? After { get; set; }

    public bool Finished => Stage is SoakStage.Done or SoakStage.Failed;

    private RoomClient Client => Game.Context.System<NetworkService>().Client;

    /// <summary>Runs one frame of the real time passed since the last and then plays what the screen shows.</summary>
    public void Frame()
    {
        var before = Stopwatch.GetTimestamp();
        var delta = (float)Math.Min(0.1, Stopwatch.GetElapsedTime(_lastStep, before).TotalSeconds);
        _lastStep = before;
        try
        {
            Game.Step(delta);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or NullReferenceException)
        {
            Fail($"{e.GetType().Name}: {e.Message}");
            return;
        }

        AfterStep(before, Stopwatch.GetTimestamp());
    }

    /// <summary>Plays what the screen shows after a frame that ran from <paramref name="before"/> to <paramref name="after"/>.</summary>
    public void AfterStep(long before, long after)
    {
        try
        {
            Game.Run(() => Observe(before, after));
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or NullReferenceException)
        {
            Fail($"{e.GetType().Name}: {e.Message}");
        }
    }

    public void Fail(string why)
    {
        if (Finished)
        {
            return;
        }

        Record.Failure ??= $"{Stage}: {why}{LastErrors()}";
        Stage = SoakStage.Failed;
    }

    public void Dispose() => Game.Dispose();

    /// <param name="before">Monotonic time at the start of the frame: what the frame brought happened after it.</param>
    /// <param name="after">Monotonic time at the end of the frame: what the frame shows was there by then.</param>
    private void Observe(long before, long after)
    {
        var scene = Game.ActiveSceneName;
        if (scene == GameScenes.Menu && _lobby.IsMissing())
        {
            _lobby = Game.Find<LobbyManager>(includeInactive: true);
        }

        if (Record.InRoomAt != 0 && !Record.HasResult && Client.InRoom)
        {
            Record.Clock.Read(() => Client.ServiceTime);
        }

        switch (Stage)
        {
            case SoakStage.LoggingIn:
                if (scene == GameScenes.Menu && _lobby is not null && Game.Elapsed > 1.2)
                {
                    Stage = SoakStage.InMenu;
                }

                break;
            case SoakStage.InMenu:
                // the daily bonus pops up over the menu whenever the backend's answer comes; a person puts it away first
                if (Game.Find<GameCurrenyManager>()?.DailyBonusPopup is { ActiveInHierarchy: true })
                {
                    Game.ClickBound(nameof(MenuPanels.CloseDailyReward));
                    break;
                }

                if (after >= PressAt && (After is null || After.Stage >= SoakStage.Waiting))
                {
                    Record.Tries++;
                    Game.Click("MultiplayerMode");
                    Game.ClickBound(nameof(LobbyManager.OnClickPlay));
                    Stage = SoakStage.Connecting;
                }

                break;
            case SoakStage.Connecting:
                if (Shown(_lobby?.multiPlayerScreen) && !Shown(_lobby?.loadingScreen))
                {
                    Game.ClickBound(nameof(LobbyManager.OnClickRandomButton));
                    Stage = SoakStage.Joining;
                }

                break;
            case SoakStage.Joining:
            case SoakStage.Waiting:
                InRoom(scene, before, after);
                break;
            case SoakStage.Fighting:
                Fight(scene, before, after);
                break;
        }
    }

    private void InRoom(string scene, long before, long after)
    {
        if (Client.InRoom && Stage == SoakStage.Joining)
        {
            Stage = SoakStage.Waiting;
            Record.Room = Client.CurrentRoom!.Name;
            Record.InRoomAt = after;
        }

        if (Client.InRoom && Client.PlayerList.Count == 2 && Record.SecondEnteredAt == 0)
        {
            Record.SecondEnteredAt = before;
            Record.Master = Client.IsMasterClient;
        }

        if (scene == GameScenes.BeforeFight && Record.BeforeFightAt == 0)
        {
            Record.BeforeFightAt = after;
        }

        if (scene == GameScenes.Fight)
        {
            Record.FightSceneAt = after;
            Stage = SoakStage.Fighting;
            return;
        }

        // the countdown ran out with nobody else: back in the menu, disconnected
        if (scene == GameScenes.Menu && Stage == SoakStage.Waiting && Record.SecondEnteredAt == 0 && Client.State == ClientState.Disconnected && !Shown(_lobby?.waitingScreen))
        {
            if (Record.Tries >= MaxTries)
            {
                Fail($"alone in a room {Record.Tries} times");
                return;
            }

            // two lone players whose countdowns ran out together would otherwise look again in the same frame, find
            // no room again and both make one again; people take a moment of their own
            Record.InRoomAt = 0;
            Record.Clock.Clear();
            PressAt = after + (long)(_retryPause.NextDouble() * 3 * Stopwatch.Frequency);
            Stage = SoakStage.InMenu;
            return;
        }

        if (Shown(_lobby?.multiPlayerScreen) && !Shown(_lobby?.loadingScreen) && _lobby?.pupupMessage?.Text is { Length: > 0 } message && Stage == SoakStage.Joining)
        {
            Fail($"the lobby says \"{message}\"");
        }
    }

    private void Fight(string scene, long before, long after)
    {
        if (scene != GameScenes.Fight)
        {
            if (scene == GameScenes.Menu && Record.HasResult)
            {
                Record.BackInMenuAt = after;
                Stage = SoakStage.Done;
            }
            else if (scene == GameScenes.Menu)
            {
                Fail("back in the menu before the match was decided");
            }

            return;
        }

        if (_ui is null || _ui.IsMissing())
        {
            _ui = Game.Find<PlayerUIHandler>(includeInactive: true);
            _rounds = Game.Find<RoundController>(includeInactive: true);
            if (_ui is null || _rounds is null)
            {
                return;
            }
        }

        var ui = _ui;
        if (ui.MatchStarted && Record.FightOnAt == 0)
        {
            Record.FightOnAt = after;
        }

        if (_rounds!.ReportedResults > 0 && !Record.HasResult)
        {
            Record.ResultAt = after;
            Record.Won = _rounds.playerOneWonCount;
            Record.Lost = _rounds.playerTwoWonCount;
            _nextPress = Game.Elapsed + 1.0;
        }

        if (Record.HasResult)
        {
            Leave(ui);
            return;
        }

        Rush(ui);
    }

    /// <summary>The master walks in and punches whenever it can; the other peer's player stands and takes it.</summary>
    private void Rush(PlayerUIHandler ui)
    {
        var live = ui.MatchStarted && !ui.playerone.IsMissing() && !ui.playertwo.IsMissing();
        if (!Record.Master || !live)
        {
            if (ui.Canvas is { ActiveInHierarchy: true })
            {
                Game.SetJoystick(0f, 0f);
            }

            return;
        }

        Game.SetJoystick(ui.distance > 0.95f ? 0.8f : 0f, 0f);
        var now = Game.Elapsed;
        if (now < _nextPress || ui.doNotPressButton!.ActiveSelf || ui.distance > 1.2f)
        {
            return;
        }

        if (ui.punchButton is { ActiveInHierarchy: true })
        {
            Game.ClickBound(nameof(PlayerUIHandler.OnClickPunchButton));
            Record.Actions++;
            _nextPress = now + 0.15;
        }
    }

    /// <summary>After the result: the round panel's main-menu button, or for a level match the pause panel's quit.</summary>
    private void Leave(PlayerUIHandler ui)
    {
        if (_quitting == 1)
        {
            // the pause panel is up since the last frame
            _quitting = 2;
            Game.Context.Input.SetKey(Key.Escape, false);
            Game.ClickBound(nameof(RoundController.OnClickQuit));
            return;
        }

        if (_leaving || Game.Elapsed < _nextPress)
        {
            return;
        }

        if (ui.goToMainMenuButton is { ActiveInHierarchy: true })
        {
            _leaving = true;
            Game.ClickBound(nameof(PlayerUIHandler.OnClickGoToMainMenu));
            return;
        }

        if (Record.Won == Record.Lost)
        {
            _leaving = true;
            _quitting = 1;
            Game.Context.Input.SetKey(Key.Escape, true);
        }
    }

    private static bool Shown(SceneObject? screen) => screen is { ActiveInHierarchy: true };

    private string LastErrors()
    {
        var errors = Game.Context.Log.Entries.Where(e => e.Level >= LogLevel.Warning).TakeLast(3).Select(e => e.Message).ToList();
        return errors.Count == 0 ? "" : "; last log: " + string.Join(" | ", errors);
    }
}

/// <summary>Where a soak player is on its road.</summary>
internal enum SoakStage
{
    LoggingIn,
    InMenu,
    Connecting,
    Joining,
    Waiting,
    Fighting,
    Done,
    Failed,
}
