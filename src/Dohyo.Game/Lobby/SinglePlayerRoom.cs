using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.Game.Session;
using Dohyo.Rooms;

namespace Dohyo.Game.Lobby;

/// <summary>
/// What a single-player match needs before the fight scene loads, as the lobby sets it up: the
/// session marked offline, the room service in offline mode, a random room of two made and joined
/// at once with the local player's properties, and the bot player added to it on this peer only.
/// </summary>
public static class SinglePlayerRoom
{
    /// <summary>The local player's name in a match that no log-in named.</summary>
    public const string DefaultPlayerName = "Player";

    /// <summary>Players in a room of the game.</summary>
    public const int MaxPlayers = 2;

    /// <summary>The local player's properties as every join writes them: name, character, human flag, seat 0, full health.</summary>
    public static Dictionary<string, object?> PlayerProperties(string displayName, int characterIndex) => new(StringComparer.Ordinal)
    {
        [NetVocabulary.Name] = displayName,
        [NetVocabulary.CharacterIndex] = characterIndex,
        [NetVocabulary.Isbot] = NetVocabulary.HumanFlag,
        [NetVocabulary.GameId] = 0,
        [NetVocabulary.Health] = 100,
    };

    /// <summary>The bot's properties: "System", the bot flag, seat 0, full health, and no character.</summary>
    public static Dictionary<string, object?> BotProperties() => new(StringComparer.Ordinal)
    {
        [NetVocabulary.Name] = NetVocabulary.BotDisplayName,
        [NetVocabulary.Isbot] = NetVocabulary.BotFlag,
        [NetVocabulary.GameId] = 0,
        [NetVocabulary.Health] = 100,
    };

    /// <summary>
    /// A room code: the first five characters of the device's identifier and two decimal digits,
    /// each drawn from 0 to 8.
    /// </summary>
    public static string RoomCode(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var device = context.Platform().DeviceUniqueIdentifier;
        var prefix = device.Length > 5 ? device[..5] : device;
        var first = context.Random.Range(0, 9);
        var second = context.Random.Range(0, 9);
        return string.Create(CultureInfo.InvariantCulture, $"{prefix}{first}{second}");
    }

    /// <summary>Makes the bot through the client's player factory and adds it to the current room on this peer only.</summary>
    public static Player AddBot(MyLoadBalancing client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var bot = client.CreateMyPlayer(NetVocabulary.BotActorName, NetVocabulary.BotActorNumber, true, BotProperties());
        client.AddLocalPlayer(bot);
        return bot;
    }

    /// <summary>
    /// Sets a single-player match up in one go (for a fight scene opened without the lobby, tests
    /// and benchmarks): the session store (made if the game has none) marked offline, the room
    /// service offline, the room with the local player and the bot. False, with a diagnostic,
    /// when the game's room client cannot make the bot, is busy, or the room cannot be made.
    /// </summary>
    public static bool Open(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        using var scope = context.Enter();
        var session = UserInfoManager.instance;
        if (session is null || session.IsMissing())
        {
            // nobody logged in: the player goes by a plain name instead of the store's placeholder
            session = new SceneObject(context, "SessionStore").AddComponent<UserInfoManager>();
            session.playerName = DefaultPlayerName;
        }

        session.IsOffline = true;
        if (context.System<NetworkService>().Client is not MyLoadBalancing client)
        {
            context.Log.Error("single player cannot start: the game's room client cannot make the bot player");
            return false;
        }

        if (client.InRoom || (client.State != ClientState.Disconnected && !client.OfflineMode))
        {
            context.Log.Error($"single player cannot start: the room service is {client.State}, not free for an offline room");
            return false;
        }

        client.NickName = session.playerName;
        client.OfflineMode = true;
        var character = context.Preferences.GetInt(PreferenceKeys.SelectedPlayer);
        client.SetPlayerCustomProperties(client.LocalPlayer!, PlayerProperties(session.playerName, character));
        var options = new RoomOptions
        {
            MaxPlayers = MaxPlayers,
            CustomRoomProperties = new Dictionary<string, object?> { [NetVocabulary.IsRandom] = true },
            CustomRoomPropertiesForLobby = [NetVocabulary.IsRandom],
        };

        if (!client.CreateRoom(RoomCode(context), options) || !client.InRoom)
        {
            context.Log.Error("single player cannot start: the offline room was not made");
            return false;
        }

        AddBot(client);
        return true;
    }
}
