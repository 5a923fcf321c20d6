using AssetForge.Art;

namespace AssetForge.Sound;

/// <summary>Sounds/touch, shuh, box, move, select, hint, finish: short clips of matched loudness.</summary>
public sealed class EffectsForge : IForge
{
    public string Name => "sounds";

    // The loudest 50 ms of every clip is brought to this RMS, so no clip stands out.
    public const double Loudness = 0.17;

    public static readonly string[] Names = ["touch", "shuh", "box", "move", "select", "hint", "finish"];

    public void Run(ForgeContext ctx)
    {
        foreach (var name in Names) ctx.WriteBytes($"Sounds/{name}.wav", Synth.Wav(Make(name)));
    }

    public static double[] Make(string name)
    {
        double[] buf;
        switch (name)
        {
            case "touch":
                // A soft wooden tap.
                buf = new double[Synth.Samples(0.09)];
                Synth.Partial(buf, 0, 1350, 0.6, 0.0015, 0.014, 0.09);
                Synth.Partial(buf, 0, 2650, 0.25, 0.001, 0.007, 0.05, 0.5);
                AddNoise(buf, 0, 0.012, 11, i => 3200, 1.2, 0.5, 0.003);
                Synth.Master(buf, Loudness, 0.001, 0.01);
                break;
            case "select":
                // Two tiles clacking.
                buf = new double[Synth.Samples(0.14)];
                Synth.Partial(buf, 0, 1900, 0.5, 0.001, 0.016, 0.12);
                Synth.Partial(buf, 0, 3150, 0.3, 0.001, 0.01, 0.08, 1);
                Synth.Partial(buf, Synth.Samples(0.03), 2250, 0.35, 0.001, 0.014, 0.1, 2);
                AddNoise(buf, 0, 0.01, 12, i => 4200, 1.5, 0.4, 0.002);
                Synth.Master(buf, Loudness, 0.001, 0.012);
                break;
            case "box":
                // A tile settling into the wooden box: a low knock with a little rattle.
                buf = new double[Synth.Samples(0.24)];
                Synth.Partial(buf, 0, 210, 0.8, 0.002, 0.05, 0.22);
                Synth.Partial(buf, 0, 560, 0.4, 0.001, 0.03, 0.15, 0.4);
                Synth.Partial(buf, Synth.Samples(0.045), 900, 0.2, 0.001, 0.02, 0.1, 1.1);
                AddNoise(buf, 0, 0.03, 13, i => 900, 0.9, 0.6, 0.02);
                Synth.Master(buf, Loudness, 0.001, 0.02);
                break;
            case "move":
                // A tile sliding over felt.
                buf = new double[Synth.Samples(0.26)];
                AddNoise(buf, 0, 0.26, 14, i => 1400 - 700.0 * i / buf.Length, 1.4, 1, 0.1);
                Synth.Master(buf, Loudness, 0.01, 0.06);
                break;
            case "shuh":
                // A whoosh: band-passed noise sweeping up and back down.
                buf = new double[Synth.Samples(0.42)];
                int n = buf.Length;
                AddNoise(buf, 0, 0.42, 15, i =>
                {
                    double t = (double)i / n;
                    return 500 + 2200 * DMath.Sin(Math.PI * Math.Min(1, t * 1.3));
                }, 2.2, 1, 0.16);
                Synth.Master(buf, Loudness, 0.02, 0.1);
                break;
            case "hint":
                // Two bright chimes rising a fifth.
                buf = new double[Synth.Samples(0.8)];
                Synth.Bell(buf, 0, Synth.Note(81), 0.5, 0.22);
                Synth.Bell(buf, Synth.Samples(0.12), Synth.Note(88), 0.45, 0.28);
                Synth.Master(buf, Loudness, 0.001, 0.15);
                break;
            case "finish":
                // A rising pentatonic arpeggio over a warm chord.
                buf = new double[Synth.Samples(2.2)];
                int[] notes = [74, 78, 81, 83, 86];
                for (int i = 0; i < notes.Length; i++) Synth.Bell(buf, Synth.Samples(i * 0.11), Synth.Note(notes[i]), 0.35, 0.5);
                foreach (int m in new[] { 50, 57, 62, 66 }) Synth.Pad(buf, Synth.Samples(0.05), Synth.Note(m), 0.12, 2.1);
                Synth.Pluck(buf, Synth.Samples(0.55), Synth.Note(86), 0.3, 0.6);
                Synth.Master(buf, Loudness, 0.002, 0.3);
                break;
            default:
                throw new ArgumentException(name);
        }
        return buf;
    }

    /// <summary>Adds band-passed seeded noise with a rise-and-fall envelope.</summary>
    static void AddNoise(double[] buf, int start, double length, ulong seed, Func<int, double> centre, double q, double amp, double attack)
    {
        int n = Math.Min(Synth.Samples(length), buf.Length - start);
        var noise = Synth.BandPass(Synth.WhiteNoise(n, seed), centre, q);
        int na = Math.Max(1, Synth.Samples(attack));
        for (int i = 0; i < n; i++)
        {
            double up = i < na ? (double)i / na : 1;
            double down = (double)(n - i) / (n - Math.Min(na, n - 1));
            double e = Math.Min(up, Math.Min(1, down));
            buf[start + i] += amp * e * e * noise[i];
        }
    }
}

/// <summary>
/// Music/music.wav: a calm 64-second loop (16 bars at 60 beats a minute) in D major
/// pentatonic: a soft pad, a low bass, a koto-like melody and the odd chime. Every note and the
/// reverb are rendered on a circular buffer, so whatever rings past the end sounds again at the
/// start and the loop has no seam.
/// </summary>
public sealed class MusicForge : IForge
{
    public string Name => "music";
    public const double Seconds = 64;

    public void Run(ForgeContext ctx) => ctx.WriteBytes("Music/music.wav", Synth.Wav(Make()));

    // Chords, two bars each: D, Bm, G, A, D, F#m, G, A (MIDI notes, pad voicing and bass root).
    static readonly int[][] Chords =
    [
        [50, 57, 61, 64, 66], [47, 54, 57, 62, 66], [43, 55, 59, 62, 66], [45, 57, 61, 64, 66],
        [50, 57, 62, 64, 69], [42, 54, 57, 61, 64], [43, 55, 59, 62, 66], [45, 57, 59, 62, 64],
    ];

    static readonly int[] Scale = [62, 64, 66, 69, 71, 74, 76, 78, 81, 83, 86];

    public static double[] Make()
    {
        int total = Synth.Samples(Seconds);
        var dry = new double[total];
        const double beat = 1.0;
        int Beat(double b) => Synth.Samples(b * beat) % total;
        for (int slot = 0; slot < 8; slot++)
        {
            var chord = Chords[slot];
            double startBeat = slot * 8;
            // Pad: the chord held over both bars, overlapping the next one a little.
            for (int i = 1; i < chord.Length; i++) Synth.Pad(dry, Beat(startBeat), Synth.Note(chord[i]), 0.05, 9.0, wrap: true);
            // Bass: the root on beats 1 and 3.
            for (int b = 0; b < 8; b += 2)
            {
                double amp = b % 4 == 0 ? 0.22 : 0.13;
                Synth.Partial(dry, Beat(startBeat + b), Synth.Note(chord[0] - 12 < 36 ? chord[0] : chord[0] - 12), amp, 0.02, 1.2, 3.5, 0, true);
                Synth.Partial(dry, Beat(startBeat + b), Synth.Note(chord[0]), amp * 0.3, 0.02, 0.8, 2.5, 0.3, true);
            }
        }
        // Melody: a seeded walk on the scale, chord tones on strong beats, breathing every fourth bar.
        var rng = new Rng(2024);
        int pos = 5;
        int[][] rhythms = [[0, 2, 3], [0, 1, 2, 3], [0, 1, 3], [0, 2], [0, 3]];
        for (int bar = 0; bar < 16; bar++)
        {
            var chord = Chords[bar / 2];
            bool rest = bar % 4 == 3;
            var rhythm = rest ? new[] { 0 } : rhythms[rng.Next(0, rhythms.Length)];
            foreach (int b in rhythm)
            {
                int step = rng.Next(-2, 3);
                pos = Math.Clamp(pos + step, 2, Scale.Length - 2);
                if (b == 0)
                {
                    // Pull the first note of a bar onto the nearest chord tone.
                    int best = pos;
                    for (int d = 0; d < Scale.Length; d++)
                    {
                        foreach (int cand in new[] { pos - d, pos + d })
                            if (cand >= 0 && cand < Scale.Length && chord.Any(n => (n - Scale[cand]) % 12 == 0)) { best = cand; goto found; }
                    }
                found:
                    pos = best;
                }
                double amp = b == 0 ? 0.2 : 0.14;
                double when = bar * 4 + b + (b == 0 ? 0 : rng.Range(-0.02, 0.02));
                Synth.Pluck(dry, Beat(when), Synth.Note(Scale[pos]), amp, rest ? 1.4 : 0.9, wrap: true);
            }
            if (bar % 4 == 1) Synth.Bell(dry, Beat(bar * 4 + 2.5), Synth.Note(chord[chord.Length - 1] + 24), 0.05, 1.2, wrap: true);
        }
        var wet = Reverb(dry);
        var mix = new double[total];
        double peak = 0;
        for (int i = 0; i < total; i++) { mix[i] = dry[i] * 0.8 + wet[i] * 0.5; peak = Math.Max(peak, Math.Abs(mix[i])); }
        // Soft limit, then bring the peak to -6 dBFS (effects are louder; the music sits under them). No fades: the loop must join itself.
        for (int i = 0; i < total; i++) mix[i] = DMath.Tanh(mix[i] / peak * 1.2) / DMath.Tanh(1.2) * 0.5;
        return mix;
    }

    /// <summary>
    /// A Schroeder reverb (four combs, two all-passes) run three times round the loop; the
    /// last lap is kept, so the reverb's state at the loop's start is the one its end leaves.
    /// </summary>
    static double[] Reverb(double[] x)
    {
        int n = x.Length;
        int[] combLen = [1557, 1617, 1491, 1422];
        double[] combFb = [0.84, 0.83, 0.85, 0.82];
        int[] apLen = [225, 556];
        var combs = combLen.Select(l => new double[l]).ToArray();
        var combIdx = new int[4];
        var damp = new double[4];
        var aps = apLen.Select(l => new double[l]).ToArray();
        var apIdx = new int[2];
        var y = new double[n];
        for (int lap = 0; lap < 3; lap++)
            for (int i = 0; i < n; i++)
            {
                double input = x[i] * 0.25, sum = 0;
                for (int k = 0; k < 4; k++)
                {
                    double o = combs[k][combIdx[k]];
                    damp[k] = o * 0.7 + damp[k] * 0.3;
                    combs[k][combIdx[k]] = input + damp[k] * combFb[k];
                    combIdx[k] = (combIdx[k] + 1) % combLen[k];
                    sum += o;
                }
                for (int k = 0; k < 2; k++)
                {
                    double b = aps[k][apIdx[k]];
                    aps[k][apIdx[k]] = sum + b * 0.5;
                    apIdx[k] = (apIdx[k] + 1) % apLen[k];
                    sum = b - sum;
                }
                if (lap == 2) y[i] = sum;
            }
        return y;
    }
}
