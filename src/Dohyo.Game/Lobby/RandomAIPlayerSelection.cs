using System.Collections;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Ui;
using Dohyo.Game.Session;

namespace Dohyo.Game.Lobby;

/// <summary>
/// The pick of the computer opponent before a single-player match: a slot-machine animation runs over the five
/// portraits, reporting each one as it reaches it, and stops after a random time; the portrait it reported last is
/// the opponent. The pick is kept in the preferences for the match, put on the waiting screen, and hands over to
/// the lobby's single-player start.
/// </summary>
public sealed class RandomAIPlayerSelection : Component
{
    /// <summary>The animator boolean that runs the cycling animation.</summary>
    public const string RandomParameter = "Random";

    /// <summary>Shortest and longest wait before the animation stops, in seconds (both included).</summary>
    public const float ShortestPick = 1.5f;

    public const float LongestPick = 4.3f;

    /// <summary>The extra wait when the animation stands on the player's own character.</summary>
    public const float OwnCharacterDelay = 0.4f;

    /// <summary>The portrait-cycling animation.</summary>
    public Animator? Anim;

    /// <summary>The character whose portrait the animation shows now, 0 to 4.</summary>
    public int AIPlayerIndex;

    /// <summary>The player's own character.</summary>
    public int PlayerOneIndex;

    /// <summary>The menu's lobby, found at creation.</summary>
    public LobbyManager? lobbyManager;

    /// <summary>The pick panel, hidden when the pick ends.</summary>
    public SceneObject? AI_Random_Selection;

    /// <summary>The portrait of each character.</summary>
    public string[] PlayersPics = [];

    /// <summary>The name of each character.</summary>
    public string[] charactersName = [];

    /// <summary>The player's portrait in the pick panel.</summary>
    public Picture? PlayerOnePic;

    /// <summary>The player's portrait on the waiting screen.</summary>
    public Picture? WaitingScreenPlayer1Pic;

    /// <summary>The opponent's portrait on the waiting screen.</summary>
    public Picture? WaitingScreenPlayer2Pic;

    /// <summary>The opponent's name on the waiting screen.</summary>
    public Label? AIplayerName;

    /// <summary>The back control, hidden while the pick runs.</summary>
    public SceneObject? backButton;

    /// <summary>Starts the cycling animation and the routine that stops it.</summary>
    public void RandomAISelector()
    {
        if (Anim is { } anim)
        {
            // the last pick switched the animator off to hold its portrait; a new pick runs it again
            anim.Enabled = true;
            anim.SetBool(RandomParameter, true);
        }

        StartRoutine(wairForRandomAnim());
    }

    /// <summary>Animation event: the first portrait.</summary>
    public void PlayerOne() => AIPlayerIndex = 0;

    public void PlayerTwo() => AIPlayerIndex = 1;

    public void PlayerThree() => AIPlayerIndex = 2;

    public void PlayerFour() => AIPlayerIndex = 3;

    public void PlayerFive() => AIPlayerIndex = 4;

    /// <summary>Keeps the pick for the match.</summary>
    public void PlayerSelection() => Context.Preferences.SetInt(PreferenceKeys.AiPlayer, AIPlayerIndex);

    /// <summary>The pick routine: a random wait, a little more on the player's own character, then the pick is kept and handed over.</summary>
    public IEnumerator wairForRandomAnim()
    {
        backButton?.SetActive(false);
        yield return Wait.Seconds(Context.Random.Range(ShortestPick, LongestPick));
        if (AIPlayerIndex == PlayerOneIndex)
        {
            yield return Wait.Seconds(OwnCharacterDelay);
        }

        if (Anim is { } anim)
        {
            anim.SetBool(RandomParameter, false);
            anim.Enabled = false;
        }

        backButton?.SetActive(true);
        PlayerSelection();
        yield return Wait.EndOfFrame;
        AI_Random_Selection?.SetActive(false);
        if (Portrait(AIPlayerIndex) is { } opponent)
        {
            WaitingScreenPlayer2Pic?.SpriteId = opponent;
        }

        if (lobbyManager is { } lobby && !lobby.IsMissing())
        {
            lobby.OnClickSinglePlayer();
        }
        else
        {
            Context.Log.Error("the opponent is picked but there is no lobby to start single player");
        }

        AIplayerName?.Text = (uint)AIPlayerIndex < (uint)charactersName.Length ? charactersName[AIPlayerIndex] : "";
    }

    protected override void Awake()
    {
        lobbyManager = Context.Objects.FindFirst<LobbyManager>(includeInactive: true);
        PlayerOneIndex = Context.Preferences.GetInt(PreferenceKeys.SelectedPlayer);
        if (Portrait(PlayerOneIndex) is { } own)
        {
            PlayerOnePic?.SpriteId = own;
            WaitingScreenPlayer1Pic?.SpriteId = own;
        }
    }

    protected override void OnEnable()
    {
        AIPlayerIndex = 0;
        RandomAISelector();
        backButton?.SetActive(false);
    }

    /// <summary>A character's portrait; none for an index the panel has no portrait of (a damaged preference).</summary>
    private string? Portrait(int index) => (uint)index < (uint)PlayersPics.Length ? PlayersPics[index] : null;
}
