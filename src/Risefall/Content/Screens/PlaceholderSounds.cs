/*
 * Computes the game's sound effects and music as 16-bit samples, with no audio files involved. The
 * public methods only choose names, pitches, lengths and volumes; Tone, Melody and Noise turn
 * these into sample arrays and wrap them in an AudioClip. Tone and Melody share Write, which
 * shapes each note with Envelope, while Noise has its own generator and decay. Nothing is cached,
 * so each call synthesises its clip again.
 */
using Risefall.Platform;

namespace Risefall.Content.Screens;

/// <summary>The clips the sound controller plays, synthesised as simple tones. Everything that hands clips
/// to the scene goes through here, so richer sounds only have to replace these methods.</summary>
internal static class PlaceholderSounds
{
    private const int Rate = 22050;

    public static AudioClip Button() => Tone("sfx_button", 880, 0.06, 0.35, Wave.Square);

    public static AudioClip GameOver() => Melody("sfx_game_over", 0.18, 0.4, 523.25, 392.0, 329.63, 261.63);

    public static AudioClip Explosion() => Noise("sfx_explosion", 0.35, 0.5);

    public static AudioClip BlockBroken() => Noise("sfx_block_broken", 0.12, 0.35);

    public static AudioClip BlockPlace() => Tone("sfx_block_place", 330, 0.08, 0.45, Wave.Triangle);

    public static AudioClip BlockMiss() => Tone("sfx_block_miss", 180, 0.1, 0.35, Wave.Triangle);

    /// <summary>Ten rising chimes; a higher combo plays a higher one.</summary>
    public static List<AudioClip?> Combos()
    {
        var list = new List<AudioClip?>();
        for (var i = 0; i < 10; i++)
        {
            // Each step raises the root by two semitones: i = 0 gives 440 Hz, i = 6 gives 880 Hz
            // and i = 9 about 1244.5 Hz. The factors 1.25 and 1.5 add a major third and a fifth,
            // played one after another.
            var root = 440.0 * Math.Pow(2, i / 12.0 * 2);
            list.Add(Melody($"sfx_combo_{i}", 0.07, 0.35, root, root * 1.25, root * 1.5));
        }
        return list;
    }

    /// <summary>A soft eight-bar arpeggio that loops.</summary>
    public static AudioClip Music()
    {
        double[] chords = [261.63, 220.0, 174.61, 196.0];
        var notes = new List<double>();
        foreach (var root in chords)
        {
            for (var bar = 0; bar < 2; bar++)
            {
                notes.AddRange([root, root * 1.25, root * 1.5, root * 2, root * 1.5, root * 1.25, root, root * 1.5]);
            }
        }
        // Four roots times two bars times eight notes make 64 notes of a quarter second, so the
        // loop lasts about 16 seconds.
        return Melody("music_loop", 0.25, 0.18, notes.ToArray());
    }

    private enum Wave : byte
    {
        Sine,
        Square,
        Triangle,
    }

    private static AudioClip Tone(string name, double frequency, double seconds, double volume, Wave wave)
    {
        var samples = new short[(int)(seconds * Rate)];
        Write(samples, 0, samples.Length, frequency, volume, wave);
        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip Melody(string name, double noteSeconds, double volume, params double[] frequencies)
    {
        // The cast drops the fraction, so 0.25 s gives 5512 samples rather than 5512.5. Using this
        // whole number for both the array length and the note offsets makes the notes fill the
        // array exactly.
        var perNote = (int)(noteSeconds * Rate);
        var samples = new short[perNote * frequencies.Length];
        for (var i = 0; i < frequencies.Length; i++)
        {
            Write(samples, i * perNote, perNote, frequencies[i], volume, Wave.Sine);
        }
        return new AudioClip(name, samples, Rate);
    }

    private static void Write(short[] into, int start, int count, double frequency, double volume, Wave wave)
    {
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Rate;
            var phase = t * frequency % 1.0;
            // Phase runs from 0 up to 1 within a cycle. The triangle goes from 1 at phase 0
            // through 0 at 0.25 to -1 at 0.5 and back. Sine has no arm of its own and takes the
            // default.
            var v = wave switch
            {
                Wave.Square => phase < 0.5 ? 1.0 : -1.0,
                Wave.Triangle => 4 * Math.Abs(phase - 0.5) - 1,
                _ => Math.Sin(2 * Math.PI * phase),
            };
            // The wave stays within -1 to 1 and the envelope within 0 to 1, so a volume of at most
            // 1 keeps the product in the range of a short.
            into[start + i] = (short)(v * volume * Envelope(i, count) * short.MaxValue);
        }
    }

    // A quick attack and a linear release keep the tones from clicking.
    private static double Envelope(int i, int count)
    {
        // The attack takes 5 ms, about 110 samples, and starts from silence at i = 0.
        var attack = Math.Min(1.0, i / (Rate * 0.005));
        return attack * (1.0 - i / (double)count);
    }

    private static AudioClip Noise(string name, double seconds, double volume)
    {
        var samples = new short[(int)(seconds * Rate)];
        // The seed is fixed, so a given length and volume produce the same noise on each call. It
        // must not be zero, because the shifts and XORs below would then yield zero forever.
        var state = 0x2545F491u;
        var last = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (double)uint.MaxValue * 2 - 1;
            // Mixing 70% of the previous value with 30% of the new one softens the hiss. The
            // weights add up to 1, so the result stays within -1 to 1.
            last = last * 0.7 + white * 0.3;
            var decay = Math.Pow(1.0 - i / (double)samples.Length, 2);
            samples[i] = (short)(last * volume * decay * short.MaxValue);
        }
        return new AudioClip(name, samples, Rate);
    }
}
