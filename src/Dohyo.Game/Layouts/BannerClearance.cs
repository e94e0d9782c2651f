using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Layouts;

/// <summary>
/// Keeps a group of bottom-corner controls (the fight's joystick and action buttons) clear of a banner ad at the
/// bottom of the screen: on a wide screen the banner sits between the corners and nothing moves; on a squarer or
/// taller one, where it would lie over a control, the whole group rises above it. The group's object fills its
/// parent, and its children are the controls.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>Room left between the banner's top and the lowest control, in screen pixels.</summary>
    public float Gap = 10f;

    private readonly List<SceneObject> _banners = [];
    private UiRect? _group;

    /// <summary>How far the controls stand raised now, in canvas units.</summary>
    public float Lift { get; private set; }

    protected override void Awake() => _group = GetComponent<UiRect>();

    protected override void LateUpdate()
    {
        if (_group is null || _group.Canvas is not { } canvas)
        {
            return;
        }

        var scale = canvas.ScaleFactor;
        var lifted = Lift * scale;
        var needed = 0f;
        _banners.Clear();
        Context.Platform().Ads.CollectBannerViews(_banners);
        foreach (var banner in _banners)
        {
            if (banner.GetComponent<UiRect>() is not { } bannerRect)
            {
                continue;
            }

            var ad = bannerRect.ScreenRect;
            if (ad.Bottom < canvas.ScreenSize.Y * 0.5f)
            {
                continue; // a banner at the top is not in the way of the bottom corners
            }

            var controls = Transform.Children;
            for (var i = 0; i < controls.Count; i++)
            {
                if (!controls[i].SceneObject.ActiveSelf || controls[i].SceneObject.GetComponent<UiRect>() is not { } rect)
                {
                    continue;
                }

                // where the control stands unraised
                var at = rect.ScreenRect;
                var bottom = at.Bottom + lifted;
                if (at.Right > ad.X && at.X < ad.Right && bottom > ad.Y - Gap)
                {
                    needed = MathF.Max(needed, bottom - (ad.Y - Gap));
                }
            }
        }

        var lift = scale > 0f ? needed / scale : 0f;
        if (MathF.Abs(lift - Lift) < 0.5f)
        {
            return;
        }

        Lift = lift;
        _group.AnchoredPosition = new Vector2(_group.AnchoredPosition.X, -lift);
    }
}
