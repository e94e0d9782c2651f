using Dohyo.Engine.Core;

namespace Dohyo.Game.Layouts;

/// <summary>
/// Hides other objects exactly while this one is shown: a full-screen view puts the hall behind it (its camera and
/// models) away, so the frame is spent on what the player looks at.
/// </summary>
public sealed class HidesWhileShown : Component
{
    public IReadOnlyList<SceneObject> Hidden = [];

    protected override void OnEnable() => Show(false);

    protected override void OnDisable() => Show(true);

    private void Show(bool shown)
    {
        foreach (var other in Hidden)
        {
            if (!other.IsMissing())
            {
                other.SetActive(shown);
            }
        }
    }
}
