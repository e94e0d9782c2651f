using Dohyo.Engine.Core;

namespace Dohyo.Game.Backend;

/// <summary>
/// What tests put in place of the backend while the game has no request service: it keeps every call that
/// is sent and answers each one from a function (an error text, or a body). A game has none unless a test
/// installs one, and then its calls fail as requests that are not available.
/// </summary>
internal sealed class BackendStandIn
{
    private static readonly ContextStatic<BackendStandIn?> _installed = new();

    public List<BackendCall> Calls { get; } = [];

    /// <summary>The answer to a call: an error (network or HTTP) or the body of a successful answer.</summary>
    public Func<BackendCall, (string? Error, string Body)> Answer { get; set; } = _ => (BackendCall.RequestsUnavailable, "");

    public static BackendStandIn? Current => GameContext.CurrentOrNull is { } context ? _installed.Get(context) : null;

    public static BackendStandIn Install(GameContext context)
    {
        var standIn = new BackendStandIn();
        _installed.Set(context, standIn);
        return standIn;
    }
}
