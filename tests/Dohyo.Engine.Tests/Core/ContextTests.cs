/*
 * Checks how a game context becomes current, how it nests, how it keeps static-looking state apart
 * and how it takes work from other threads. Entering returns a scope whose disposal brings back
 * the context that was current before. The nested Hub imitates game code with static members, each
 * backed by a ContextStatic that resolves against the current context on every access.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Core;

public class ContextTests
{
    [Fact]
    public void A_context_static_holds_one_value_per_context()
    {
        using var first = new GameContext();
        using var second = new GameContext();
        using (first.Enter())
        {
            Hub.instance = "first";
            // The handler reads Punches when it is raised, so it counts in whichever context is
            // current then.
            Hub.OnPunch += () => Hub.Punches++;
        }

        using (second.Enter())
        {
            Assert.Null(Hub.instance);
            Hub.Raise(); // no handler here: nothing happens
            Assert.Equal(0, Hub.Punches);
        }

        using (first.Enter())
        {
            // The value and the handler survive leaving and re-entering, because they belong to
            // the context and not to the scope.
            Assert.Equal("first", Hub.instance);
            Hub.Raise();
            Assert.Equal(1, Hub.Punches);
        }
    }

    [Fact]
    public void Without_a_current_context_the_failure_says_what_to_do()
    {
        // No context has been entered here, and a scene object needs one to register with.
        var error = Assert.Throws<InvalidOperationException>(() => new SceneObject("orphan"));
        Assert.Contains("context", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Entering_nests_and_restores_the_previous_context()
    {
        using var outer = new GameContext();
        using var inner = new GameContext();
        using (outer.Enter())
        {
            using (inner.Enter())
            {
                Assert.Same(inner, GameContext.Current);
            }

            Assert.Same(outer, GameContext.Current);
        }

        Assert.Null(GameContext.CurrentOrNull);
    }

    [Fact]
    public void A_posted_action_runs_on_the_stepping_thread_before_the_next_updates()
    {
        using var context = new GameContext();
        int? ranOn = null;
        var worker = new Thread(() => context.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Joining ensures the action has been posted, so the null check below shows that posting
        // alone does not run it on the worker.
        worker.Join();
        Assert.Null(ranOn);
        context.Step(0.016f);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    private static class Hub
    {
        /// <summary>
        /// The static fields are shared by all contexts; only the values behind them differ,
        /// starting at null or zero.
        /// </summary>
        private static readonly ContextStatic<string?> _instance = new();
        private static readonly ContextStatic<Action?> _onPunch = new();
        private static readonly ContextStatic<int> _punches = new();

#pragma warning disable IDE1006 // the spelling game code relies on
        public static string? instance
        {
            get => _instance.Value;
            set => _instance.Value = value;
        }
#pragma warning restore IDE1006

        public static int Punches
        {
            get => _punches.Value;
            set => _punches.Value = value;
        }

        public static event Action? OnPunch
        {
            add => _onPunch.Value += value;
            remove => _onPunch.Value -= value;
        }

        /// <summary>
        /// With no subscriber in the current context the delegate is null and the call does
        /// nothing.
        /// </summary>
        public static void Raise() => _onPunch.Value?.Invoke();
    }
}
