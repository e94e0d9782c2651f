using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Match;

/// <summary>
/// The round clock. It counts service time from the room's "StartTime", which every peer writes
/// at the end of its countdown; every receipt (one's own too) restarts it from the value received.
/// The HUD reads minutes and seconds; when the time is up the clock goes blank and raises its
/// expiry once. Service time does not stop for a pause, so a pause stops the clock explicitly.
/// </summary>
public sealed class CountdownTimer : NetworkBehaviour
{
    /// <summary>The room property that starts the clock.</summary>
    public const string CountdownStartTime = NetVocabulary.StartTime;

    private static readonly ContextStatic<Action?> _onCountdownTimerHasExpired = new();

    private int _shownSeconds = int.MinValue;
    private bool _reportedBadStart;

    /// <summary>Raised once when the time of a start has run out.</summary>
    public static event Action? OnCountdownTimerHasExpired
    {
        add => _onCountdownTimerHasExpired.Value += value;
        remove => _onCountdownTimerHasExpired.Value -= value;
    }

    public bool isTimerRunning { get; set; }

    /// <summary>Service time at which the current round's time began.</summary>
    public float startTime { get; set; }

    /// <summary>The HUD clock.</summary>
    public Label? Text { get; set; }

    /// <summary>Length of a round in seconds: 5 until a round start sets 90.</summary>
    public float Countdown { get; set; } = 5f;

    /// <summary>Seconds left at the last frame the clock counted.</summary>
    public float Remaining { get; private set; }

    public override void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> propertiesThatChanged)
    {
        if (!propertiesThatChanged.TryGetValue(CountdownStartTime, out var value))
        {
            return;
        }

        if (value is not (float or double or int or long))
        {
            if (!_reportedBadStart)
            {
                _reportedBadStart = true;
                Context.Log.Warning($"room property \"{CountdownStartTime}\" is {value ?? "nothing"}, not a time; the round clock ignores it");
            }

            return;
        }

        isTimerRunning = true;
        startTime = Convert.ToSingle(value, CultureInfo.InvariantCulture);
        _shownSeconds = int.MinValue;

        // the clock shows the received start at once: a full round reads 01:30 before its first second runs
        var remaining = Countdown - (Now - startTime);
        if (remaining > 0f)
        {
            Show(remaining);
        }
    }

    protected override void Update()
    {
        if (!isTimerRunning)
        {
            return;
        }

        var remaining = Countdown - (Now - startTime);
        Show(remaining);
        if (remaining > 0f)
        {
            return;
        }

        isTimerRunning = false;
        Text?.Text = "";
        _shownSeconds = int.MinValue;
        _onCountdownTimerHasExpired.Value?.Invoke();
    }

    private float Now => (float)Context.System<NetworkService>().Client.ServiceTime;

    /// <summary>Minutes and seconds of what is left, at least two digits each.</summary>
    private void Show(float remaining)
    {
        Remaining = remaining;
        var s = (int)remaining;
        if (s != _shownSeconds)
        {
            // the text changes once a second, so it is built once a second
            _shownSeconds = s;
            Text?.Text = string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}");
        }
    }
}
