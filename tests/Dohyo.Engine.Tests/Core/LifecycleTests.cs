using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = [];

        public string Id { get; set; } = "";

        protected internal override void Awake() => Calls.Add($"{Id}.Awake");

        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");

        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");

        protected internal override void Start() => Calls.Add($"{Id}.Start");

        protected internal override void Update() => Calls.Add($"{Id}.Update");

        protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");

        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    [Fact]
    public void Smoke_scene_objects_wake_start_update_and_late_update_in_order()
    {
        Recorder.Calls.Clear();
        using var context = new GameContext();
        context.Scenes.Register("one", ctx =>
        {
            new SceneObject("a").AddComponent<Recorder>().Id = "a";
            new SceneObject("b").AddComponent<Recorder>().Id = "b";
        });
        context.Scenes.LoadScene("one");
        context.Scenes.ApplyPendingLoad();
        context.Step(1f / 60f);
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            Recorder.Calls);
    }
}
