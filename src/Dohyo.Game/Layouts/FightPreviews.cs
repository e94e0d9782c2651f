using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Fighters;
using Dohyo.Game.Match;
using Dohyo.Game.Session;

namespace Dohyo.Game.Layouts;

/// <summary>
/// Scenes that open the fight scene and play it straight to one of its later moments, so each can
/// be looked at and screenshotted on its own: the slow-motion slam, the round panel, the match
/// result and the winner display, the pause panel. The intro is skipped; the fight starts 9 s in,
/// the local player's punch on a nearly beaten computer begins the slam at once, the round panel
/// follows 7 s of game time later and the winner display 7 s after the result. They come after
/// the game's scenes in the desktop's build list and keep their preferences in memory.
/// </summary>
public static class FightPreviews
{
    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        Preview("Fight/Slam", FightPreviewDirector.Moment.Slam),
        Preview("Fight/RoundPanel", FightPreviewDirector.Moment.Slam),
        Preview("Fight/Result", FightPreviewDirector.Moment.MatchPoint),
        Preview("Fight/Pause", FightPreviewDirector.Moment.Pause),
        Preview("Fight/Disconnected", FightPreviewDirector.Moment.Disconnected),
    ];

    private static SceneDefinition Preview(string name, FightPreviewDirector.Moment moment) => new(name, context =>
    {
        context.Preferences = new MemoryPreferenceStore();
        context.Preferences.SetInt(PreferenceKeys.SelectedPlayer, 0);
        context.Preferences.SetInt(PreferenceKeys.AiPlayer, 1);
        GameSceneMultiplayer.Build(context);
        new SceneObject(context, "PreviewDirector").AddComponent<FightPreviewDirector>().Play = moment;
    });
}

/// <summary>Plays a previewed fight to its moment: skips the intro, and once the fight is on sets the finishing blow up.</summary>
public sealed class FightPreviewDirector : Component
{
    private bool _started;
    private bool _struck;
    private bool _answered;

    /// <summary>The counts a backend would answer the preview's registered player's report with: coins, matches, wins.</summary>
    public static readonly (int Coins, int Matches, int Wins) SampleCounts = (1250, 12, 7);

    public enum Moment
    {
        /// <summary>The player's finishing slam of round one.</summary>
        Slam,

        /// <summary>Round one already won: the slam decides the match.</summary>
        MatchPoint,

        /// <summary>The pause panel over the fight.</summary>
        Pause,

        /// <summary>The opponent leaves during the fight: the match is won by disconnection.</summary>
        Disconnected,
    }

    public Moment Play { get; set; }

    protected override void Update()
    {
        var match = Context.Objects.FindFirst<PlayerUIHandler>(includeInactive: true);

        // a preview has no backend: the report gets the answer a backend would give, so the counts show numbers
        if (!_answered && match?.roundConroller is { ReportedResults: > 0, rewardManager: { } reward })
        {
            _answered = true;
            reward.ClaimCoinsAndMoveToMainScene(SampleCounts.Coins, SampleCounts.Matches, SampleCounts.Wins);
        }

        if (match is null || match.playerone.IsMissing() || match.playertwo.IsMissing())
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            match.PlayerEntry?.SetActive(false);
            match.Entry();

            // what the countdown puts up while the intro plays, which the preview skips
            var opponent = Context.Preferences.GetInt(PreferenceKeys.AiPlayer);
            match.PlayerTwoPic?.SpriteId = match.charactersPics[opponent];
            match.playerUiInfo2.PlayerName?.Text = match.CharacterNames[opponent];
            if (Play == Moment.MatchPoint && match.roundConroller is { } rounds)
            {
                match.gameroundCounter = 1;
                rounds.playerOneWonCount = 1;
                rounds.onCheckingRoundCount();
            }
        }

        if (_struck || !match.MatchStarted || match.RoundTimer is not { isTimerRunning: true })
        {
            return;
        }

        _struck = true;
        if (match.playertwo.GetComponent<AIController>() is { } driver)
        {
            driver.Enabled = false;
            driver.ActiveAI = false;
        }

        if (Play == Moment.Pause)
        {
            match.QuitPanal?.SetActive(true);
            match.PauseGame();
            return;
        }

        if (Play == Moment.Disconnected)
        {
            // what the room service does when the other peer leaves: its fighter goes from this peer
            Destroy(match.playertwo.SceneObject);
            return;
        }

        match.playerone.Transform.Position = new Vector3(-0.45f, 0f, 0f);
        match.playertwo.Transform.Position = new Vector3(0.45f, 0f, 0f);
        match.playertwo.health = 1;
        match.OnClickPunchButton();
    }
}
