using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>A ring of dots that brighten one after the other while the overlay is up; real time, so it turns also when the game is paused.</summary>
public sealed class LoadingSpinner : Component
{
    public Picture[] Dots = [];

    /// <summary>Seconds for one turn.</summary>
    public float Period = 1.1f;

    public UiColor Color = UiColor.White;

    private float _phase;

    protected override void OnEnable() => _phase = 0f;

    protected override void Update()
    {
        if (Dots.Length == 0)
        {
            return;
        }

        _phase = (_phase + (Context.Time.UnscaledDeltaTime / Period)) % 1f;
        var lead = _phase * Dots.Length;
        for (var i = 0; i < Dots.Length; i++)
        {
            // how far this dot trails the lit one, 0 (lit now) to 1 (a full turn behind)
            var behind = ((lead - i) % Dots.Length + Dots.Length) % Dots.Length / Dots.Length;
            Dots[i].Color = Color.WithAlpha(0.2f + (0.8f * (1f - behind)));
        }
    }
}
