/*
 * Records lifecycle hooks as text so that tests can compare their exact order across several
 * components. The tests hand one list to all the components they add; without that, each instance
 * writes to a list of its own.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared list, as "id.Hook".</summary>
internal class CallLog : Component
{
    public List<string> Calls { get; set; } = [];

    /// <summary>
    /// Set together with the list before attaching, since Awake can run inside AddComponent and
    /// reads both at that moment.
    /// </summary>
    public string Id { get; set; } = "";

    protected internal override void Awake() => Calls.Add($"{Id}.Awake");

    protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");

    protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");

    protected internal override void Start() => Calls.Add($"{Id}.Start");

    protected internal override void Update() => Calls.Add($"{Id}.Update");

    protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");

    protected internal override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");

    protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
}
