using Dohyo.Engine.Core;

namespace Dohyo.Game.Layouts;

/// <summary>Keeps another object shown exactly while this one is: the shop's pedestal and its camera draw only while the shop is open.</summary>
public sealed class ActiveWith : Component
{
    public SceneObject? Follower;

    protected override void OnEnable() => Follower?.SetActive(true);

    protected override void OnDisable()
    {
        if (!Follower.IsMissing())
        {
            Follower.SetActive(false);
        }
    }
}
