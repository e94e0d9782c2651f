using Dohyo.Engine.Audio;

namespace Dohyo.Game.Content.MenuAudio;

/// <summary>The menu's sound effects: the soft wooden tock of a button and the bright two-note chime of coins.</summary>
public static class MenuSounds
{
    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);
    private static readonly Lazy<AudioClip> CoinClip = new(MakeCoin);

    /// <summary>A button pressed: a short, dry knock of wood, under a tenth of a second.</summary>
    public static AudioClip Click => ClickClip.Value;

    /// <summary>Coins gained: two quick chimes, B5 then E6, ringing out for half a second.</summary>
    public static AudioClip Coin => CoinClip.Value;

    private static AudioClip MakeClick()
    {
        var synth = new MenuSynth(0.1, wraps: false);
        synth.Ka(0, 1.0);
        synth.Pluck(0, 1244.5, 0.07, 0.6, harmonics: 3, brightness: 1.2, decay: 0.02);
        return synth.Render("click", 0.7f);
    }

    private static AudioClip MakeCoin()
    {
        var synth = new MenuSynth(0.6, wraps: false);
        synth.Chime(0, MenuSynth.Frequency(MenuMusic.Semitones("B5")), 0.6, 0.8);
        synth.Chime(0.085, MenuSynth.Frequency(MenuMusic.Semitones("E6")), 0.515, 1.0);
        return synth.Render("coin", 0.75f);
    }
}
