using Dohyo.Engine.Core;

namespace Dohyo.Game.Layouts;

/// <summary>On a play screen: while it is shown, the screens below it are covered (see <see cref="CoveredScreen"/>).</summary>
public sealed class ScreenCover : Component
{
    public IReadOnlyList<CoveredScreen> Below = [];

    protected override void OnEnable()
    {
        foreach (var screen in Below)
        {
            if (!screen.IsMissing())
            {
                screen.Cover(this);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var screen in Below)
        {
            if (!screen.IsMissing())
            {
                screen.Uncover(this);
            }
        }
    }
}
