using Dohyo.Engine.Core;

namespace Dohyo.Game.Layouts;

/// <summary>Shows one object exactly while another is hidden: the daily reward's card takes the panel's place once the panel goes.</summary>
public sealed class ShownWhileHidden : Component
{
    public SceneObject? Watched;

    public SceneObject? Shown;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Watched.IsMissing() || Shown.IsMissing())
        {
            return;
        }

        var show = !Watched.ActiveSelf;
        if (Shown.ActiveSelf != show)
        {
            Shown.SetActive(show);
        }
    }
}
