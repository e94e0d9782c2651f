/*
 * Feeds a match values it cannot use, or cuts its connection, and checks that it neither runs on
 * half-built nor floods the log. Bad character numbers leave a fighter unspawned, so solo and
 * two-peer matches wait with nothing shown and one warning. Bad seat and health properties are
 * written through the client as a player's custom properties. The last test disconnects at chosen
 * moments of a match and expects the menu, with no extra report.
 */
using Dohyo.Engine.Core;
using Dohyo.Game.Fighters;
using Dohyo.Game.Layouts;
using Dohyo.Game.Net;

namespace Dohyo.Game.Tests.Match;

public sealed class MatchBadInputTests
{
    /// <summary>
    /// Each row spoils one of the two preferences, just beyond or further outside 0 to 5, and
    /// leaves the other valid, so the key in the error tells which one was refused.
    /// </summary>
    [Theory]
    [InlineData(7, 1, "S_Player")]
    [InlineData(-1, 1, "S_Player")]
    [InlineData(0, 6, "AI_Player")]
    [InlineData(0, -3, "AI_Player")]
    public void A_character_preference_outside_0_to_5_spawns_no_fighter_and_the_match_waits_for_ever_with_one_diagnostic(int human, int computer, string key)
    {
        using var match = SoloMatch.Start(human, computer);
        // The warning must be absent after 20 s and present after 20 + 11 = 31 s, so an ordinary
        // slow start does not set it off.
        match.Game.Advance(20);
        Assert.DoesNotContain(match.Log(LogLevel.Warning), w => w.Contains("has not registered", StringComparison.Ordinal));
        match.Game.Advance(11);

        Assert.Equal(0, match.MatchStarts);
        // The fighter with the valid preference still spawns; one failed spawn does not hold back
        // the other.
        Assert.Single(match.Game.FindAll<SumoPlayerNet>());
        Assert.False(match.Shown(match.Match.gameOverroundScreen));
        Assert.False(match.Shown(match.Match.countdownScreen));
        Assert.False(match.Match.MatchStarted);
        var errors = match.Log(LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains($"\"{key}\"", errors[0], StringComparison.Ordinal);

        // the fighter that is not there is noted once, however long the scene waits
        var missing = key == "S_Player" ? "the local user's fighter" : "the other fighter";
        Assert.Single(match.Log(LogLevel.Warning), w => w.Contains($"{missing} has not registered", StringComparison.Ordinal));
        match.Game.Advance(60);
        // Counting warnings about either fighter after another 60 s shows that the wait neither
        // repeats the message nor adds one for the fighter that is present.
        Assert.Single(match.Log(LogLevel.Warning), w => w.Contains("has not registered", StringComparison.Ordinal));
        Assert.Equal(0, match.MatchStarts);
    }

    [Theory]
    [InlineData("b", 9)]
    [InlineData("a", -2)]
    public void A_peer_whose_fighter_never_registers_keeps_both_peers_waiting_with_nothing_shown_and_one_diagnostic_each(string whose, int character)
    {
        using var match = TwoPeerMatch.Start(characterA: whose == "a" ? character : 1, characterB: whose == "b" ? character : 3);
        // From here on the checks speak of the bad and the good peer, so they hold whichever side
        // has the unusable character.
        var (bad, good) = whose == "a" ? (match.A, match.B) : (match.B, match.A);
        match.Pump(60 * 40);

        // the good peer has its own fighter and waits for the other, which the bad peer never spawned
        Assert.NotNull(good.Match.playerone);
        // On each peer playerone is its own fighter and playertwo the other's, so the single
        // spawned fighter fills playerone on the good side and playertwo on the bad side.
        Assert.Null(good.Match.playertwo);
        Assert.Null(bad.Match.playerone);
        Assert.NotNull(bad.Match.playertwo);
        foreach (var side in match.Both)
        {
            Assert.Equal(0, side.MatchStarts);
            Assert.False(side.Match.MatchStarted);
            Assert.False(side.Shown(side.Match.gameOverroundScreen) || side.Shown(side.Match.countdownScreen));
            Assert.Single(side.Log(LogLevel.Warning), w => w.Contains("has not registered", StringComparison.Ordinal));
        }

        // The preference is refused on the peer that tried to spawn from it, so the error is
        // logged there; the good peer only sees that a fighter is missing.
        Assert.Single(bad.Log(LogLevel.Error), e => e.Contains("\"S_Player\"", StringComparison.Ordinal));
        Assert.Empty(good.Log(LogLevel.Error));
        Assert.Contains(good.Log(LogLevel.Warning), w => w.Contains("the other fighter has not registered", StringComparison.Ordinal));
        Assert.Contains(bad.Log(LogLevel.Warning), w => w.Contains("the local user's fighter has not registered", StringComparison.Ordinal));
    }

    /// <summary>
    /// The type matters as well as the value: "0" and 1L are refused although they spell seat
    /// numbers, null stands for a missing seat, and 2 is an integer with no mark.
    /// </summary>
    [Theory]
    [InlineData("local", null)]
    [InlineData("local", "0")]
    [InlineData("local", 2)]
    [InlineData("bot", null)]
    [InlineData("bot", 1L)]
    public void A_seat_that_is_missing_not_an_integer_or_without_a_mark_stops_the_spawn_before_anything_is_spawned(string whose, object? seat)
    {
        using var match = SoloMatch.Start();
        match.RunUntilMatchStart();
        // The ordinary start has already spawned its objects, so the check compares with this
        // count and not with zero.
        var spawners = match.Game.FindAll<NetFighterSpawner>().Count;
        match.Game.Run(() =>
        {
            var player = whose == "local" ? match.Client.LocalPlayer! : match.Client.PlayerList.Single(p => p.IsLocalOnly);
            match.Client.SetPlayerCustomProperties(player, new Dictionary<string, object?> { [NetVocabulary.GameId] = seat });
            // Calling the spawn by hand a second time makes it read the seat that was just
            // spoiled.
            match.Match.GetComponent<GameRPCHandler>()!.AddCheracterToScene();
        });
        match.Game.Advance(1);

        Assert.Equal(spawners, match.Game.FindAll<NetFighterSpawner>().Count);
        // These two fighters come from the ordinary start; a third would mean that the call had
        // spawned one before it checked both seats.
        Assert.Equal(2, match.Game.FindAll<SumoPlayerNet>().Count);
        Assert.Single(match.Log(LogLevel.Error), e => e.Contains($"\"{NetVocabulary.GameId}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Unlike a seat, health may arrive as any type whose text is an integer: 37L reads as "37" and
    /// gives 37. "plenty" cannot be read, so the starting 100 stays.
    /// </summary>
    [Theory]
    [InlineData("plenty", 100)]
    [InlineData("42", 42)]
    [InlineData(37L, 37)]
    public void Health_is_read_through_its_text_form_and_a_value_that_is_no_integer_changes_nothing(object value, int expected)
    {
        using var match = SoloMatch.Start();
        match.RunUntilFight();
        match.Game.Run(() => match.Client.SetPlayerCustomProperties(match.Client.LocalPlayer!, new Dictionary<string, object?> { [NetVocabulary.Health] = value }));
        match.Game.Step();

        Assert.Equal(expected, match.Human.health);
        // The property belongs to the local player alone, so the computer's health must not follow
        // it.
        Assert.Equal(100, match.Computer.health);
        // The constant pattern compares the text inside the object; == on an object would compare
        // references.
        Assert.Equal(value is "plenty" ? 1 : 0, match.Log(LogLevel.Warning).Count(w => w.Contains("not an integer", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("announcement")]
    [InlineData("intro wait")]
    [InlineData("countdown")]
    [InlineData("fight")]
    [InlineData("slow motion")]
    [InlineData("round panel")]
    [InlineData("result")]
    public void A_disconnection_at_any_moment_of_the_fight_leads_to_the_menu_without_a_result_screen_or_an_error(string moment)
    {
        using var match = SoloMatch.Start();
        match.RunUntilMatchStart();
        switch (moment)
        {
            case "announcement":
                match.Game.Advance(1);
                break;
            case "intro wait":
                match.Game.Advance(5);
                break;
            case "countdown":
                match.RunUntil(() => match.Match.countdownScreen!.ActiveSelf, "the countdown", 15);
                break;
            case "fight":
                match.RunUntilFight();
                break;
            case "slow motion":
                // The disconnection comes right after the finishing blow here, before the round is
                // declared over.
                match.QuietFight();
                match.PlayerOneFinishes();
                break;
            case "round panel":
                match.QuietFight();
                match.PlayerOneFinishes();
                match.RunUntilRoundOver(1);
                break;
            default:
                // Two rounds won in a row decide the match, so this case disconnects after a
                // result has been reported.
                match.QuietFight();
                match.PlayerOneFinishes();
                match.RunUntilRoundOver(1);
                match.QuietFight();
                match.PlayerOneFinishes();
                match.RunUntil(() => match.Reports.Count > 0, "the result", 15);
                break;
        }

        // The result case already has a report, so the number is taken before the disconnection
        // and must be the same after it.
        var reports = match.Reports.Count;
        match.Game.Run(() => match.Client.Disconnect());
        match.Game.Advance(1);

        Assert.Equal(GameScenes.Menu, match.Game.ActiveSceneName);
        Assert.Equal(reports, match.Reports.Count);
        Assert.DoesNotContain(match.Log(LogLevel.Error), e => e.Contains("failed", StringComparison.Ordinal));
    }
}
