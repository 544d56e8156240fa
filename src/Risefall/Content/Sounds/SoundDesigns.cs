namespace Risefall.Content.Sounds;

/// <summary>The recipes of the game's sounds. Effects peak at -3 dBFS; the music sits well below them.</summary>
internal static class SoundDesigns
{
    public const double EffectPeakDb = -3;
    public const double MusicPeakDb = -10;

    /// <summary>Base notes of the ten combo chimes: a major pentatonic climbing from C5.</summary>
    private static readonly int[] ComboNotes = [72, 74, 76, 79, 81, 84, 86, 88, 91, 93];

    public static int ComboCount => ComboNotes.Length;

    /// <summary>A soft rounded pop.</summary>
    public static byte[] Button()
    {
        var s = new Synth(0.16);
        s.Glide(0, 520, 980, 0.035, 0.9, 0.002, 0.045, 0.16);
        s.Partial(0, 1960, 0.12, 0.001, 0.012, 0.05);
        return s.ToPcm(EffectPeakDb);
    }

    /// <summary>A short woody knock, as a block settles into place.</summary>
    public static byte[] BlockPlace()
    {
        var s = new Synth(0.26);
        s.Glide(0, 190, 118, 0.06, 1.0, 0.002, 0.07, 0.26);
        s.Partial(0, 540, 0.28, 0.001, 0.03, 0.12);
        s.Noise(0, 0.5, 300, 2400, 0.001, 0.018, 0.08, 11);
        return s.ToPcm(EffectPeakDb);
    }

    /// <summary>A gentle falling two-note boop: nothing moved.</summary>
    public static byte[] BlockMiss()
    {
        var s = new Synth(0.36);
        s.Glide(0, 392, 330, 0.05, 0.7, 0.004, 0.09, 0.16);
        s.Glide(0.11, 294, 247, 0.06, 0.7, 0.004, 0.12, 0.25);
        s.LowPass(2500);
        // Quieter than the knock of a real move.
        return s.ToPcm(EffectPeakDb - 2);
    }

    /// <summary>A bright glassy crunch.</summary>
    public static byte[] BlockBroken()
    {
        var s = new Synth(0.4);
        s.Noise(0, 0.9, 1200, 7000, 0.001, 0.06, 0.3, 23);
        s.Noise(0, 0.5, 150, 900, 0.001, 0.04, 0.15, 29);
        s.Partial(0.005, 1760, 0.25, 0.001, 0.09, 0.35);
        s.Partial(0.012, 2637, 0.18, 0.001, 0.07, 0.3);
        s.Partial(0.02, 3520, 0.12, 0.001, 0.05, 0.25);
        return s.ToPcm(EffectPeakDb);
    }

    /// <summary>A round, soft boom with a rumble tail.</summary>
    public static byte[] Explosion()
    {
        var s = new Synth(1.0);
        s.Glide(0, 110, 38, 0.25, 1.0, 0.003, 0.22, 0.8);
        s.Noise(0, 0.9, 40, 900, 0.004, 0.28, 1.0, 37);
        s.Noise(0, 0.35, 1500, 6000, 0.001, 0.04, 0.15, 41);
        s.LowPass(4000);
        return s.ToPcm(EffectPeakDb);
    }

    /// <summary>A falling minor arpeggio that settles on a soft low chord.</summary>
    public static byte[] GameOver()
    {
        var s = new Synth(2.4);
        int[] fall = [79, 75, 72, 67];
        for (var i = 0; i < fall.Length; i++)
        {
            s.Bell(i * 0.2, Synth.Note(fall[i]), 0.5, 0.5, 1.0);
        }
        foreach (var n in new[] { 48, 55, 60, 63 })
        {
            s.Pad(0.8, Synth.Note(n), 0.22, 0.08, 0.5, 1.0);
        }
        s.LowPass(5000);
        return s.ToPcm(EffectPeakDb);
    }

    /// <summary>A two-note chime; each combo is a step higher than the last.</summary>
    public static byte[] Combo(int index)
    {
        var f = Synth.Note(ComboNotes[Math.Clamp(index, 0, ComboNotes.Length - 1)]);
        var s = new Synth(0.7);
        s.Bell(0, f, 0.55, 0.22, 0.5);
        s.Bell(0.07, f * 1.25, 0.5, 0.28, 0.6);
        s.Partial(0.07, f * 4, 0.05, 0.002, 0.05, 0.2);
        return s.ToPcm(EffectPeakDb);
    }

    public const double Bpm = 92;
    public const int Bars = 16;

    public static double MusicLength => Bars * 4 * 60 / Bpm;

    /// <summary>
    /// The background loop: warm pad chords, a soft bass and a quiet electric-piano arpeggio, with a
    /// sparse bell tune over the second half. Notes that ring past the end wrap to the start, so the
    /// loop has no seam.
    /// </summary>
    public static byte[] Music(int slices = 32)
    {
        var beat = 60 / Bpm;
        var chordLength = 8 * beat;
        // Two bars per chord: Fmaj7 Em7 Dm7 Cmaj7 | Fmaj7 Am7 Dm7 G7sus4.
        int[][] chords =
        [
            [53, 57, 60, 64], [52, 55, 59, 62], [50, 53, 57, 60], [48, 52, 55, 59],
            [53, 57, 60, 64], [57, 60, 64, 67], [50, 53, 57, 60], [55, 60, 62, 65],
        ];
        // The layers in the order they are summed: each chord's pad and rhythm, ringing 3 s past its two bars
        // (round the end to the start), then the two halves of the tune over the whole loop.
        var layers = new List<(double Seconds, bool Wrap, double At, Action<Synth> Draw)>();
        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            var index = c;
            layers.Add((chordLength + 3, false, c * chordLength, s => PadSpan(s, chord, beat)));
            layers.Add((chordLength + 3, false, c * chordLength, s => RhythmSpan(s, chord, index, beat)));
        }
        layers.Add((MusicLength, true, 0, s => Tune(s, beat, 0)));
        layers.Add((MusicLength, true, 0, s => Tune(s, beat, 1)));

        // Made in slices of time on the thread pool, each slice by one worker with a scratch window of its own:
        // every layer is drawn into the window and added to the loop in order, the same sums as a whole buffer
        // per layer would give, without holding one.
        var loop = new float[Synth.Length(MusicLength)];
        Parallel.For(0, slices, () => new float[(loop.Length + slices - 1) / slices], (slice, _, scratch) =>
        {
            var start = (int)((long)slice * loop.Length / slices);
            var length = (int)((long)(slice + 1) * loop.Length / slices) - start;
            foreach (var (seconds, wrap, at, draw) in layers)
            {
                var s = new Synth(seconds, wrap, at, loop.Length, scratch, start, length);
                if (!s.Reaches(seconds))
                {
                    continue;
                }
                Array.Clear(scratch, 0, length);
                draw(s);
                for (var i = 0; i < length; i++)
                {
                    loop[start + i] += scratch[i];
                }
            }
            return scratch;
        }, _ => { });
        var whole = new Synth(loop);
        whole.LowPass(3200);
        return whole.ToPcm(MusicPeakDb);
    }

    /// <summary>Every other note of the sparse bell tune over the second half of the loop.</summary>
    private static void Tune(Synth s, double beat, int half)
    {
        // Beats from the start of the loop, MIDI note, length in beats.
        (double Beat, int Note, double Len)[] tune =
        [
            (32, 72, 2), (34, 76, 1), (35, 79, 3), (40, 76, 2), (42, 74, 2), (44, 72, 4),
            (48, 72, 2), (50, 76, 1), (51, 81, 3), (56, 79, 2), (58, 77, 1.5), (59.5, 76, 0.5), (60, 74, 4),
        ];
        for (var i = half; i < tune.Length; i += 2)
        {
            var (b, n, len) = tune[i];
            s.Bell(b * beat, Synth.Note(n), 0.16, 0.35 + len * 0.2, 1.2 + len * beat);
        }
    }

    /// <summary>One chord's pad for its two bars, with room to ring out.</summary>
    private static void PadSpan(Synth s, int[] chord, double beat)
    {
        foreach (var n in chord)
        {
            s.Pad(0, Synth.Note(n), 0.16, 1.2, 8 * beat - 1.2, 1.6);
        }
    }

    /// <summary>One chord's two bars of bass and arpeggio.</summary>
    private static void RhythmSpan(Synth s, int[] chord, int index, double beat)
    {
        int[][] patterns = [[0, 1, 2, 3, 2, 1, 2, 3], [0, 2, 1, 3, 2, 3, 1, 2]];
        var root = Synth.Note(chord[0] - 24 + (chord[0] < 50 ? 12 : 0));
        double[] bassBeats = [0, 2.5, 4, 6, 7.5];
        foreach (var b in bassBeats)
        {
            var f = b == 6 ? root * 1.5 : root;
            s.Partial(b * beat, f, 0.42, 0.01, 0.55, 1.4);
            s.Partial(b * beat, f * 2, 0.08, 0.01, 0.25, 0.8);
        }
        for (var bar = 0; bar < 2; bar++)
        {
            var pattern = patterns[(index + bar) % 2];
            for (var e = 0; e < 8; e++)
            {
                // Rest on a few steps so the arpeggio breathes.
                if ((index + bar) % 4 == 3 && e >= 6)
                {
                    continue;
                }
                var note = chord[pattern[e]] + 12;
                var t = (bar * 4 + e * 0.5) * beat;
                var v = e % 2 == 0 ? 0.16 : 0.11;
                s.Partial(t, Synth.Note(note), v, 0.006, 0.45, 1.1);
                s.Partial(t, Synth.Note(note) * 2, v * 0.22, 0.004, 0.18, 0.6);
            }
        }
    }
}
