using Dohyo.Engine.Core;
using Dohyo.Game.Session;

namespace Dohyo.Game.Layouts;

/// <summary>Shows an object only while a single-player match is being set up (the computer opponent's name in the waiting room).</summary>
public sealed class OfflineOnly : Component
{
    public SceneObject? Shown;

    protected override void LateUpdate()
    {
        if (Shown.IsMissing())
        {
            return;
        }

        var show = UserInfoManager.instance is { IsOffline: true };
        if (Shown.ActiveSelf != show)
        {
            Shown.SetActive(show);
        }
    }
}
