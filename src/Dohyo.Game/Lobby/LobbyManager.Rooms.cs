using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Game.Layouts;
using Dohyo.Game.Net;
using Dohyo.Game.Session;
using Dohyo.Rooms;

namespace Dohyo.Game.Lobby;

/// <summary>
/// The lobby's side of the room service: a random room (joined, or made when none is free), a room by code (made,
/// or joined by the code a friend gives), or the offline room of single player with its bot; the waiting room with
/// both slots and the shared countdown; and the start of the match two seconds after the second player enters.
/// </summary>
public sealed partial class LobbyManager
{
    /// <summary>The failure text of a join that found no room (a wrong code, a full room, no random room while playing with friends).</summary>
    public const string NoRoomFound = "No Room Found.";

    /// <summary>The failure text of a room that could not be made.</summary>
    public const string TryAgain = "Please try again!";

    /// <summary>The failure text of a refused log-in to the room service.</summary>
    public const string AuthenticationError = "Error!! Please try again";

    /// <summary>Seconds a random room waits for its second player.</summary>
    public const float RandomRoomCountdown = 30f;

    /// <summary>Seconds a room with a code waits for the friend.</summary>
    public const float CodeRoomCountdown = 120f;

    /// <summary>Seconds between the second player's entry and the match's start.</summary>
    public const float StartDelay = 2f;

    /// <summary>Players in a room.</summary>
    public const int MaxPlayers = SinglePlayerRoom.MaxPlayers;

    /// <summary>The random room button: under the overlay, joins any open random room of two, or makes one when none is free.</summary>
    public void OnClickRandomButton()
    {
        loadingScreen?.SetActive(true);
        WriteLocalPlayer();
        var expected = new Dictionary<string, object?>(StringComparer.Ordinal) { [NetVocabulary.IsRandom] = true };
        if (!Client.JoinRandomRoom(expected, MaxPlayers))
        {
            NotNow("a random room");
        }
    }

    /// <summary>Makes a random room of two named by a fresh room code and listed by its "israndom" property.</summary>
    public void CreateaRandomRoom()
    {
        var code = SinglePlayerRoom.RoomCode(Context);
        var options = new RoomOptions
        {
            MaxPlayers = MaxPlayers,
            CustomRoomProperties = new Dictionary<string, object?>(StringComparer.Ordinal) { [NetVocabulary.IsRandom] = true },
            CustomRoomPropertiesForLobby = [NetVocabulary.IsRandom],
        };
        WriteLocalPlayer();
        var asked = Client.CreateRoom(code, options);
        loadingScreen?.SetActive(true);
        if (!asked)
        {
            NotNow("a random room");
        }
    }

    /// <summary>Makes a room of two named by a fresh room code, with no property a random join could match.</summary>
    public void OnClickCreateRoomPlayWithFriends()
    {
        IsplayingWithFriends = true;
        var code = SinglePlayerRoom.RoomCode(Context);
        WriteLocalPlayer();
        var asked = Client.CreateRoom(code, new RoomOptions { MaxPlayers = MaxPlayers });
        loadingScreen?.SetActive(true);
        if (!asked)
        {
            NotNow("a room with a code");
        }
    }

    /// <summary>Joins the room named by the typed code, exactly as typed; the service refuses an empty code at once, with no callback.</summary>
    public void OnClickJoinRoomPlayWithFriends()
    {
        IsplayingWithFriends = true;
        WriteLocalPlayer();
        var code = playWithFriends_IP?.Text ?? "";
        if (!Client.JoinRoom(code))
        {
            Context.Log.Info(code.Length == 0 ? "no room code typed: nothing to join" : $"cannot join room '{code}' now: the room service is {Client.State}");
        }
    }

    /// <summary>The local player's properties as every join and room creation sends them.</summary>
    public Dictionary<string, object?> PlayerProperties() =>
        SinglePlayerRoom.PlayerProperties(PlayerName, Context.Preferences.GetInt(PreferenceKeys.SelectedPlayer));

    /// <summary>The bot's properties.</summary>
    public Dictionary<string, object?> PlayerPropertiesforbot() => SinglePlayerRoom.BotProperties();

    /// <summary>Makes the bot through the room client's player factory and adds it to the current room, on this peer only.</summary>
    public void AddAIPlayersAndPlay()
    {
        if (Client is not MyLoadBalancing client)
        {
            Context.Log.Error("no bot: the game's room client cannot make players of its own");
            return;
        }

        // the properties go with the player as the factory makes it: the service never hears of the bot
        var bot = client.CreateMyPlayer(NetVocabulary.BotActorName, NetVocabulary.BotActorNumber, true, PlayerPropertiesforbot());
        client.AddLocalPlayer(bot);
    }

    /// <summary>Refreshes the slots from the room's players; with two in the room the overlay goes up, as the match is about to load.</summary>
    public void ShowPlayersInRoom()
    {
        foreach (var slot in roomPlayers)
        {
            slot.ResetPlayer();
        }

        var players = Client.PlayerList;
        for (var i = 0; i < players.Count && i < roomPlayers.Count; i++)
        {
            roomPlayers[i].UpdateMyPlayer(players[i]);
        }

        if (players.Count > 1)
        {
            loadingScreen?.SetActive(true);
        }

        if (IsplayingWithFriends)
        {
            roomCodewindow?.SetActive(true);
            roomCode?.Text = Client.CurrentRoom?.Name ?? "";
        }
        else
        {
            roomCodewindow?.SetActive(false);
            roomCode?.Text = "";
        }
    }

    /// <summary>
    /// The waiting room, on every peer that joins a room: both slots, and the countdown (120 s for a room by code,
    /// else 30 s); the master client publishes the start time, which starts the countdown on every peer.
    /// </summary>
    public void SetupWaitingScreen()
    {
        waitingScreen?.SetActive(true);
        ShowPlayersInRoom();
        if (Timer is { } timer)
        {
            timer.Countdown = IsplayingWithFriends ? CodeRoomCountdown : RandomRoomCountdown;
        }
        else
        {
            Context.Log.Error("the waiting room has no countdown");
        }

        var client = Client;
        if (client.IsMasterClient)
        {
            var start = new Dictionary<string, object?>(StringComparer.Ordinal) { [NetVocabulary.StartTime] = (float)client.ServiceTime };
            client.SetRoomCustomProperties(start);
        }
    }

    /// <summary>Two seconds after a player entered, the master client starts the match if the room still holds two.</summary>
    public IEnumerator WaitAndStartGame()
    {
        yield return Wait.Seconds(StartDelay);
        if (Client.IsMasterClient && Client.PlayerList.Count > 1)
        {
            LoadMatch();
        }
    }

    /// <summary>
    /// The countdown ran out: alone in the room, the player leaves the service and the disconnection brings the
    /// menu back; with two, the overlay goes up and the master client starts the match, which the other peer follows.
    /// </summary>
    public void TimerExpired()
    {
        if (Client.PlayerList.Count < 2)
        {
            Client.Disconnect();
            return;
        }

        loadingScreen?.SetActive(true);
        if (Client.IsMasterClient)
        {
            LoadMatch();
        }
    }

    public override void OnConnectedToMaster()
    {
        if (UserInfoManager.instance is { IsOffline: true })
        {
            CreateaRandomRoom();
            loadingScreen?.SetActive(false);
            return;
        }

        loadingScreen?.SetActive(false);
        ShowMultiPlayerScreen();
    }

    public override void OnCustomAuthenticationFailed(string debugMessage)
    {
        Context.Log.Warning($"the room service refused the log-in: {debugMessage}");
        ShowPopup(AuthenticationError);
    }

    public override void OnJoinRandomFailed(RoomErrorCode code, string message)
    {
        if (IsplayingWithFriends)
        {
            loadingScreen?.SetActive(false);
            ShowPopup(NoRoomFound);
            return;
        }

        CreateaRandomRoom();
    }

    public override void OnJoinRoomFailed(RoomErrorCode code, string message)
    {
        Context.Log.Info($"join by code refused: {code} {message}");
        loadingScreen?.SetActive(false);
        ShowPopup(NoRoomFound);
    }

    public override void OnCreateRoomFailed(RoomErrorCode code, string message)
    {
        Context.Log.Warning($"room not made: {code} {message}");
        loadingScreen?.SetActive(false);
        ShowPopup(TryAgain);
    }

    public override void OnJoinedRoom()
    {
        loadingScreen?.SetActive(false);
        if (UserInfoManager.instance is { IsOffline: true })
        {
            AddAIPlayersAndPlay();
        }

        SetupWaitingScreen();
    }

    public override void OnPlayerEnteredRoom(Player newPlayer)
    {
        ShowPlayersInRoom();
        StartRoutine(WaitAndStartGame());
    }

    public override void OnPlayerLeftRoom(Player otherPlayer) => ShowPlayersInRoom();

    public override void OnLeftRoom()
    {
        waitingScreen?.SetActive(false);
        ShowMultiPlayerScreen();
    }

    /// <summary>Any disconnection: the main menu, the play screens closed, the code emptied and the countdown stopped.</summary>
    public override void OnDisconnected(DisconnectCause cause)
    {
        loadingScreen?.SetActive(false);
        MainMenuScreen?.SetActive(true);
        waitingScreen?.SetActive(false);
        multiPlayerScreen?.SetActive(false);
        playWithFriendsPanal?.SetActive(false);
        playWithFriends_IP?.Text = "";
        if (Timer is { } timer)
        {
            timer.isTimerRunning = false;
        }

        onPlayerDisconnected = true;
    }

    private string PlayerName => UserInfoManager.instance is { } session && !session.IsMissing() ? session.playerName : SinglePlayerRoom.DefaultPlayerName;

    /// <summary>
    /// Offline the fight scene loads at once; online the master loads the pre-fight scene for the whole room. Once
    /// only: the two seconds after an entry and the countdown can end in the same frame, and a load already asked for
    /// this frame is the match starting.
    /// </summary>
    private void LoadMatch()
    {
        if (Context.Scenes.IsLoadPending)
        {
            return;
        }

        if (Client.OfflineMode)
        {
            Context.Scenes.LoadScene(GameScenes.Fight);
        }
        else
        {
            Client.LoadLevel(GameScenes.BeforeFight);
        }
    }

    /// <summary>The properties every join and room creation takes with it.</summary>
    private void WriteLocalPlayer()
    {
        var client = Client;
        if (client.LocalPlayer is not { } local)
        {
            return;
        }

        client.NickName = PlayerName;
        client.SetPlayerCustomProperties(local, PlayerProperties());
    }

    /// <summary>A matchmaking call the room service could not take now (not connected, or already joining): the overlay goes.</summary>
    private void NotNow(string what)
    {
        Context.Log.Warning($"cannot ask for {what} now: the room service is {Client.State}");
        loadingScreen?.SetActive(false);
    }
}
