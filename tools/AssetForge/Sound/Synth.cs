using AssetForge.Art;

namespace AssetForge.Sound;

/// <summary>
/// A small deterministic synthesizer: every sample is computed in plain double arithmetic
/// (<see cref="DMath"/>, no C-library calls) with seeded noise, then rounded to 16 bits, so the
/// WAV bytes are the same on every run.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds a sine partial with an attack and an exponential decay.</summary>
    public static void Partial(double[] buf, int start, double freq, double amp, double attack, double decay, double length, double phase = 0, bool wrap = false)
    {
        int n = Samples(length);
        int na = Math.Max(1, Samples(attack));
        double w = DMath.TwoPi * freq / Rate;
        double k = DMath.Exp(-1.0 / (decay * Rate));
        double env = 1;
        // A recurrence rotation keeps the oscillator exact without calling sin per sample.
        double s = DMath.Sin(phase), c = DMath.Cos(phase), sw = DMath.Sin(w), cw = DMath.Cos(w);
        for (int i = 0; i < n; i++)
        {
            int at = start + i;
            if (at >= buf.Length)
            {
                if (!wrap) break;
                at %= buf.Length;
            }
            double a = i < na ? (double)i / na : 1;
            // Smooth the attack's corner.
            a = a * a * (3 - 2 * a);
            // The last 5 ms fade to zero so no partial ends on a step.
            int left = n - i;
            double tail = left < 220 ? left / 220.0 : 1;
            buf[at] += amp * a * env * tail * s;
            env *= k;
            double ns = s * cw + c * sw;
            c = c * cw - s * sw;
            s = ns;
            if ((i & 1023) == 1023)
            {
                // Renormalize the rotation so rounding never grows the amplitude.
                double m = Math.Sqrt(s * s + c * c);
                s /= m; c /= m;
            }
        }
    }

    /// <summary>A bell or chime: a few inharmonic partials.</summary>
    public static void Bell(double[] buf, int start, double freq, double amp, double decay, bool wrap = false)
    {
        double[] ratios = [1, 2.01, 2.76, 4.07, 5.43];
        double[] amps = [1, 0.45, 0.28, 0.12, 0.06];
        for (int i = 0; i < ratios.Length; i++)
            Partial(buf, start, freq * ratios[i], amp * amps[i], 0.004, decay / (1 + i * 0.7), decay * 5, i * 0.7, wrap);
    }

    /// <summary>A plucked string (koto-like): harmonics that die faster the higher they are.</summary>
    public static void Pluck(double[] buf, int start, double freq, double amp, double decay, bool wrap = false)
    {
        for (int h = 1; h <= 6; h++)
        {
            double f = freq * h * (1 + 0.0006 * h * h);
            if (f > 9000) break;
            Partial(buf, start, f, amp / (h * 1.15), 0.003, decay / (0.6 + h * 0.55), decay * 4, h * 1.3, wrap);
        }
    }

    /// <summary>A soft pad note: detuned sines with slow attack and release.</summary>
    public static void Pad(double[] buf, int start, double freq, double amp, double length, bool wrap = false)
    {
        foreach (var (ratio, a) in new[] { (1.0, 1.0), (1.003, 0.7), (0.997, 0.7), (2.0, 0.22), (3.0, 0.06) })
        {
            int n = Samples(length);
            double w = DMath.TwoPi * freq * ratio / Rate;
            double s = 0, c = 1, sw = DMath.Sin(w), cw = DMath.Cos(w);
            int attack = Samples(Math.Min(1.5, length * 0.35)), release = Samples(Math.Min(2.0, length * 0.45));
            for (int i = 0; i < n; i++)
            {
                int at = start + i;
                if (at >= buf.Length) { if (!wrap) break; at %= buf.Length; }
                double e = 1;
                if (i < attack) { double t = (double)i / attack; e = t * t * (3 - 2 * t); }
                int left = n - i;
                if (left < release) { double t = (double)left / release; e *= t * t * (3 - 2 * t); }
                buf[at] += amp * a * e * s;
                double ns = s * cw + c * sw;
                c = c * cw - s * sw;
                s = ns;
                if ((i & 1023) == 1023) { double m = Math.Sqrt(s * s + c * c); s /= m; c /= m; }
            }
        }
    }

    /// <summary>Seeded white noise in [-1, 1].</summary>
    public static double[] WhiteNoise(int n, ulong seed)
    {
        var rng = new Rng(seed);
        var buf = new double[n];
        for (int i = 0; i < n; i++) buf[i] = rng.NextDouble() * 2 - 1;
        return buf;
    }

    /// <summary>A state-variable filter, band-pass output, with the centre frequency given per sample.</summary>
    public static double[] BandPass(double[] x, Func<int, double> centre, double q)
    {
        var y = new double[x.Length];
        double low = 0, band = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double f = 2 * DMath.Sin(Math.PI * Math.Min(centre(i), Rate / 6.0) / Rate);
            double high = x[i] - low - band / q;
            band += f * high;
            low += f * band;
            y[i] = band;
        }
        return y;
    }

    /// <summary>
    /// Scales a clip so its loudest 50 ms window has the given RMS (matched loudness across
    /// clips), keeps the peak under 0.89, and fades both ends so the clip starts and ends at zero.
    /// </summary>
    public static void Master(double[] buf, double targetRms, double fadeIn = 0.002, double fadeOut = 0.012)
    {
        int win = Samples(0.05);
        double best = 0, sum = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            sum += buf[i] * buf[i];
            if (i >= win) sum -= buf[i - win] * buf[i - win];
            if (i >= win - 1 || i == buf.Length - 1) best = Math.Max(best, sum / Math.Min(win, i + 1));
        }
        double rms = Math.Sqrt(Math.Max(best, 1e-12));
        double gain = targetRms / rms;
        double peak = 0;
        foreach (double v in buf) peak = Math.Max(peak, Math.Abs(v));
        if (peak * gain > 0.89) gain = 0.89 / peak;
        int fi = Math.Max(1, Samples(fadeIn)), fo = Math.Max(1, Samples(fadeOut));
        for (int i = 0; i < buf.Length; i++)
        {
            double g = gain;
            if (i < fi) g *= (double)i / fi;
            int left = buf.Length - 1 - i;
            if (left < fo) g *= (double)left / fo;
            buf[i] *= g;
        }
    }

    /// <summary>16-bit mono PCM WAV bytes.</summary>
    public static byte[] Wav(double[] buf)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        int dataBytes = buf.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (double v in buf) w.Write((short)Math.Clamp((int)Math.Round(v * 32767.0, MidpointRounding.ToEven), -32767, 32767));
        w.Flush();
        return m.ToArray();
    }

    public static double Note(int midi) => 440.0 * DMath.Exp2((midi - 69) / 12.0);
}
