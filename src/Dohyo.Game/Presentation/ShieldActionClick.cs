using Dohyo.Engine.Core;
using Dohyo.Game.Match;

namespace Dohyo.Game.Presentation;

/// <summary>The shield button's adapter: its press holds the shield up and its release lets it down, through the match controller.</summary>
public sealed class ShieldActionClick : Component
{
    public PlayerUIHandler? playerUIhander { get; set; }

    protected override void Start() => playerUIhander = Context.Objects.FindFirst<PlayerUIHandler>();

    public void OnShieldClick() => playerUIhander?.OnClickShieldButton();

    public void OnShieldUnselected() => playerUIhander?.OnClickShildRelese();
}
