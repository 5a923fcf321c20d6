using System.Globalization;
using StbImageSharp;

namespace LanternPairs.Bench;

/// <summary>
/// <c>psnr before-folder after-folder</c>: the peak signal-to-noise ratio of each PNG file of the
/// first folder against the file of the same name in the second (RGB, 8 bits a channel), and the
/// share of pixels that differ by more than 8 levels in any channel. Identical pictures show "same".
/// </summary>
public static class PicturePsnr
{
    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: psnr BEFORE-FOLDER AFTER-FOLDER");
            return 2;
        }
        double worst = double.PositiveInfinity;
        output.WriteLine($"{"picture",-16} {"PSNR",9} {"pixels off > 8",15}");
        foreach (var path in Directory.GetFiles(args[0], "*.png").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            string other = Path.Combine(args[1], name + ".png");
            if (!File.Exists(other))
            {
                output.WriteLine($"{name,-16} missing in {args[1]}");
                continue;
            }
            var a = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
            var b = ImageResult.FromMemory(File.ReadAllBytes(other), ColorComponents.RedGreenBlue);
            if (a.Width != b.Width || a.Height != b.Height)
            {
                output.WriteLine($"{name,-16} sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}");
                continue;
            }
            var (psnr, off) = Compare(a.Data, b.Data);
            worst = Math.Min(worst, psnr);
            string shown = double.IsPositiveInfinity(psnr) ? "same" : psnr.ToString("0.00", CultureInfo.InvariantCulture) + " dB";
            output.WriteLine($"{name,-16} {shown,9} {off * 100.0,14:0.000}%");
        }
        output.WriteLine(double.IsPositiveInfinity(worst) ? "lowest: all the same" : $"lowest: {worst.ToString("0.00", CultureInfo.InvariantCulture)} dB");
        return 0;
    }

    /// <summary>PSNR in dB (infinite when equal) and the share of pixels off by more than 8 levels.</summary>
    internal static (double Psnr, double Off) Compare(byte[] a, byte[] b)
    {
        double sum = 0;
        long off = 0;
        for (int i = 0; i < a.Length; i += 3)
        {
            int worstChannel = 0;
            for (int k = 0; k < 3; k++)
            {
                int d = a[i + k] - b[i + k];
                sum += d * d;
                worstChannel = Math.Max(worstChannel, Math.Abs(d));
            }
            if (worstChannel > 8) off++;
        }
        double mse = sum / a.Length;
        double psnr = mse == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / mse);
        return (psnr, off / (a.Length / 3.0));
    }
}
