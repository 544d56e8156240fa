using System.Runtime.CompilerServices;

namespace Risefall.Content.Sounds;

/// <summary>A mono float buffer with the few voices the game's sounds are made of.</summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    private readonly bool wrap;

    public Synth(double seconds, bool wrap = false)
    {
        Buffer = new float[(int)Math.Round(seconds * Rate)];
        this.wrap = wrap;
    }

    public float[] Buffer { get; }

    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(long i, float v)
    {
        if (wrap)
        {
            // Sounds start inside the loop and are shorter than it, so one subtraction wraps them.
            Buffer[i >= Buffer.Length ? i - Buffer.Length : i] += v;
        }
        else if (i < Buffer.Length)
        {
            Buffer[i] += v;
        }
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
        for (var k = 0; k < n; k++)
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
            var nre = re * cr - im * ci;
            im = re * ci + im * cr;
            re = nre;
            env *= fall;
            if ((k & 1023) == 0)
            {
                var mag = Math.Sqrt(re * re + im * im);
                re /= mag;
                im /= mag;
            }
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
        Span<double> detune = [0.9985, 1.0015];
        foreach (var d in detune)
        {
            var w = 2 * Math.PI * freq * d / Rate;
            double cr = Math.Cos(w), ci = Math.Sin(w);
            double re = 1, im = 0;
            for (var k = 0; k < n; k++)
            {
                double e = k < aN ? k / aN : k < hN ? 1 : Math.Max(0, 1 - (k - hN) / rN);
                // Smooth the straight ramps into an S shape.
                e = e * e * (3 - 2 * e);
                Add(i0 + k, (float)(im * amp * 0.5 * e));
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
        for (var k = 0; k < n; k++)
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
        for (var k = 0; k < n; k++)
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

    /// <summary>Adds another buffer starting at a time (wrapping round a loop).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(Synth other, double start)
    {
        var i0 = (long)Math.Round(start * Rate);
        var src = other.Buffer;
        for (var k = 0; k < src.Length; k++)
        {
            Add(i0 + k, src[k]);
        }
    }

    /// <summary>A gentle one-pole low pass over the whole buffer. Round a loop the filter first runs over
    /// the loop's last moments, so its end flows into its start without a seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPass(double cutoff)
    {
        var a = (float)Coefficient(cutoff);
        var y = 0f;
        if (wrap)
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

    /// <summary>Scales to the given peak (in dB below full scale) and converts to 16-bit samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public short[] ToPcm(double peakDb)
    {
        var peak = 0f;
        foreach (var v in Buffer)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        var gain = peak > 0 ? (float)(Math.Pow(10, peakDb / 20) / peak) : 0f;
        var pcm = new short[Buffer.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(Buffer[i] * gain * 32767), -32767, 32767);
        }
        return pcm;
    }
}
