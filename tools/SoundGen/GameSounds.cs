/*
 * Renders the gameplay clips from fixed recipes that take no input and share no state. Each recipe
 * opens a Signal of a set length in seconds, mixes notes and noise bursts into it at given start
 * times, applies any whole-mix effect such as a filter, saturation or echo, and calls Synth.Finish
 * last. In check mode Program compares a fresh render with the stored clip, so a changed number or
 * order of noise draws can call for regenerating the clips.
 */
using Ringspire.SoundGen.Dsp;
using static Ringspire.SoundGen.Dsp.Envelopes;

namespace Ringspire.SoundGen;

/// <summary>The level's sounds: shots and hits are short and punchy, the win and fail cues are little tunes.</summary>
public static class GameSounds
{
    /// <summary>A soft "pew" for each ball fired.</summary>
    public static Signal Shot()
    {
        var s = new Signal(0.17);
        var noise = new Noise(21);
        Synth.Note(s, 0, 0.16, Synth.Glide(1100, 320, 0.12), Waves.Square, Percussive(0.002, 0.045), 0.45);
        Synth.Note(s, 0, 0.12, Synth.Glide(220, 110, 0.1), Waves.Sine, Percussive(0.001, 0.04), 0.45);
        Synth.NoiseBurst(s, 0, 0.03, noise, Percussive(0.0005, 0.008), 0.18, new Biquad(Biquad.Kind.BandPass, 3000, 0.9));
        // Filters everything mixed so far, so the notes must come first. The cutoff falls by equal
        // ratios: 5000 Hz at 0 s, about 2450 at 0.06 s, and 1200 from 0.12 s on, where Min holds
        // it.
        new Biquad(Biquad.Kind.LowPass, 5000).Process(s, t => 5000 * Math.Pow(1200.0 / 5000, Math.Min(1, t / 0.12)));
        Synth.Finish(s, -5);
        return s;
    }

    /// <summary>A block knocked out: a woody knock with a short snap.</summary>
    public static Signal BlockHit()
    {
        var s = new Signal(0.2);
        var noise = new Noise(22);
        Synth.Note(s, 0, 0.2, Synth.Glide(270, 140, 0.04), Waves.Sine, Percussive(0.001, 0.05), 1.0);
        Synth.Note(s, 0, 0.1, 540, Waves.SoftTriangle, Percussive(0.001, 0.018), 0.25);
        Synth.NoiseBurst(s, 0, 0.08, noise, Percussive(0.0005, 0.022), 0.6, new Biquad(Biquad.Kind.BandPass, 1800, 1.2));
        Synth.Finish(s, -4);
        return s;
    }

    /// <summary>A ball striking a ring: a heavy thud with a dull metallic clank.</summary>
    public static Signal RingHit()
    {
        var s = new Signal(0.4);
        var noise = new Noise(23);
        Synth.Note(s, 0, 0.4, Synth.Glide(120, 48, 0.15), Waves.Sine, Percussive(0.002, 0.11), 1.0);
        Synth.NoiseBurst(s, 0, 0.2, noise, Percussive(0.001, 0.045), 0.5, new Biquad(Biquad.Kind.LowPass, 600));
        Synth.Note(s, 0, 0.3, 410, Waves.Sine, Percussive(0.001, 0.06), 0.12);
        Synth.Note(s, 0, 0.3, 587, Waves.Sine, Percussive(0.001, 0.05), 0.09);
        // Works on the sum of the layers above; a Note moved below this line would stay
        // unsaturated.
        Synth.Saturate(s, 1.8);
        Synth.Finish(s, -3);
        return s;
    }

    /// <summary>The treasure bursting: a crash that darkens, a thump, and sparkles scattering.</summary>
    public static Signal TreasureBreak()
    {
        var s = new Signal(1.0);
        var noise = new Noise(24);
        // The cutoff falls tenfold: 8000 Hz at the start, about 2530 at 0.25 s, and 800 from 0.5 s
        // on.
        Synth.NoiseBurst(s, 0, 0.9, noise, Percussive(0.002, 0.17), 0.7, new Biquad(Biquad.Kind.LowPass, 8000),
            t => 8000 * Math.Pow(800.0 / 8000, Math.Min(1, t / 0.5)));
        Synth.Note(s, 0, 0.5, Synth.Glide(150, 60, 0.1), Waves.Sine, Percussive(0.002, 0.08), 0.8);
        int[] sparkles = [91, 93, 96, 98, 100, 103];
        var bell = Waves.Partials((1, 1.0), (2.01, 0.25));
        for (var i = 0; i < 7; i++)
        {
            // Draws from the noise object the burst was given, first for the time, then for the
            // pitch. With Unit between 0 and 1 the start is at most 0.5 s, so the 0.45 s note ends
            // inside the clip.
            var at = 0.05 + 0.45 * noise.Unit();
            Synth.Note(s, at, 0.45, Pitch.Hz(noise.Pick(sparkles)), bell, Percussive(0.001, 0.11), 0.22);
        }
        Synth.Echo(s, 0.11, 0.2, 0.25);
        Synth.Finish(s, -3);
        return s;
    }

    /// <summary>A bright rising arpeggio that lands on a held major chord.</summary>
    public static Signal Win()
    {
        var s = new Signal(2.1);
        var bell = Waves.Partials((1, 1.0), (2, 0.3), (3, 0.1));
        int[] arpeggio = [72, 76, 79, 84];
        for (var i = 0; i < arpeggio.Length; i++)
            Synth.Note(s, i * 0.11, 0.6, Pitch.Hz(arpeggio[i]), bell, Percussive(0.002, 0.22), 0.55);
        int[] chord = [72, 76, 79, 84, 88];
        foreach (var note in chord)
        {
            var hz = Pitch.Hz(note);
            // The chord enters 0.15 s after the last arpeggio note starts and ends at 2.08 s, just
            // inside the 2.1 s clip.
            Synth.Note(s, 0.48, 1.6, Synth.Vibrato(hz, 5, 0.004, 0.3), Waves.SoftTriangle, Adsr(0.01, 0.3, 0.4, 0.55, 1.0), 0.2);
            Synth.Note(s, 0.48, 1.6, Synth.Vibrato(hz, 5, 0.004, 0.3), Waves.Sine, Adsr(0.01, 0.3, 0.4, 0.55, 1.0), 0.2);
        }
        Synth.Note(s, 0.5, 0.6, Pitch.Hz(91), Waves.Sine, Percussive(0.001, 0.15), 0.2);
        Synth.Note(s, 0.62, 0.6, Pitch.Hz(96), Waves.Sine, Percussive(0.001, 0.15), 0.16);
        Synth.Echo(s, 0.15, 0.25, 0.25);
        Synth.Finish(s, -3);
        return s;
    }

    /// <summary>A soft "wah-wah" falling by semitones, the last note held with a wobble.</summary>
    public static Signal Fail()
    {
        var s = new Signal(1.35);
        var voice = Waves.Saw;
        int[] steps = [Pitch.G4, Pitch.G4 - 1, Pitch.F4];
        for (var i = 0; i < steps.Length; i++)
        {
            var hz = Pitch.Hz(steps[i]);
            // Notes start every 0.25 s but last 0.3 s, so neighbours overlap by 0.05 s. Each gets
            // its own filter, since a biquad carries state from sample to sample.
            Synth.Note(s, i * 0.25, 0.3, hz, voice, Adsr(0.015, 0.08, 0.7, 0.06, 0.2), 0.35, new Biquad(Biquad.Kind.LowPass, 1400));
            Synth.Note(s, i * 0.25, 0.3, hz / 2, Waves.Sine, Adsr(0.015, 0.08, 0.7, 0.06, 0.2), 0.25);
        }
        var last = Pitch.Hz(Pitch.E4);
        // The factor is 1 up to 0.45 s and the power also starts from 1, so the pitch does not
        // jump. At 0.6 s it is 0.94^0.75, about 0.955, nearly a semitone down.
        Func<double, double> sag = t => Synth.Vibrato(last, 6, 0.015, 0.1)(t) * (t > 0.45 ? Math.Pow(0.94, (t - 0.45) / 0.2) : 1);
        Synth.Note(s, 0.75, 0.6, sag, voice, Adsr(0.015, 0.1, 0.75, 0.15, 0.45), 0.35, new Biquad(Biquad.Kind.LowPass, 1200));
        Synth.Note(s, 0.75, 0.6, t => sag(t) / 2, Waves.Sine, Adsr(0.015, 0.1, 0.75, 0.15, 0.45), 0.25);
        Synth.Finish(s, -4);
        return s;
    }
}
