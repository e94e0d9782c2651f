using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Game.Fighters;
using Dohyo.Game.Net;
using Dohyo.Game.Presentation;

namespace Dohyo.Game.Match;

/// <summary>
/// The match controller of the fight scene: it knows the two fighters (player one is always the
/// local user's, player two the other peer's or the computer's), holds the match HUD and the
/// action bar, and turns the action buttons into the hub's events.
/// </summary>
public sealed partial class PlayerUIHandler : Component
{
    /// <summary>Player one: the local user's fighter.</summary>
    public SumoPlayer? playerone { get; set; }

    /// <summary>Player two: the other peer's fighter or the computer opponent.</summary>
    public SumoPlayer? playertwo { get; set; }

    public PlayerUIinfo playerUiInfo1;

    public PlayerUIinfo playerUiInfo2;

    public GameManagerMultiplayer? managerMultiplayer { get; set; }

    /// <summary>The fight is on: the action buttons act only while it is true.</summary>
    public bool MatchStarted { get; set; }

    /// <summary>The input blocker: a full-screen object that swallows touches.</summary>
    public SceneObject? doNotPressButton { get; set; }

    public SceneObject? punchButton { get; set; }

    public SceneObject? kickButton { get; set; }

    public SceneObject? grabButton { get; set; }

    public SceneObject? grabpunchButton { get; set; }

    public SceneObject? shieldButton { get; set; }

    public SceneObject? grabAndThrowButton { get; set; }

    /// <summary>The overhead camera.</summary>
    public SceneObject? upperCamera { get; set; }

    /// <summary>Player two is the computer opponent.</summary>
    public bool isPlayerTwoIsSystem { get; set; }

    /// <summary>Distance between the two fighters, measured after every frame.</summary>
    public float distance { get; set; }

    /// <summary>Character portraits by character index 0 to 4 (sprite ids).</summary>
    public string[] charactersPics { get; set; } = [];

    /// <summary>The round timer has run out in this round.</summary>
    public bool TimeOver { get; set; }

    /// <summary>The local user holds the shield button.</summary>
    public bool ShildIsActive { get; set; }

    /// <summary>Slow motion.</summary>
    public TimeManager? tm { get; set; }

    protected override void Awake() => upperCamera?.SetActive(false);

    /// <summary>
    /// A fighter has been created: the computer and the other peer's fighter become player two,
    /// the local user's fighter player one, whose events drive the action bar. Once both are
    /// known the master client starts the match.
    /// </summary>
    public void RegisterPlayers(SumoPlayer player)
    {
        if (player.isAI)
        {
            playertwo = player;
            isPlayerTwoIsSystem = true;
        }
        else if (player.isMyPlayer)
        {
            player.OnShowUIAfterGrab += ShowUIAfterGrab;
            player.OnShowDefaultUI += ShowDefaultUI;
            player.OnShowUpperShot_Camera += ShowUpperCamera;
            player.OnShowGrabAndThrowUI += ShowGrabAndThrowUI;
            playerone = player;
            playerUiInfo1.PlayerName?.Text = player.myPlayerName;
        }
        else
        {
            playertwo = player;
            playerUiInfo2.PlayerName?.Text = player.myPlayerName;
            if ((uint)player.characterId < (uint)charactersPics.Length)
            {
                playerUiInfo2.PlayerProfilePic?.SpriteId = charactersPics[player.characterId];
            }
        }

        if (!playerone.IsMissing() && !playertwo.IsMissing())
        {
            managerMultiplayer?.SendRPCToMatchStart();
        }
    }

    protected override void LateUpdate()
    {
        if (playerone.IsMissing() || playertwo.IsMissing())
        {
            return;
        }

        distance = Vector3.Distance(playerone.Transform.Position, playertwo.Transform.Position);
        if (distance > 1.2f)
        {
            kickButton?.SetActive(true);
        }
    }
}
