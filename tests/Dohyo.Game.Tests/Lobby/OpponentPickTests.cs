using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;
using Dohyo.Game.Lobby;
using Dohyo.Game.Session;

namespace Dohyo.Game.Tests.Lobby;

public sealed class OpponentPickTests
{
    public static TheoryData<float, int, (float At, int Index)[], int, float> Picks => new()
    {
        // the animation never reported a portrait: the first character
        { 1.5f, 4, [], 0, 1.5f },
        { 4.3f, 4, [(1f, 2)], 2, 4.3f },

        // on the player's own character when the wait ends: 0.4 s more, once, and whatever is on then
        { 2f, 2, [(1f, 2)], 2, 2.4f },
        { 2f, 2, [(1f, 2), (2.2f, 3)], 3, 2.4f },
        { 4.3f, 1, [(4f, 1), (4.5f, 4)], 4, 4.7f },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void The_pick_waits_its_drawn_time_and_a_little_more_on_the_players_own_character_then_keeps_the_portrait_the_animation_reported_last(
        float wait, int own, (float At, int Index)[] reports, int opponent, float ends)
    {
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(null, "wakanohana", character: own);
        var pick = me.Game.Find<RandomAIPlayerSelection>(includeInactive: true)!;
        var draws = new PickRandom(wait);
        me.Game.Context.Random = draws;

        // an animation that reports the portraits at the table's times, so the pick's own rules are what is seen
        me.Game.Run(() => pick.Anim!.Controller = Reporting(reports));
        var start = me.Game.Elapsed;
        me.Play(LobbyManager.SinglePlayerMode);
        table.RunUntil(() => !me.Shown(me.Lobby.AI_RandomSelection), 6, "the end of the pick");
        var took = me.Game.Elapsed - start;

        Assert.Equal([(RandomAIPlayerSelection.ShortestPick, RandomAIPlayerSelection.LongestPick)], draws.RealDraws);
        Assert.InRange(took, ends, ends + (2.5 / 60));
        Assert.Equal(opponent, pick.AIPlayerIndex);
        Assert.Equal(opponent, me.Game.Context.Preferences.GetInt(PreferenceKeys.AiPlayer));
        Assert.False(pick.Anim!.Enabled);
        Assert.False(pick.Anim.GetBool(RandomAIPlayerSelection.RandomParameter));

        // the single-player flow started after the pick was kept, so the match reads the new opponent
        Assert.True(me.Waiting);
        Assert.Equal(SpriteCatalogue.Portrait(opponent), me.Lobby.roomPlayers[1].pic!.SpriteId);
    }

    [Fact]
    public void The_cycling_animation_lights_the_portraits_in_turn_and_reports_each_as_it_shows_it_and_stops_on_the_opponent()
    {
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(null, "chiyonofuji", character: 3);
        var pick = me.Game.Find<RandomAIPlayerSelection>(includeInactive: true)!;
        me.Game.Context.Random = new PickRandom(RandomAIPlayerSelection.LongestPick);
        var panel = me.Lobby.AI_RandomSelection!;
        Picture Candidate() => panel.Transform.Find(OpponentPickClips.CandidatePath)!.SceneObject.GetComponent<Picture>()!;
        int[] Lit() => [.. Enumerable.Range(0, 5).Where(i => panel.Transform.Find(OpponentPickClips.LitPath(i))!.SceneObject.ActiveSelf)];

        me.Play(LobbyManager.SinglePlayerMode);
        Assert.Equal(SpriteCatalogue.Portrait(3), pick.PlayerOnePic!.SpriteId);
        table.Step();
        var reported = new List<int>();
        table.RunUntil(() => !me.Shown(panel), 6, "the end of the pick", () =>
        {
            if (reported.Count == 0 || reported[^1] != pick.AIPlayerIndex)
            {
                reported.Add(pick.AIPlayerIndex);
            }

            if (me.Shown(panel))
            {
                // what the animation shows is the portrait it reported
                Assert.Equal([pick.AIPlayerIndex], Lit());
                Assert.Equal(SpriteCatalogue.Portrait(pick.AIPlayerIndex), Candidate().SpriteId);
            }
        });

        // one portrait after the other, round and round, 0.11 s each: the 4.3 s (or 4.7 s) pass about eight rounds
        Assert.InRange(reported.Count, 36, 45);
        Assert.All(reported.Zip(reported.Skip(1)), p => Assert.Equal((p.First + 1) % 5, p.Second));
        Assert.Equal(pick.AIPlayerIndex, me.Game.Context.Preferences.GetInt(PreferenceKeys.AiPlayer));
        Assert.Equal([pick.AIPlayerIndex], Lit());
    }

    [Fact]
    public void The_slide_in_pieces_ease_to_their_place_a_tenth_of_the_way_each_frame_and_are_back_at_their_start_once_hidden()
    {
        using var table = LobbyTable.Lockstep();
        var me = table.Seat(null, "kotooshu");
        var slides = me.Game.FindAll<PlayerSelectionAnimation>(includeInactive: true);
        Assert.Equal(2, slides.Count);
        var piece = slides[0];
        var rect = piece.GetComponent<UiRect>()!;
        var from = new System.Numerics.Vector2(piece.initialPosition.X, piece.initialPosition.Y);
        var to = new System.Numerics.Vector2(piece.finalPosition.X, piece.finalPosition.Y);
        Assert.Equal(from, rect.AnchoredPosition);

        me.Play(LobbyManager.SinglePlayerMode);
        var gap = (to - from).Length();
        for (var frame = 1; frame <= 3; frame++)
        {
            table.Step();
            Assert.Equal(gap * MathF.Pow(0.9f, frame), (to - rect.AnchoredPosition).Length(), 2);
        }

        table.RunUntil(() => !me.Shown(me.Lobby.AI_RandomSelection), 6, "the end of the pick");
        Assert.Equal(from, rect.AnchoredPosition);
    }

    /// <summary>A controller whose looping clip reports the given portraits at the given seconds and nothing else.</summary>
    private static AnimatorController Reporting((float At, int Index)[] reports)
    {
        var clip = new AnimationClipBuilder("Reports", 20f, loop: false);
        foreach (var (at, index) in reports)
        {
            clip.Event(at, OpponentPickClips.Events[index]);
        }

        var builder = new AnimatorControllerBuilder("Reports").AddBool(RandomAIPlayerSelection.RandomParameter);
        var layer = builder.AddLayer("Base");
        layer.AddState("Idle").AddState("Cycle", clip.Build()).SetDefaultState("Idle");
        layer.AddTransition("Idle", "Cycle").IfTrue(RandomAIPlayerSelection.RandomParameter);
        return builder.Build();
    }

    /// <summary>The game's random source with the pick's wait drawn as given; every real draw is noted.</summary>
    private sealed class PickRandom(float wait) : RandomSource(3)
    {
        public List<(float, float)> RealDraws { get; } = [];

        public override float Range(float min, float max)
        {
            RealDraws.Add((min, max));
            return wait;
        }
    }
}
