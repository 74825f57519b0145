using Ringspire.SoundGen.Dsp;
using static Ringspire.SoundGen.Dsp.Envelopes;

namespace Ringspire.SoundGen;

/// <summary>
/// The home and level music: twenty seconds of a calm I–vi–IV–V progression at 96 beats a minute
/// (eight bars), a soft pad, a plucked arpeggio, a round bass and a faint shaker. Everything is
/// added into the signal circularly and the effects run round the seam, so it loops seamlessly.
/// </summary>
public static class BackgroundLoop
{
    private const double Beat = 60.0 / 96;
    private const double Bar = Beat * 4;
    private const double ChordLength = Bar * 2;

    private static readonly int[][] s_padChords =
    [
        [60, 64, 67, 71], // C major 7
        [57, 60, 64, 67], // A minor 7
        [53, 57, 60, 64], // F major 7
        [55, 59, 62, 64], // G 6
    ];

    private static readonly int[][] s_arpeggios =
    [
        [72, 76, 79, 83],
        [69, 72, 76, 79],
        [65, 69, 72, 76],
        [67, 71, 74, 76],
    ];

    private static readonly int[] s_roots = [48, 45, 41, 43];

    // Chord-tone index per eighth note; -1 rests. The second bar of each chord thins out to breathe.
    private static readonly int[] s_firstBar = [0, 1, 2, 3, 2, 1, 2, 1];
    private static readonly int[] s_secondBar = [0, -1, 2, 1, 3, -1, 2, -1];

    public static Signal Render()
    {
        var s = new Signal(ChordLength * s_padChords.Length, loop: true);
        var noise = new Noise(31);
        var pluck = Waves.Partials((1, 1.0), (2, 0.2), (3, 0.05));
        for (var c = 0; c < s_padChords.Length; c++)
        {
            var at = c * ChordLength;
            AddPad(s, at, s_padChords[c]);
            AddBass(s, at, s_roots[c]);
            for (var bar = 0; bar < 2; bar++)
            {
                var pattern = bar == 0 ? s_firstBar : s_secondBar;
                for (var e = 0; e < pattern.Length; e++)
                {
                    var start = at + bar * Bar + e * Beat / 2;
                    var velocity = 0.8 + 0.2 * noise.Unit();
                    if (pattern[e] >= 0)
                        Synth.Note(s, start, 1.4, Pitch.Hz(s_arpeggios[c][pattern[e]]), pluck, Percussive(0.003, 0.3), 0.16 * velocity);
                    if (e % 2 == 1)
                        Synth.NoiseBurst(s, start, 0.1, noise, Percussive(0.001, 0.018), 0.05 * velocity, new Biquad(Biquad.Kind.HighPass, 6500));
                }
            }
        }
        new Biquad(Biquad.Kind.LowPass, 6000).Process(s);
        Synth.Echo(s, Beat * 0.75, 0.3, 0.2);
        Synth.Finish(s, -6);
        return s;
    }

    private static void AddPad(Signal s, double at, int[] chord)
    {
        const double release = 1.4;
        foreach (var note in chord)
        {
            var hz = Pitch.Hz(note);
            var envelope = Adsr(0.9, 0.5, 0.8, release, ChordLength);
            var filter = new Biquad(Biquad.Kind.LowPass, 1800);
            Synth.Note(s, at, ChordLength + release, hz * 1.002, Waves.Sine, envelope, 0.07);
            Synth.Note(s, at, ChordLength + release, hz * 0.998, Waves.Sine, envelope, 0.07);
            Synth.Note(s, at, ChordLength + release, hz, Waves.SoftTriangle, envelope, 0.04, filter);
        }
    }

    private static void AddBass(Signal s, double at, int root)
    {
        double[] offsets = [0, Bar / 2, Bar, Bar * 1.5];
        int[] notes = [root, root + 7, root, root + 12];
        for (var i = 0; i < offsets.Length; i++)
        {
            var hz = Pitch.Hz(notes[i]);
            var envelope = Adsr(0.02, 0.3, 0.6, 0.25, Bar / 2 - 0.1);
            Synth.Note(s, at + offsets[i], Bar / 2 + 0.3, hz, Waves.Sine, envelope, 0.3);
            Synth.Note(s, at + offsets[i], Bar / 2 + 0.3, hz, Waves.SoftTriangle, envelope, 0.06);
        }
    }
}
