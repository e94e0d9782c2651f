using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;
using Dohyo.Game.Platform;
using Dohyo.Game.Session;
using Dohyo.Rooms;

namespace Dohyo.Game.Net;

/// <summary>
/// The fight scene's match set-up, one code path for both play modes: the master client gives
/// every player a seat, every peer spawns its own player's fighter spawner at its seat's mark
/// (and, in single player, the computer's), the master starts round one on every peer once both
/// fighters are registered, every "Health" update reaches the fighters as
/// <see cref="onHealthChange"/>, and any disconnection leaves for the menu.
/// </summary>
public sealed class GameManagerMultiplayer : NetworkBehaviour
{
    private static readonly ContextStatic<Action<Player, int>?> _onHealthChange = new();

    private readonly Dictionary<string, object?> _seat = new(1, StringComparer.Ordinal);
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

    /// <summary>The network view of this object, which sends the set-up's remote calls.</summary>
    public NetworkView? View => _view ??= GetComponent<NetworkView>();

    private RoomClient Client => Network.Client;

    protected override void Start()
    {
        _view = GetComponent<NetworkView>();
        if (Client.OfflineMode)
        {
            ProvideGameIDs();
        }
        else
        {
            CallToMaster();
        }
    }

    /// <summary>A peer that is not the master asks the master (buffered, so a master that starts later still hears it) to assign the seats.</summary>
    public void CallToMaster()
    {
        if (Client.IsMasterClient)
        {
            return;
        }

        Send(NetVocabulary.MasterReciver, RpcTarget.AllBufferedViaServer);
    }

    /// <summary>Remote call "MasterReciver": only the master client does anything.</summary>
    [Rpc]
    public void MasterReciver() => ProvideGameIDs();

    /// <summary>On the master client: every player's seat is its place in the player list, then every peer spawns its fighters.</summary>
    public void ProvideGameIDs()
    {
        if (!Client.IsMasterClient)
        {
            return;
        }

        var players = Client.PlayerList;
        for (var i = 0; i < players.Count; i++)
        {
            _seat[NetVocabulary.GameId] = i;
            Client.SetPlayerCustomProperties(players[i], _seat);
        }

        Send(NetVocabulary.AddCheracterToScene, RpcTarget.AllViaServer);
    }

    /// <summary>
    /// Spawns this peer's own fighter spawner at its seat's mark and, in single player, the
    /// computer's at the bot's seat. A seat that is missing, not a 32-bit integer or without a
    /// mark stops it before anything is spawned.
    /// </summary>
    public void MakeCharaters()
    {
        var local = Client.LocalPlayer;
        if (local is null || !TryMark(local, out var mark))
        {
            return;
        }

        SceneObject? botMark = null;
        if (UserInfoManager.instance is { IsOffline: true })
        {
            if (FirstBot() is not { } bot)
            {
                Context.Log.Warning($"single player without a bot: no player of the room has \"{NetVocabulary.Isbot}\" \"{NetVocabulary.BotFlag}\", so no computer opponent is spawned");
            }
            else if (!TryMark(bot, out botMark))
            {
                return;
            }
        }

        Network.Spawn(NetVocabulary.FighterSpawner, mark.Transform.Position, mark.Transform.Rotation);
        if (botMark is not null)
        {
            Network.Spawn(NetVocabulary.ComputerFighterSpawner, botMark.Transform.Position, botMark.Transform.Rotation);
        }
    }

    /// <summary>On the master client, sends "MatchStart" to every peer; elsewhere does nothing.</summary>
    public void SendRPCToMatchStart()
    {
        if (Client.IsMasterClient)
        {
            Send(NetVocabulary.MatchStart, RpcTarget.All);
        }
    }

    public void StartMatch() => uIHandler?.StartMatch();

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

    /// <summary>Any disconnection, in any state of the fight, leaves for the menu (build index 1).</summary>
    public override void OnDisconnected(DisconnectCause cause)
    {
        Context.Log.Info($"disconnected from the room service ({cause}): back to the menu");
        Context.Scenes.LoadScene(GameScenes.MenuIndex);
    }

    /// <summary>Leaves the match: disconnect; in single player the round controller loads the menu at once.</summary>
    public void OnClickMainMenu()
    {
        Client.Disconnect();
        Context.Objects.FindFirst<RoundController>()?.OnClickMainMenuButtonForSinglePlayer();
    }

    private void Send(string call, RpcTarget target)
    {
        if (View is null)
        {
            Context.Log.Error($"remote call '{call}' not sent: the match set-up has no network view");
            return;
        }

        View.RPC(call, target);
    }

    /// <summary>The first player of the list flagged as the bot, by the exact text "True".</summary>
    private Player? FirstBot()
    {
        foreach (var player in Client.PlayerList)
        {
            if (player.CustomProperties.TryGetValue(NetVocabulary.Isbot, out var flag)
                && Convert.ToString(flag, CultureInfo.InvariantCulture) == NetVocabulary.BotFlag)
            {
                return player;
            }
        }

        return null;
    }

    private bool TryMark(Player player, out SceneObject mark)
    {
        mark = null!;
        if (!player.CustomProperties.TryGetValue(NetVocabulary.GameId, out var raw))
        {
            Context.Log.Error($"player {player} has no \"{NetVocabulary.GameId}\": no fighter is spawned and the match cannot start");
            return false;
        }

        if (raw is not int seat)
        {
            Context.Log.Error($"\"{NetVocabulary.GameId}\" of player {player} is {raw} ({raw.GetType().Name}), not a 32-bit integer: no fighter is spawned and the match cannot start");
            return false;
        }

        if ((uint)seat >= (uint)spawnPoints.Length || spawnPoints[seat].IsMissing())
        {
            Context.Log.Error($"\"{NetVocabulary.GameId}\" {seat} of player {player} has no spawn mark: no fighter is spawned and the match cannot start");
            return false;
        }

        mark = spawnPoints[seat];
        return true;
    }
}
