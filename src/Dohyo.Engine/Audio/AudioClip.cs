/*
 * Holds PCM sound and generates it from a function of time. Generate fills an interleaved array
 * and hands it to the constructor, which checks the layout; Silence goes through Generate with a
 * constant zero. Frames and Length are worked out from the array on each read, so they cannot
 * drift from the samples.
 */
namespace Dohyo.Engine.Audio;

/// <summary>A sound as PCM samples from -1 to 1, channels interleaved. Immutable once made.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 8);
        // Each frame needs one sample for every channel: 7 samples in 2 channels are refused,
        // while an empty array passes and gives a Length of 0.
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        }

        Name = name;
        // The array is kept without a copy, so the caller hands it over here.
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>A clip of <paramref name="seconds"/> whose samples come from a function of time (seconds), the same on every channel, clamped to -1..1.</summary>
    public static AudioClip Generate(string name, float seconds, Func<double, float> wave, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(wave);
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        // Rounding keeps a frame that float error would cut: 0.01f times 44100 is just under 441,
        // which a plain cast would make 440.
        var frames = (int)Math.Round(seconds * (double)sampleRate);
        var samples = new float[frames * channels];
        for (var frame = 0; frame < frames; frame++)
        {
            var value = wave((double)frame / sampleRate);
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
            for (var channel = 0; channel < channels; channel++)
            {
                // Stereo frame 3 fills indexes 6 and 7.
                samples[(frame * channels) + channel] = value;
            }
        }

        return new AudioClip(name, samples, sampleRate, channels);
    }

    public static AudioClip Silence(string name, float seconds, int sampleRate = 44100) => Generate(name, seconds, _ => 0f, sampleRate);

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
