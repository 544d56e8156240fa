using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Risefall.Content.Sounds;

/// <summary>
/// A mono float buffer with the few voices the game's sounds are made of. A synth may hold only a window of
/// its sound, placed in a longer loop: voices still run from their start (so every sample is what a whole
/// buffer would hold) but write only the samples that fall in the window, so a loop can be made in slices
/// without a buffer per layer.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    // Local sample i lands at (offset + i) round a loop of `period` samples; samples at or past `limit` are cut
    // (a sound that wraps round itself has no limit). The buffer holds [from, from + count) of the loop.
    private readonly long limit;
    private readonly long offset;
    private readonly long period;
    private readonly long from;
    private readonly int count;

    public Synth(double seconds, bool wrap = false)
    {
        var n = Length(seconds);
        Buffer = new float[n];
        limit = wrap ? long.MaxValue : n;
        period = n;
        count = n;
    }

    /// <summary>A whole loop over a buffer of its own length (for the filter and the conversion).</summary>
    public Synth(float[] loop)
    {
        Buffer = loop;
        limit = long.MaxValue;
        period = loop.Length;
        count = loop.Length;
    }

    /// <summary>A sound of <paramref name="seconds"/> (wrapping round itself, or cut at its end) that starts at
    /// <paramref name="at"/> seconds into a loop of <paramref name="loopLength"/> samples, of which only the
    /// window [<paramref name="windowStart"/>, + <paramref name="windowLength"/>) is kept, in
    /// <paramref name="window"/> (added to, not cleared).</summary>
    public Synth(double seconds, bool wrap, double at, int loopLength, float[] window, int windowStart, int windowLength)
    {
        Buffer = window;
        limit = wrap ? long.MaxValue : Length(seconds);
        offset = (long)Math.Round(at * Rate);
        period = loopLength;
        from = windowStart;
        count = windowLength;
    }

    public float[] Buffer { get; }

    /// <summary>Samples in a sound of this length.</summary>
    public static int Length(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Whether any of the sound's first <paramref name="seconds"/> falls in the window.</summary>
    public bool Reaches(double seconds)
    {
        var (start, end) = Reach(0, Length(seconds));
        return start < end;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(long i, float v)
    {
        if (i >= limit)
        {
            return;
        }
        // Sounds start inside the loop and are shorter than it, so one subtraction wraps them.
        var j = offset + i;
        j = (j >= period ? j - period : j) - from;
        if ((ulong)j < (ulong)count)
        {
            Buffer[j] += v;
        }
    }

    /// <summary>The steps k of a voice starting at local sample <paramref name="i0"/> and lasting
    /// <paramref name="n"/> samples whose sample (i0 + k) can fall in the window: before them the voice only
    /// runs on, after them it stops.</summary>
    private (int Start, int End) Reach(long i0, long n)
    {
        var kMax = Math.Min(n, limit - i0);
        var u0 = offset + i0;
        long start = long.MaxValue, end = 0;
        for (var lap = 0; lap < 2; lap++)
        {
            var s = Math.Max(0, from + lap * period - u0);
            var e = Math.Min(kMax, from + count + lap * period - u0);
            if (s < e)
            {
                start = Math.Min(start, s);
                end = Math.Max(end, e);
            }
        }
        return start < end ? ((int)start, (int)end) : (0, 0);
    }

    /// <summary>
    /// A sine that starts at <paramref name="start"/>, rises over <paramref name="attack"/> seconds and
    /// dies away exponentially with time constant <paramref name="decay"/>, lasting <paramref name="length"/>
    /// seconds. Runs as a rotating phasor, which is much cheaper than a sine per sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Partial(double start, double freq, double amp, double attack, double decay, double length)
    {
        var n = (int)(length * Rate);
        var i0 = (long)Math.Round(start * Rate);
        var w = 2 * Math.PI * freq / Rate;
        double cr = Math.Cos(w), ci = Math.Sin(w);
        double re = 1, im = 0;
        var fall = Math.Exp(-1.0 / (decay * Rate));
        var env = amp;
        var attackN = Math.Max(1, (int)(attack * Rate));
        // A short fade at the end so a cut note does not click.
        var tailN = Math.Min(n / 4, (int)(0.02 * Rate));
        var (first, end) = Reach(i0, n);
        // Before the window the voice runs on exactly as it would while writing, so its samples do not change.
        for (var k = 0; k < first; k++)
        {
            Turn(ref re, ref im, cr, ci, k);
            env *= fall;
        }
        for (var k = first; k < end; k++)
        {
            var a = env;
            if (k < attackN)
            {
                a *= (double)k / attackN;
            }
            if (k > n - tailN)
            {
                a *= (double)(n - k) / tailN;
            }
            Add(i0 + k, (float)(im * a));
            Turn(ref re, ref im, cr, ci, k);
            env *= fall;
        }
    }

    /// <summary>One step of a rotating phasor; every 1024 steps it is set back on the unit circle, so rounding
    /// does not make the voice grow or fade.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Turn(ref double re, ref double im, double cr, double ci, int k)
    {
        var nre = re * cr - im * ci;
        im = re * ci + im * cr;
        re = nre;
        if ((k & 1023) == 0)
        {
            var mag = Math.Sqrt(re * re + im * im);
            re /= mag;
            im /= mag;
        }
    }

    /// <summary>A soft pad voice: slow rise, held, slow release; two slightly detuned sines.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Pad(double start, double freq, double amp, double attack, double hold, double release)
    {
        var n = (int)((attack + hold + release) * Rate);
        var i0 = (long)Math.Round(start * Rate);
        var aN = attack * Rate;
        var hN = (attack + hold) * Rate;
        var rN = release * Rate;
        var (first, end) = Reach(i0, n);
        Span<double> detune = [0.9985, 1.0015];
        foreach (var d in detune)
        {
            var w = 2 * Math.PI * freq * d / Rate;
            double cr = Math.Cos(w), ci = Math.Sin(w);
            double re = 1, im = 0;
            for (var k = 0; k < first; k++)
            {
                Turn(ref re, ref im, cr, ci, k);
            }
            for (var k = first; k < end; k++)
            {
                double e = k < aN ? k / aN : k < hN ? 1 : Math.Max(0, 1 - (k - hN) / rN);
                // Smooth the straight ramps into an S shape.
                e = e * e * (3 - 2 * e);
                Add(i0 + k, (float)(im * amp * 0.5 * e));
                Turn(ref re, ref im, cr, ci, k);
            }
        }
    }

    /// <summary>A bell-like tone: a fundamental with quieter, faster-dying upper partials.</summary>
    public void Bell(double start, double freq, double amp, double decay, double length)
    {
        Partial(start, freq, amp, 0.004, decay, length);
        Partial(start, freq * 2, amp * 0.32, 0.003, decay * 0.45, length);
        Partial(start, freq * 3, amp * 0.12, 0.002, decay * 0.25, length);
    }

    /// <summary>A sine gliding from one pitch to another, with an exponential fade.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glide(double start, double from, double to, double glide, double amp, double attack, double decay, double length)
    {
        var n = (int)(length * Rate);
        var i0 = (long)Math.Round(start * Rate);
        var phase = 0.0;
        var attackN = Math.Max(1, (int)(attack * Rate));
        var end = Reach(i0, n).End;
        for (var k = 0; k < end; k++)
        {
            var t = (double)k / Rate;
            var f = t < glide ? from * Math.Pow(to / from, t / glide) : to;
            phase += 2 * Math.PI * f / Rate;
            var e = amp * Math.Exp(-t / decay) * Math.Min(1, (double)k / attackN);
            Add(i0 + k, (float)(Math.Sin(phase) * e));
        }
    }

    /// <summary>Noise through a band (one-pole high pass, two-pole low pass), fading exponentially.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(double start, double amp, double lowCut, double highCut, double attack, double decay, double length, int seed)
    {
        var rnd = new Random(seed);
        var n = (int)(length * Rate);
        var i0 = (long)Math.Round(start * Rate);
        var hp = Coefficient(lowCut);
        var lp = Coefficient(highCut);
        double low1 = 0, low2 = 0, low3 = 0;
        var attackN = Math.Max(1, (int)(attack * Rate));
        var end = Reach(i0, n).End;
        for (var k = 0; k < end; k++)
        {
            var x = rnd.NextDouble() * 2 - 1;
            low1 += hp * (x - low1);
            var high = x - low1;
            // Two low-pass stages, so the top of the band falls away softly instead of hissing.
            low2 += lp * (high - low2);
            low3 += lp * (low2 - low3);
            var e = amp * Math.Exp(-(double)k / Rate / decay) * Math.Min(1, (double)k / attackN);
            Add(i0 + k, (float)(low3 * e));
        }
    }

    private static double Coefficient(double cutoff) => 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);

    /// <summary>A gentle one-pole low pass over the whole buffer. Round a loop the filter first runs over
    /// the loop's last moments, so its end flows into its start without a seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPass(double cutoff)
    {
        var a = (float)Coefficient(cutoff);
        var y = 0f;
        if (limit == long.MaxValue)
        {
            for (var i = Math.Max(0, Buffer.Length - Rate / 10); i < Buffer.Length; i++)
            {
                y += a * (Buffer[i] - y);
            }
        }
        for (var i = 0; i < Buffer.Length; i++)
        {
            y += a * (Buffer[i] - y);
            Buffer[i] = y;
        }
    }

    /// <summary>Scales to the given peak (in dB below full scale) and converts to 16-bit samples, as bytes in this
    /// machine's order (what a clip holds).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToPcm(double peakDb)
    {
        var peak = 0f;
        foreach (var v in Buffer)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        var gain = peak > 0 ? (float)(Math.Pow(10, peakDb / 20) / peak) : 0f;
        var bytes = new byte[Buffer.Length * 2];
        var pcm = MemoryMarshal.Cast<byte, short>(bytes.AsSpan());
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(Buffer[i] * gain * 32767), -32767, 32767);
        }
        return bytes;
    }
}
