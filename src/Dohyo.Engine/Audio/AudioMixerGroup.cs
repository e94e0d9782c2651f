namespace Dohyo.Engine.Audio;

/// <summary>A bus of a mixer that sources play into; its volume is a parameter of the mixer in decibels.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The exposed mixer parameter that sets this group's volume in dB; null for a fixed <see cref="VolumeDb"/>.</summary>
    public string? VolumeParameter { get; set; }

    public float VolumeDb { get; set; }

    public bool Mute { get; set; }

    /// <summary>The linear gain a sound of this group gets, through every parent group.</summary>
    public float Gain
    {
        get
        {
            var gain = 1f;
            for (var group = this; group is not null; group = group.Parent)
            {
                if (group.Mute)
                {
                    return 0f;
                }

                var db = group.VolumeParameter is { } parameter && group.Mixer.GetFloat(parameter, out var value) ? value : group.VolumeDb;
                gain *= AudioMixer.DecibelsToGain(db);
            }

            return gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
