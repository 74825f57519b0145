using Ringspire.SoundGen.Dsp;
using static Ringspire.SoundGen.Dsp.Envelopes;

namespace Ringspire.SoundGen;

/// <summary>The interface sounds: light, short and high, so they sit above the music.</summary>
public static class UiSounds
{
    /// <summary>A crisp tick for any tap.</summary>
    public static Signal Click()
    {
        var s = new Signal(0.06);
        var noise = new Noise(11);
        Synth.Note(s, 0, 0.05, Synth.Glide(2400, 1700, 0.012), Waves.Sine, Percussive(0.0008, 0.009), 0.6);
        Synth.Note(s, 0, 0.05, 1250, Waves.SoftTriangle, Percussive(0.0005, 0.014), 0.35);
        Synth.NoiseBurst(s, 0, 0.02, noise, Percussive(0.0003, 0.0035), 0.3, new Biquad(Biquad.Kind.HighPass, 3200));
        Synth.Finish(s, -6);
        return s;
    }

    /// <summary>A rounder pop for a button being pressed in.</summary>
    public static Signal Button()
    {
        var s = new Signal(0.13);
        var noise = new Noise(12);
        Synth.Note(s, 0, 0.12, Synth.Glide(720, 380, 0.06), Waves.Sine, Percussive(0.002, 0.035), 1.0);
        Synth.Note(s, 0, 0.06, Synth.Glide(1440, 760, 0.06), Waves.Sine, Percussive(0.001, 0.014), 0.25);
        Synth.NoiseBurst(s, 0, 0.02, noise, Percussive(0.0005, 0.006), 0.2, new Biquad(Biquad.Kind.LowPass, 2000));
        Synth.Finish(s, -4);
        return s;
    }

    /// <summary>
    /// One second of soft charging hum with eight ticks. Every partial and the tremolo fit a whole
    /// number of cycles into the second, so the clip also loops without a seam.
    /// </summary>
    public static Signal LongPress()
    {
        var s = new Signal(1.0, loop: true);
        var hum = Waves.Partials((1, 1.0), (1.5, 0.45), (2, 0.2));
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Signal.Rate;
            var tremolo = 0.65 + 0.35 * Math.Cos(2 * Math.PI * 8 * t);
            s.Add(i, hum(330 * t, 0) * tremolo * 0.35);
        }
        for (var tick = 0; tick < 8; tick++)
            Synth.Note(s, tick * 0.125, 0.1, 1320, Waves.Sine, Percussive(0.001, 0.018), 0.5);
        new Biquad(Biquad.Kind.LowPass, 3500).Process(s);
        Synth.Finish(s, -9);
        return s;
    }

    /// <summary>Coins landing: two bright notes a fourth apart with a little shimmer.</summary>
    public static Signal Reward()
    {
        var s = new Signal(0.75);
        var coin = Waves.Partials((1, 1.0), (2, 0.3), (3, 0.12));
        Synth.Note(s, 0, 0.12, Pitch.Hz(83), coin, Percussive(0.001, 0.05), 0.7);
        Synth.Note(s, 0.08, 0.6, Pitch.Hz(88), coin, Percussive(0.001, 0.16), 0.9);
        Synth.Note(s, 0.08, 0.45, Pitch.Hz(100), Waves.Sine, Percussive(0.003, 0.1), 0.15);
        Synth.Note(s, 0.08, 0.6, Pitch.Hz(88), Waves.Square, Percussive(0.001, 0.05), 0.08, new Biquad(Biquad.Kind.LowPass, 4000));
        Synth.Echo(s, 0.09, 0.25, 0.3);
        Synth.Finish(s, -4);
        return s;
    }

    /// <summary>A mallet note for one puzzle piece; pieces climb a pentatonic scale by index.</summary>
    public static Signal PuzzlePiece(int index)
    {
        int[] scale = [84, 86, 88, 91, 93];
        var note = scale[index % scale.Length] + 12 * (index / scale.Length);
        var s = new Signal(0.4);
        var mallet = Waves.Partials((1, 1.0), (4, 0.18), (10, 0.04));
        Synth.Note(s, 0, 0.4, Pitch.Hz(note), mallet, Percussive(0.001, 0.09), 1.0);
        Synth.Note(s, 0, 0.05, Pitch.Hz(note) * 4, Waves.Sine, Percussive(0.0005, 0.008), 0.2);
        Synth.Finish(s, -5);
        return s;
    }
}
