using Dohyo.Engine.Audio;
using static Dohyo.Game.Content.Sounds.Synth;

namespace Dohyo.Game.Content.Sounds;

/// <summary>
/// The match's music, played on drums as the hall would hear it: a two-bar taiko phrase at 120 beats a
/// minute that loops, and the sharp clack of the wooden clappers that calls the wrestlers up.
/// </summary>
public static class MatchMusic
{
    public const double BeatsPerMinute = 120;

    /// <summary>The phrase, in eighth notes: 'D' the drum's centre (don), 'k' its rim (ka), '.' a rest.</summary>
    public const string Phrase = "D.D.DDk.D.DkD.kk";

    /// <summary>Round one's phrase: slow and spare while the wrestlers size each other up.</summary>
    public const string RoundOnePhrase = "D...D.k.D...DkD.";

    /// <summary>The final round's phrase: every eighth struck.</summary>
    public const string FinalPhrase = "DkDkDDkDDkDkDDkk";

    private static readonly Lazy<AudioClip> TaikoClip = new(() => Render("taiko", PhraseSeconds, 0.9f, MakeTaiko(Phrase, BeatsPerMinute)));
    private static readonly Lazy<AudioClip> RoundOneClip = new(() => Render("taiko round one", Seconds(RoundOnePhrase, 104), 0.8f, MakeTaiko(RoundOnePhrase, 104)));
    private static readonly Lazy<AudioClip> FinalClip = new(() => Render("taiko final round", Seconds(FinalPhrase, 144), 0.9f, MakeTaiko(FinalPhrase, 144)));
    private static readonly Lazy<AudioClip> ClappersClip = new(() => Render("clappers", 0.5f, 0.85f, MakeClappers()));

    /// <summary>Length of one pass of the phrase: 16 eighth notes.</summary>
    public static float PhraseSeconds => (float)(Phrase.Length * 30.0 / BeatsPerMinute);

    /// <summary>The taiko phrase, one pass long, so it loops on the beat.</summary>
    public static AudioClip Taiko => TaikoClip.Value;

    /// <summary>Round one's drums: the phrase slowed and thinned, one pass long.</summary>
    public static AudioClip RoundOne => RoundOneClip.Value;

    /// <summary>The final round's drums: faster and every eighth struck, one pass long.</summary>
    public static AudioClip FinalRound => FinalClip.Value;

    /// <summary>Two strikes of the wooden clappers.</summary>
    public static AudioClip Clappers => ClappersClip.Value;

    private static float Seconds(string phrase, double beatsPerMinute) => (float)(phrase.Length * 30.0 / beatsPerMinute);

    private static Func<double, double> MakeTaiko(string phrase, double beatsPerMinute)
    {
        var step = 30.0 / beatsPerMinute;
        var hits = new List<(double At, char Kind)>();
        for (var i = 0; i < phrase.Length; i++)
        {
            if (phrase[i] != '.')
            {
                hits.Add((i * step, phrase[i]));
            }
        }

        var noise = new Noise(0x7A1C0u);
        var skin = new LowPass(1200);
        var rim = new BandPass(2400, 6);
        var wood = new BandPass(1100, 12);
        var phases = new double[hits.Count];
        return t =>
        {
            var sum = 0.0;
            var n = noise.Next();
            var thud = skin.Next(n);
            var click = rim.Next(n);
            var knock = wood.Next(n);
            for (var h = 0; h < hits.Count; h++)
            {
                var since = t - hits[h].At;
                if (since < 0 || since > 0.9)
                {
                    continue;
                }

                if (hits[h].Kind == 'D')
                {
                    // the drumhead: a low tone falling from its strike pitch, with the slap of the stick on top
                    var frequency = 72 + (60 * Math.Exp(-since / 0.03));
                    phases[h] += 2 * Math.PI * frequency / SampleRate;
                    sum += (Math.Sin(phases[h]) * Hit(since, 0.003, 0.32)) + (thud * Decay(since, 0.02) * 0.8);
                }
                else
                {
                    // the rim: a dry, bright knock of wood that cuts through the drum's ringing
                    sum += ((click * 16) + (knock * 10)) * Decay(since, 0.03);
                }
            }

            return sum;
        };
    }

    private static Func<double, double> MakeClappers()
    {
        var noise = new Noise(0xC1A9u);
        var woodA = new BandPass(2100, 18);
        var woodB = new BandPass(3300, 14);
        return t =>
        {
            var n = noise.Next();
            var first = Decay(t, 0.018);
            var second = Decay(t - 0.22, 0.018);
            var strike = first + second;
            return ((woodA.Next(n) * 1.2) + woodB.Next(n)) * strike * 4;
        };
    }
}
