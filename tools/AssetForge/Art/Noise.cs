using System.Runtime.InteropServices;
using SkiaSharp;

namespace AssetForge.Art;

/// <summary>Seeded value noise and a seeded generator: the same numbers on every run.</summary>
public static class Noise
{
    public static uint Hash(int x, int y, uint seed)
    {
        unchecked
        {
            uint h = seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
            h ^= h >> 15; h *= 0x2C1B3C6Du;
            h ^= h >> 12; h *= 0x297A2D39u;
            h ^= h >> 15;
            return h;
        }
    }

    /// <summary>A number in [0, 1) for a lattice point.</summary>
    public static double Lattice(int x, int y, uint seed) => (Hash(x, y, seed) >> 8) / 16777216.0;

    static double Smooth(double t) => t * t * t * (t * (t * 6 - 15) + 10);

    /// <summary>Value noise in [0, 1], period <paramref name="wrap"/> lattice cells when wrap > 0.</summary>
    public static double Value(double x, double y, uint seed, int wrap = 0)
    {
        int x0 = (int)Math.Floor(x), y0 = (int)Math.Floor(y);
        double fx = Smooth(x - x0), fy = Smooth(y - y0);
        int x1 = x0 + 1, y1 = y0 + 1;
        if (wrap > 0)
        {
            x0 = ((x0 % wrap) + wrap) % wrap; x1 = ((x1 % wrap) + wrap) % wrap;
            y0 = ((y0 % wrap) + wrap) % wrap; y1 = ((y1 % wrap) + wrap) % wrap;
        }
        double a = Lattice(x0, y0, seed), b = Lattice(x1, y0, seed), c = Lattice(x0, y1, seed), d = Lattice(x1, y1, seed);
        double top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>Fractal sum of octaves, in about [0, 1].</summary>
    public static double Fbm(double x, double y, uint seed, int octaves, double gain = 0.5)
    {
        double sum = 0, amp = 1, norm = 0, f = 1;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Value(x * f, y * f, seed + (uint)i * 1013u);
            norm += amp;
            amp *= gain;
            f *= 2.03;
        }
        return sum / norm;
    }

    /// <summary>Fills an opaque bitmap row by row in parallel; each pixel depends only on its coordinates.</summary>
    public static SKBitmap Paint(int w, int h, Func<int, int, (double R, double G, double B)> pixel)
    {
        var bytes = new byte[w * h * 4];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y);
                int o = (y * w + x) * 4;
                bytes[o] = ToByte(r); bytes[o + 1] = ToByte(g); bytes[o + 2] = ToByte(b); bytes[o + 3] = 255;
            }
        });
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        Marshal.Copy(bytes, 0, bmp.GetPixels(), bytes.Length);
        return bmp;
    }

    static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Floor(v * 255 + 0.5), 0, 255);
}

/// <summary>A small seeded generator (xorshift*), for scattering things deterministically.</summary>
public sealed class Rng(ulong seed)
{
    ulong state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong Next()
    {
        state ^= state >> 12; state ^= state << 25; state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / 9007199254740992.0);

    public double Range(double lo, double hi) => lo + (hi - lo) * NextDouble();

    public int Next(int lo, int hiExclusive) => lo + (int)(NextDouble() * (hiExclusive - lo));
}
