using Dohyo.Engine.Audio;

namespace Dohyo.Game.Content.MenuAudio;

/// <summary>
/// The menu's music: eight bars at 84 beats a minute in the bright pentatonic "yo" scale on D (D E G A B), a koto
/// melody over a low plucked accompaniment, a soft held chord and a quiet taiko pulse. One clip of exactly eight
/// bars that loops on the beat: whatever rings past its end sounds again at its start.
/// </summary>
public static class MenuMusic
{
    public const double BeatsPerMinute = 84;

    public const int Bars = 8;

    /// <summary>The melody in eighth notes, a bar per group: a note name with its octave, '-' holds the note before, '.' rests.</summary>
    public static readonly IReadOnlyList<string> Melody =
    [
        "A4 - B4 A4 G4 - E4 -",
        "D4 - E4 G4 A4 - - -",
        "B4 - D5 B4 A4 - G4 A4",
        "E4 - - - D4 - - .",
        "D5 - E5 D5 B4 - A4 -",
        "G4 A4 B4 - A4 - G4 -",
        "E4 - G4 A4 B4 - A4 G4",
        "E4 - D4 - - - . .",
    ];

    /// <summary>The root of each bar's chord, under the melody: the accompaniment plucks root, fifth, octave and fifth.</summary>
    public static readonly IReadOnlyList<string> Roots = ["D3", "D3", "G2", "A2", "D3", "G2", "E3", "A2"];

    private static readonly Lazy<AudioClip> LoopClip = new(Make);

    /// <summary>Seconds of one beat.</summary>
    public static double Beat => 60.0 / BeatsPerMinute;

    /// <summary>Length of the loop: eight bars of four beats.</summary>
    public static float LoopSeconds => (float)(Bars * 4 * Beat);

    /// <summary>The loop, made on first use.</summary>
    public static AudioClip Loop => LoopClip.Value;

    /// <summary>Semitones from A4 of a note name such as "D4", "B4" or "A2".</summary>
    public static int Semitones(string note)
    {
        ArgumentException.ThrowIfNullOrEmpty(note);
        var step = note[0] switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new ArgumentException($"'{note}' is not a note name", nameof(note)),
        };
        var octave = note[^1] - '0';
        if (note.Length != 2 || octave is < 0 or > 8)
        {
            throw new ArgumentException($"'{note}' is not a note name", nameof(note));
        }

        return step + ((octave - 4) * 12);
    }

    private static AudioClip Make()
    {
        var synth = new MenuSynth(LoopSeconds, wraps: true);
        var eighth = Beat / 2;
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * 4 * Beat;
            var steps = Melody[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var i = 0; i < steps.Length; i++)
            {
                if (steps[i] is "-" or ".")
                {
                    continue;
                }

                // a note rings on through its holds, and a little past them as a string does
                var held = 1;
                while (i + held < steps.Length && steps[i + held] == "-")
                {
                    held++;
                }

                var frequency = MenuSynth.Frequency(Semitones(steps[i]));
                synth.Pluck(barStart + (i * eighth), frequency, (held * eighth) + 0.9, 0.34, harmonics: 10, brightness: 0.9, decay: 0.9);
            }

            var root = Semitones(Roots[bar]);
            int[] broken = [root, root + 7, root + 12, root + 7];
            for (var beat = 0; beat < 4; beat++)
            {
                synth.Pluck(barStart + (beat * Beat), MenuSynth.Frequency(broken[beat]), Beat + 0.6, beat == 0 ? 0.24 : 0.17, harmonics: 6, brightness: 1.4, decay: 0.7);
            }

            // the held chord: root and fifth, low and soft, swelling over the bar into the next
            synth.Pad(barStart, MenuSynth.Frequency(root), (4 * Beat) + 0.6, 0.05);
            synth.Pad(barStart, MenuSynth.Frequency(root + 7), (4 * Beat) + 0.6, 0.035);

            // the taiko: strong on one, softer on three, the rim on the last off-beat; a double stroke closes each half
            synth.Don(barStart, 0.42);
            synth.Don(barStart + (2 * Beat), 0.28);
            synth.Ka(barStart + (3.5 * Beat), 0.09);
            if (bar % 4 == 3)
            {
                synth.Don(barStart + (3 * Beat), 0.24);
                synth.Don(barStart + (3.5 * Beat), 0.3);
            }
        }

        return synth.Render("menu-music", 0.8f);
    }
}
