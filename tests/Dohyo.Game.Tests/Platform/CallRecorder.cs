using Dohyo.Engine.Core;

namespace Dohyo.Game.Tests.Platform;

/// <summary>Remote-call targets that note what reached them.</summary>
internal sealed class CallRecorder : Component
{
    public List<string> Calls { get; } = [];

    public void MatchStart() => Calls.Add("MatchStart");

    public void Hit(int damage, string by) => Calls.Add($"Hit {damage} {by}");
}
