using Dohyo.Engine.Audio;

namespace Dohyo.Game.Content.MenuAudio;

/// <summary>
/// What the menu's sounds are made of: plucked strings built from decaying harmonics, drums from falling sines
/// and noise, all mixed into a buffer. A buffer that loops takes what rings past its end back at its start, so
/// the loop's two ends meet without a seam. Every sound is the same on every run.
/// </summary>
internal sealed class MenuSynth
{
    public const int SampleRate = 44100;

    private readonly float[] _mix;
    private readonly bool _wraps;
    private uint _noise = 0x9E3779B9u;

    public MenuSynth(double seconds, bool wraps)
    {
        _mix = new float[(int)Math.Round(seconds * SampleRate)];
        _wraps = wraps;
    }

    public int Length => _mix.Length;

    /// <summary>The frequency of a note by its number in semitones from A4 (440 Hz).</summary>
    public static double Frequency(int semitonesFromA4) => 440.0 * Math.Pow(2.0, semitonesFromA4 / 12.0);

    /// <summary>
    /// A plucked string: <paramref name="harmonics"/> partials whose strength falls with their number, the upper
    /// ones dying faster, a quick attack and a pitch that settles from a touch sharp, as a plucked koto string does.
    /// </summary>
    public void Pluck(double at, double frequency, double seconds, double level, int harmonics, double brightness, double decay)
    {
        var start = (int)Math.Round(at * SampleRate);
        var count = (int)(seconds * SampleRate);
        Span<double> amplitude = stackalloc double[harmonics];
        Span<double> fall = stackalloc double[harmonics];
        for (var k = 0; k < harmonics; k++)
        {
            var n = k + 1;

            // plucked a fifth of the way along the string, which thins the fifth harmonic
            amplitude[k] = Math.Pow(n, -brightness) * Math.Abs(Math.Sin(Math.PI * n * 0.2)) * level;
            fall[k] = Math.Exp(-(1.0 + (0.45 * k)) / (decay * SampleRate));
        }

        var phase = 0.0;
        var bend = 0.012;
        var bendFall = Math.Exp(-30.0 / SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            phase += 2.0 * Math.PI * frequency * (1.0 + bend) / SampleRate;
            bend *= bendFall;

            // the partials are powers of the fundamental's turn, so they stay exact multiples of it
            var (s1, c1) = Math.SinCos(phase);
            double re = 1.0, im = 0.0, sample = 0.0;
            for (var k = 0; k < harmonics; k++)
            {
                var r = (re * c1) - (im * s1);
                im = (re * s1) + (im * c1);
                re = r;
                sample += im * amplitude[k];
                amplitude[k] *= fall[k];
            }

            // a quick attack, and the very end let go gently, so a note cut by its length does not click
            var attack = Math.Min(1.0, t * 400.0);
            var release = Math.Min(1.0, (count - i) / (0.02 * SampleRate));
            Add(start + i, sample * attack * release);
        }
    }

    /// <summary>A soft held tone: a few sines that swell in and fade out over the note.</summary>
    public void Pad(double at, double frequency, double seconds, double level)
    {
        var start = (int)Math.Round(at * SampleRate);
        var count = (int)(seconds * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var envelope = Math.Min(1.0, t / 0.5) * Math.Min(1.0, (seconds - t) / 0.8);
            var (s1, c1) = Math.SinCos(2.0 * Math.PI * frequency * t);

            // the second and third harmonics from the first: sin 2x = 2 sin x cos x, sin 3x = sin x (3 - 4 sin² x)
            var tone = s1 + (0.3 * 2.0 * s1 * c1) + (0.12 * s1 * (3.0 - (4.0 * s1 * s1)));
            Add(start + i, tone * envelope * level);
        }
    }

    /// <summary>The big drum's centre: a thump whose pitch falls, with the stick's slap on top.</summary>
    public void Don(double at, double level)
    {
        var start = (int)Math.Round(at * SampleRate);
        var count = (int)(0.7 * SampleRate);
        var phase = 0.0;
        var low = 0.0;
        double sweep = 70.0, body = 1.0, slap = 1.6;
        var sweepFall = Math.Exp(-22.0 / SampleRate);
        var bodyFall = Math.Exp(-1.0 / (0.22 * SampleRate));
        var slapFall = Math.Exp(-1.0 / (0.025 * SampleRate));
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            phase += 2.0 * Math.PI * (58.0 + sweep) / SampleRate;
            low += (Noise() - low) * 0.08;
            Add(start + i, ((Math.Sin(phase) * body) + (low * slap)) * Math.Min(1.0, t * 800.0) * level);
            sweep *= sweepFall;
            body *= bodyFall;
            slap *= slapFall;
        }
    }

    /// <summary>The drum's rim: a short dry click.</summary>
    public void Ka(double at, double level)
    {
        var start = (int)Math.Round(at * SampleRate);
        var count = (int)(0.09 * SampleRate);
        var previous = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var noise = Noise();
            var high = noise - previous;
            previous = noise;
            var tone = Math.Sin(2.0 * Math.PI * 920.0 * t);
            Add(start + i, ((high * 0.5) + tone) * Math.Exp(-t / 0.018) * Math.Min(1.0, t * 2000.0) * level);
        }
    }

    /// <summary>A struck metal bell: partials at the ratios of a small chime, each with its own decay.</summary>
    public void Chime(double at, double frequency, double seconds, double level)
    {
        var start = (int)Math.Round(at * SampleRate);
        var count = (int)(seconds * SampleRate);
        ReadOnlySpan<double> ratios = [1.0, 2.76, 5.4, 8.93];
        ReadOnlySpan<double> gains = [1.0, 0.45, 0.25, 0.12];
        ReadOnlySpan<double> decays = [0.28, 0.14, 0.07, 0.04];
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var sample = 0.0;
            for (var k = 0; k < ratios.Length; k++)
            {
                sample += Math.Sin(2.0 * Math.PI * frequency * ratios[k] * t) * gains[k] * Math.Exp(-t / decays[k]);
            }

            var release = Math.Min(1.0, (count - i) / (0.01 * SampleRate));
            Add(start + i, sample * Math.Min(1.0, t * 3000.0) * release * level);
        }
    }

    /// <summary>The mix scaled so its loudest sample is <paramref name="peak"/>, as a clip.</summary>
    public AudioClip Render(string name, float peak)
    {
        var loudest = 0f;
        foreach (var sample in _mix)
        {
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        }

        var samples = (float[])_mix.Clone();
        if (loudest > 0f)
        {
            var gain = peak / loudest;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }

        return new AudioClip(name, samples, SampleRate);
    }

    private void Add(int index, double value)
    {
        if (_wraps)
        {
            index %= _mix.Length;
        }
        else if (index >= _mix.Length)
        {
            return;
        }

        _mix[index] += (float)value;
    }

    private double Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return ((_noise & 0xffff) / 32768.0) - 1.0;
    }
}
