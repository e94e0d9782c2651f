using Dohyo.Engine.Animation;
using Dohyo.Game.Lobby;

namespace Dohyo.Game.Content;

/// <summary>
/// The slot-machine animation of the computer opponent's pick: while "Random" is on it lights the five portraits of
/// the row in turn, shows each one large in the opponent's frame, and reports each as it reaches it by calling
/// <c>PlayerOne</c> … <c>PlayerFive</c> on the pick. Paths are under the pick panel, which carries the animator.
/// </summary>
public static class OpponentPickClips
{
    /// <summary>Seconds each portrait stays lit.</summary>
    public const float Step = 0.11f;

    public const string Idle = "Idle";

    public const string Cycle = "Cycle";

    /// <summary>The row of portraits under the panel, one "Slot{i}" child per character with its "Lit" frame.</summary>
    public const string RowPath = "Card/Row";

    /// <summary>The picture in the opponent's frame that shows the portrait the animation stands on.</summary>
    public const string CandidatePath = "Card/Opponent/Frame/Candidate";

    /// <summary>The animation event of each portrait, in the order the animation reaches them.</summary>
    public static IReadOnlyList<string> Events { get; } =
    [
        nameof(RandomAIPlayerSelection.PlayerOne), nameof(RandomAIPlayerSelection.PlayerTwo), nameof(RandomAIPlayerSelection.PlayerThree),
        nameof(RandomAIPlayerSelection.PlayerFour), nameof(RandomAIPlayerSelection.PlayerFive),
    ];

    public static string SlotPath(int index) => $"{RowPath}/Slot{index}";

    public static string LitPath(int index) => $"{SlotPath(index)}/Lit";

    public static AnimatorController Controller { get; } = Build();

    private static AnimatorController Build()
    {
        var count = Events.Count;
        var cycle = new AnimationClipBuilder("PortraitCycle", Step * count, loop: true);
        for (var i = 0; i < count; i++)
        {
            var at = Step * i;
            for (var other = 0; other < count; other++)
            {
                cycle.SetActive(LitPath(other), at, other == i);
            }

            cycle.Picture(CandidatePath, at, SpriteCatalogue.Portrait(i));
            cycle.Event(at, Events[i]);
        }

        var builder = new AnimatorControllerBuilder("OpponentPick").AddBool(RandomAIPlayerSelection.RandomParameter);
        var layer = builder.AddLayer("Base");
        layer.AddState(Idle).AddState(Cycle, cycle.Build()).SetDefaultState(Idle);
        layer.AddTransition(Idle, Cycle).IfTrue(RandomAIPlayerSelection.RandomParameter);
        layer.AddTransition(Cycle, Idle).IfFalse(RandomAIPlayerSelection.RandomParameter);
        return builder.Build();
    }
}
