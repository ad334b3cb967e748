namespace Chiselwork.Game.Content;

/// <summary>
/// The two looping pieces, composed from a chord progression and a seeded tune. Everything is
/// written into a wrapping buffer, so notes and echoes that ring past the end sound again at the
/// start and the loop point is seamless.
/// </summary>
public static class MusicComposer
{
    /// <summary>A chord: root as a MIDI note and its intervals.</summary>
    private readonly record struct Chord(int root, int[] intervals);

    private static readonly int[] MAJOR = { 0, 4, 7 };
    private static readonly int[] MINOR = { 0, 3, 7 };
    private static readonly int[] MAJOR_SCALE = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] PENTATONIC = { 0, 2, 4, 7, 9 };

    /// <summary>Play music: light and bouncy, 100 beats a minute, sixteen bars (38.4 s) in F.</summary>
    public static SynthClip Main()
    {
        const int KEY = 53; // F3
        var chords = new[]
        {
            C(53, MAJOR), C(50, MINOR), C(46, MAJOR), C(48, MAJOR),
            C(53, MAJOR), C(50, MINOR), C(46, MAJOR), C(48, MAJOR),
            C(46, MAJOR), C(48, MAJOR), C(45, MINOR), C(50, MINOR),
            C(46, MAJOR), C(48, MAJOR), C(53, MAJOR), C(48, MAJOR),
        };
        float beat = 60f / 100f;
        var buf = new SynthBuffer(chords.Length * 4 * beat, true, true);
        var rng = new ContentRandom(9001UL);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            float t0 = bar * 4 * beat;
            foreach (int iv in chord.intervals) SynthVoices.Pad(buf, t0, SynthVoices.Midi(chord.root + 12 + iv), 4 * beat, 0.035f, iv == 4 || iv == 3 ? -0.4f : 0.4f);
            SynthVoices.Bass(buf, t0, SynthVoices.Midi(chord.root - 12), 1.5f * beat, 0.3f);
            SynthVoices.Bass(buf, t0 + 2 * beat, SynthVoices.Midi(chord.root - 12), 1.2f * beat, 0.26f);
            SynthVoices.Bass(buf, t0 + 3.5f * beat, SynthVoices.Midi(chord.root - 5), 0.5f * beat, 0.2f);
            int[] arp = { 0, 1, 2, 1, 2, 3, 2, 1 };
            for (int k = 0; k < 8; k++)
            {
                int step = arp[k];
                int note = chord.root + 12 + (step < 3 ? chord.intervals[step] : 12);
                SynthVoices.Marimba(buf, t0 + k * 0.5f * beat, SynthVoices.Midi(note), 0.45f, k % 2 == 0 ? 0.13f : 0.09f, k % 2 == 0 ? -0.35f : 0.35f);
            }
            SynthVoices.Kick(buf, t0, 0.32f);
            SynthVoices.Kick(buf, t0 + 2 * beat, 0.26f);
            for (int k = 0; k < 8; k++) SynthVoices.Shaker(buf, t0 + k * 0.5f * beat, k % 2 == 1 ? 0.07f : 0.035f, 0.5f, ref rng);
        }
        // The tune enters after four bars: two-bar phrases in the form A A' B A.
        var phraseA = Phrase(ref rng, 2, beat);
        var phraseA2 = Vary(phraseA, ref rng);
        var phraseB = Phrase(ref rng, 2, beat);
        var form = new[] { phraseA, phraseA2, phraseB, phraseA, phraseA, phraseA2 };
        for (int p = 0; p < form.Length; p++)
        {
            int bar = 4 + p * 2;
            foreach (var (time, degree, length) in form[p])
            {
                var chord = chords[bar + (int)(time / (4 * beat))];
                int note = FitToChord(KEY + 12, degree, chord);
                SynthVoices.Lead(buf, bar * 4 * beat + time, SynthVoices.Midi(note), length, 0.11f, 0.1f);
            }
        }
        for (int bar = 0; bar < chords.Length; bar += 2)
            SynthVoices.Bell(buf, bar * 4 * beat + 3.5f * beat, SynthVoices.Midi(chords[bar].root + 36), 1.2f, 0.035f, 0.6f);
        buf.Echo(beat * 0.75f, 0.32f, 0.3f);
        buf.Normalize(0.8f);
        return buf.ToClip("MusicMain");
    }

    /// <summary>Menu music: dreamy and slow, 84 beats a minute, twelve bars (34.3 s) in C.</summary>
    public static SynthClip Menu()
    {
        const int KEY = 60;
        var chords = new[]
        {
            C(57, MINOR), C(53, MAJOR), C(60, MAJOR), C(55, MAJOR),
            C(57, MINOR), C(53, MAJOR), C(60, MAJOR), C(55, MAJOR),
            C(53, MAJOR), C(55, MAJOR), C(57, MINOR), C(55, MAJOR),
        };
        float beat = 60f / 84f;
        var buf = new SynthBuffer(chords.Length * 4 * beat, true, true);
        var rng = new ContentRandom(9002UL);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            float t0 = bar * 4 * beat;
            foreach (int iv in chord.intervals) SynthVoices.Pad(buf, t0, SynthVoices.Midi(chord.root + iv), 4 * beat, 0.05f, iv == 7 ? 0.5f : -0.3f);
            SynthVoices.Bass(buf, t0, SynthVoices.Midi(chord.root - 12), 3.8f * beat, 0.25f);
            for (int k = 0; k < 8; k++)
            {
                int octave = k < 4 ? 12 : 24;
                int note = chord.root + octave + chord.intervals[k % 3];
                SynthVoices.Bell(buf, t0 + k * 0.5f * beat, SynthVoices.Midi(note), 1.1f, 0.05f, k % 2 == 0 ? -0.5f : 0.5f, 2f, 1.2f);
            }
        }
        var a = Phrase(ref rng, 2, beat, slow: true);
        var b = Phrase(ref rng, 2, beat, slow: true);
        var form = new[] { a, Vary(a, ref rng), b, a };
        for (int p = 0; p < form.Length; p++)
        {
            int bar = 4 + p * 2;
            if (bar >= chords.Length) break;
            foreach (var (time, degree, length) in form[p])
            {
                var chord = chords[Math.Min(chords.Length - 1, bar + (int)(time / (4 * beat)))];
                SynthVoices.Bell(buf, bar * 4 * beat + time, SynthVoices.Midi(FitToChord(KEY + 12, degree, chord)), length + 0.8f, 0.12f, 0.15f, 1f, 0.8f);
            }
        }
        buf.Echo(beat * 0.5f, 0.4f, 0.35f);
        buf.Normalize(0.75f);
        return buf.ToClip("MusicMenu");
    }

    private static Chord C(int root, int[] intervals) => new(root, intervals);

    /// <summary>A tune of scale degrees: (start time, degree in the pentatonic scale, length).</summary>
    private static List<(float time, int degree, float length)> Phrase(ref ContentRandom rng, int bars, float beat, bool slow = false)
    {
        var rhythms = slow
            ? new[] { new[] { 1f, 1f, 2f }, new[] { 2f, 1f, 1f }, new[] { 1.5f, 0.5f, 2f }, new[] { 4f } }
            : new[] { new[] { 1f, 0.5f, 0.5f, 1f, 1f }, new[] { 0.5f, 0.5f, 1f, 2f }, new[] { 1.5f, 0.5f, 1f, 1f }, new[] { 1f, 1f, 1f, 0.5f, 0.5f } };
        var notes = new List<(float, int, float)>();
        int degree = rng.Range(2, 6);
        for (int bar = 0; bar < bars; bar++)
        {
            var rhythm = rhythms[rng.Range(0, rhythms.Length)];
            // The phrase's last bar ends on a held note so that it breathes.
            if (bar == bars - 1) rhythm = slow ? new[] { 2f, 2f } : new[] { 1f, 1f, 2f };
            float t = bar * 4f;
            foreach (float len in rhythm)
            {
                degree = Math.Clamp(degree + rng.Range(-2, 3), 0, 9);
                notes.Add((t * beat, degree, len * beat * 0.95f));
                t += len;
            }
        }
        return notes;
    }

    private static List<(float time, int degree, float length)> Vary(List<(float time, int degree, float length)> phrase, ref ContentRandom rng)
    {
        var copy = new List<(float, int, float)>(phrase);
        for (int i = copy.Count / 2; i < copy.Count; i++)
        {
            var (time, degree, length) = copy[i];
            copy[i] = (time, Math.Clamp(degree + rng.Range(-1, 2), 0, 9), length);
        }
        return copy;
    }

    /// <summary>The pentatonic degree as a note, nudged onto a chord tone when it clashes with the chord.</summary>
    private static int FitToChord(int tonic, int degree, Chord chord)
    {
        int note = tonic + PENTATONIC[degree % 5] + 12 * (degree / 5);
        int rel = ((note - chord.root) % 12 + 12) % 12;
        foreach (int iv in chord.intervals) if (rel == iv) return note;
        // A semitone from a chord tone is a clash; move onto the tone.
        foreach (int iv in chord.intervals)
        {
            if ((rel + 1) % 12 == iv) return note + 1;
            if ((rel + 11) % 12 == iv) return note - 1;
        }
        return Array.IndexOf(MAJOR_SCALE, ((note - tonic) % 12 + 12) % 12) >= 0 ? note : note + 1;
    }
}
