using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Economy;

/// <summary>
/// The glow round the day slot that may be claimed now: while enabled it breathes (its picture's alpha rises and
/// falls on game time); disabled, the glow is gone.
/// </summary>
public sealed class SlotHighlight : Component
{
    /// <summary>Breaths per second.</summary>
    public float Rate = 0.8f;

    public float MinAlpha = 0.25f;

    public float MaxAlpha = 0.95f;

    private Picture? _glow;
    private float _phase;

    private Picture? Glow => _glow ??= GetComponent<Picture>();

    /// <summary>A highlight the layout left off shows no glow from the first frame.</summary>
    protected override void Awake()
    {
        if (!Enabled && Glow is { } glow)
        {
            glow.Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        _phase = 0f;
        if (Glow is { } glow)
        {
            glow.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        if (Glow is { } glow)
        {
            glow.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (Glow is not { } glow)
        {
            return;
        }

        _phase = (_phase + (Context.Time.DeltaTime * Rate)) % 1f;
        var wave = 0.5f - (0.5f * MathF.Cos(_phase * MathF.Tau));
        glow.Color = glow.Color.WithAlpha(MinAlpha + ((MaxAlpha - MinAlpha) * wave));
    }
}
