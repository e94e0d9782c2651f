/*
 * Gives animator tests a ready context holding one object with an animator and an event probe,
 * built around the controller they pass in. The context is entered only while the object is built;
 * after that Step advances it directly, and tests read state from the animator and results from
 * Calls and Errors. Animation events reach the probe's public methods, which all go through
 * Record.
 */
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Animation;

/// <summary>A context with one animated object whose probe records the animation events it receives.</summary>
internal sealed class AnimatorRig : IDisposable
{
    public AnimatorRig(AnimatorController controller, string name = "fighter")
    {
        Context = new GameContext();
        Context.Time.MaximumDeltaTime = 100f;
        using (Context.Enter())
        {
            Object = new SceneObject(name);
            Probe = Object.AddComponent<EventProbe>();
            Animator = Object.AddComponent<Animator>();
            Animator.Controller = controller;
        }
    }

    public GameContext Context { get; }

    public SceneObject Object { get; }

    public EventProbe Probe { get; }

    public Animator Animator { get; }

    public List<string> Calls => Probe.Calls;

    public IEnumerable<string> Errors => Context.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Step(float seconds, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Context.Step(seconds);
        }
    }

    public void Dispose() => Context.Dispose();

    /// <summary>Records every animation event it receives as "Name" or "Name:argument".</summary>
    internal sealed class EventProbe : Component
    {
        public List<string> Calls { get; } = [];

        public Action<string>? OnCall { get; set; }

        /// <summary>
        /// An event finds its method by name, so these names must match the function names used in
        /// the clips; an event "Mid" ends up in Mid().
        /// </summary>
        public void Hit() => Record("Hit");

        public void Start1() => Record("Start1");

        public void End1() => Record("End1");

        public void Mid() => Record("Mid");

        public void Say(string text) => Record($"Say:{text}");

        public void Amount(float value) => Record($"Amount:{value}");

        public void Count(int value) => Record($"Count:{value}");

        private void Record(string call)
        {
            // Stored before the callback runs, so a handler already finds its own call at the end
            // of the list.
            Calls.Add(call);
            OnCall?.Invoke(call);
        }
    }
}
