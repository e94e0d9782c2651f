using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;

namespace Dohyo.Engine.Tests.Physics;

/// <summary>Records the trigger reports its object receives as "enter:name" and "exit:name".</summary>
internal sealed class TriggerProbe : Component
{
    public List<string> Calls { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"enter:{other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Calls.Add($"exit:{other.Name}");
}
