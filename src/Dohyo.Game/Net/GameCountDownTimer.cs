using Dohyo.Engine.Core;

namespace Dohyo.Game.Net;

/// <summary>A component of the fight scene without behaviour: its start and its frames do nothing.</summary>
public sealed class GameCountDownTimer : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
