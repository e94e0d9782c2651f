using Dohyo.Engine.Audio;

namespace Dohyo.Game.Content.Sounds;

/// <summary>
/// The few building blocks the game's sounds are made of: seeded noise, one-pole and resonant filters,
/// decays, and a clip maker that scales a sound to a set peak. Every sound is the same on every run.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Renders <paramref name="seconds"/> of a sound, sample by sample in time order, and scales it so its loudest sample is <paramref name="peak"/>.</summary>
    public static AudioClip Render(string name, float seconds, float peak, Func<double, double> wave)
    {
        var frames = (int)Math.Round(seconds * SampleRate);
        var samples = new float[frames];
        var loudest = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var value = wave((double)i / SampleRate);
            if (double.IsNaN(value) || double.IsInfinity(value))
            {
                value = 0;
            }

            samples[i] = (float)value;
            loudest = Math.Max(loudest, Math.Abs(value));
        }

        if (loudest > 0)
        {
            var gain = (float)(peak / loudest);
            for (var i = 0; i < frames; i++)
            {
                samples[i] *= gain;
            }
        }

        // a few milliseconds of fade at both ends, so no sound starts or stops with a click
        var edge = Math.Min(frames / 2, SampleRate / 400);
        for (var i = 0; i < edge; i++)
        {
            var k = (float)i / edge;
            samples[i] *= k;
            samples[frames - 1 - i] *= k;
        }

        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Exponential decay that falls to about a third every <paramref name="time"/> seconds.</summary>
    public static double Decay(double t, double time) => t < 0 ? 0 : Math.Exp(-t / time);

    /// <summary>A rise over <paramref name="attack"/> seconds, then a decay.</summary>
    public static double Hit(double t, double attack, double decay) => t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Sine of a frequency that glides from <paramref name="from"/> to <paramref name="to"/> Hz with a time constant, with its phase kept continuous by the caller's state.</summary>
    public sealed class Glide(double from, double to, double time)
    {
        private double _phase;

        public double Next(double t)
        {
            var frequency = to + ((from - to) * Math.Exp(-t / time));
            _phase += 2 * Math.PI * frequency / SampleRate;
            return Math.Sin(_phase);
        }
    }

    /// <summary>White noise from -1 to 1, the same sequence for the same seed.</summary>
    public sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return ((_state & 0xffffff) / 8388608.0) - 1.0;
        }
    }

    /// <summary>One-pole low-pass filter; the high-passed signal is the input minus its output.</summary>
    public sealed class LowPass(double cutoff)
    {
        private readonly double _k = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
        private double _y;

        public double Next(double x) => _y += (x - _y) * _k;
    }

    /// <summary>A resonant band-pass filter (two-pole), its centre settable per sample for sweeps.</summary>
    public sealed class BandPass(double centre, double q)
    {
        private double _x1;
        private double _x2;
        private double _y1;
        private double _y2;

        public double Centre { get; set; } = centre;

        public double Next(double x)
        {
            var w = 2 * Math.PI * Math.Clamp(Centre, 20, SampleRate * 0.45) / SampleRate;
            var alpha = Math.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            var y = ((alpha * x) - (alpha * _x2) + (2 * Math.Cos(w) * _y1) - ((1 - alpha) * _y2)) / a0;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
