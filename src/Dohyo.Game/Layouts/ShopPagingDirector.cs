using Dohyo.Engine.Core;

namespace Dohyo.Game.Layouts;

/// <summary>
/// Pages the open shop on game time, through the five fighters and back again, one page every
/// <see cref="Seconds"/>: the shop under load for a look or a frame-rate measure.
/// </summary>
public sealed class ShopPagingDirector : Component
{
    public float Seconds = 0.5f;

    private float _next;
    private int _step = 1;

    protected override void Start() => _next = Seconds;

    protected override void Update()
    {
        _next -= Context.Time.DeltaTime;
        if (_next > 0f || Context.Objects.FindFirst<MenuPanels>() is not { Selection: { } selection } panels)
        {
            return;
        }

        _next += Seconds;
        if (selection.current + _step is < 0 or > 4)
        {
            _step = -_step;
        }

        if (_step > 0)
        {
            panels.NextFighter();
        }
        else
        {
            panels.PreviousFighter();
        }
    }
}
