using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Game.Match;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Game.Net;

/// <summary>
/// The fight scene's match set-up: it starts round one on every peer once both fighters are
/// registered, and turns every "Health" update of a player into <see cref="onHealthChange"/>,
/// which the human fighters follow.
/// </summary>
public sealed class GameManagerMultiplayer : NetworkBehaviour
{
    private static readonly ContextStatic<Action<Player, int>?> _onHealthChange = new();

    private NetworkView? _view;

    /// <summary>Raised on every update of a player's "Health" with the player and the value.</summary>
    public static event Action<Player, int>? onHealthChange
    {
        add => _onHealthChange.Value += value;
        remove => _onHealthChange.Value -= value;
    }

    /// <summary>Where each seat's fighter spawner stands, by seat.</summary>
    public SceneObject[] spawnPoints { get; set; } = [];

    public PlayerUIHandler? uIHandler { get; set; }

    protected override void Start() => _view = GetComponent<NetworkView>();

    /// <summary>On the master client, sends "MatchStart" to every peer; elsewhere does nothing.</summary>
    public void SendRPCToMatchStart()
    {
        _view ??= GetComponent<NetworkView>();
        if (Network.Client.IsMasterClient && _view is not null)
        {
            _view.RPC(NetVocabulary.MatchStart, RpcTarget.All);
        }
    }

    public override void OnPlayerPropertiesUpdate(Player targetPlayer, IReadOnlyDictionary<string, object?> changedProps)
    {
        if (!changedProps.TryGetValue(NetVocabulary.Health, out var value))
        {
            return;
        }

        // read through the text form, so any integer type a peer wrote is taken
        var text = Convert.ToString(value, CultureInfo.InvariantCulture);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var health))
        {
            Context.Log.Warning($"\"{NetVocabulary.Health}\" of player {targetPlayer} is \"{text}\", not an integer; the fighters keep their health");
            return;
        }

        _onHealthChange.Value?.Invoke(targetPlayer, health);
    }
}
