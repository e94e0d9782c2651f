using System.Collections;
using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Ui;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Lobby;

/// <summary>
/// The waiting room's countdown. Every peer of a room counts from the one start time the master client publishes
/// as the room property "StartTime", on the room service's shared clock, so all of them reach zero together; each
/// shows what is left as minutes and seconds and, at zero, raises the one expiry event that every timer shares.
/// </summary>
public sealed class WaitingTimer : NetworkBehaviour
{
    /// <summary>The room property that carries the start time.</summary>
    public const string CountdownStartTime = NetVocabulary.StartTime;

    private static readonly ContextStatic<WaitingTimerHasExpired?> _onWaitingTimerHasExpired = new();

    /// <summary>True while the countdown runs.</summary>
    public bool isTimerRunning;

    /// <summary>The shared start time, in seconds of service time.</summary>
    public float startTime;

    /// <summary>Length of the countdown in seconds; the lobby sets it for each room.</summary>
    public float Countdown = 5f;

    /// <summary>Set by the fight scene's computer opponent: the countdown ends without raising the expiry.</summary>
    public bool AI;

    /// <summary>Shows what is left.</summary>
    public Label? timertext;

    private bool _reportedBadStart;

    /// <summary>Raised when any waiting countdown reaches zero; one event for the whole game, handlers in subscription order.</summary>
    public static event WaitingTimerHasExpired? OnWaitingTimerHasExpired
    {
        add => _onWaitingTimerHasExpired.Value += value;
        remove => _onWaitingTimerHasExpired.Value -= value;
    }

    /// <summary>The service time, narrowed as the room property carries it.</summary>
    private float Now => (float)Network.Client.ServiceTime;

    public override void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> propertiesThatChanged)
    {
        if (propertiesThatChanged.TryGetValue(CountdownStartTime, out var value) && ReadStart(value) is { } start)
        {
            StartRoutine(WaitAndStartTimer(start));
        }

        if (propertiesThatChanged.ContainsKey(NetVocabulary.StopTime))
        {
            isTimerRunning = false;
        }
    }

    /// <summary>Takes the start time and runs the countdown a second later; the end stays at the start time plus the length.</summary>
    public IEnumerator WaitAndStartTimer(float startTimeFromProps)
    {
        startTime = startTimeFromProps;
        yield return Wait.Seconds(1f);
        isTimerRunning = true;
    }

    /// <summary>A peer that joins a room whose countdown has begun counts from the room's start time at once.</summary>
    public override void OnJoinedRoom()
    {
        var client = Network.Client;
        if (client.IsMasterClient || client.CurrentRoom is not { } room)
        {
            return;
        }

        if (room.CustomProperties.TryGetValue(CountdownStartTime, out var value) && ReadStart(value) is { } start)
        {
            startTime = start;
            isTimerRunning = true;
        }
    }

    protected override void Update()
    {
        if (!isTimerRunning)
        {
            return;
        }

        var remaining = Countdown - (Now - startTime);
        var whole = (int)remaining;
        timertext?.Text = string.Create(CultureInfo.InvariantCulture, $"{whole / 60:00} : {whole % 60:00}");
        if (remaining > 0f)
        {
            return;
        }

        isTimerRunning = false;
        if (_onWaitingTimerHasExpired.Value is { } expired && !AI)
        {
            expired();
        }
    }

    /// <summary>The start time a peer wrote; anything that is not a number is ignored with one line in the log.</summary>
    private float? ReadStart(object? value)
    {
        if (value is float or double or int or long)
        {
            return Convert.ToSingle(value, CultureInfo.InvariantCulture);
        }

        if (!_reportedBadStart)
        {
            _reportedBadStart = true;
            Context.Log.Warning($"room property \"{CountdownStartTime}\" is {value ?? "nothing"}, not a time; the waiting countdown ignores it");
        }

        return null;
    }
}
