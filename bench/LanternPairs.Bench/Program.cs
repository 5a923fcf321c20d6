using BenchmarkDotNet.Running;

namespace LanternPairs.Bench;

/// <summary>
/// Runs the benchmarks chosen on the command line, for example <c>--filter '*Board*'</c>;
/// <c>headless-frames [games]</c> runs the frame-by-frame timing of the game scene instead;
/// <c>chooser-frames [files] [rounds]</c> times the layout chooser's frames with a folder of player layouts;
/// <c>journal-read [games]</c> times the read of a journal of that many games;
/// <c>solver [boards]</c> times the solver on the shipped deals and random mid-game boards;
/// <c>frame-stats &lt;file&gt;</c> summarises a file the game wrote with --frame-stats;
/// <c>pictures WxH folder</c> draws the picture script's moments of a seeded game to PNG files (see <see cref="PictureWindow"/>);
/// <c>statistics-pictures WxH folder</c> draws the statistics screen on a made-up journal, in English and Russian (see <see cref="StatisticsPictures"/>);
/// <c>fit-share [WxH ...]</c> prints the board's share of the window for every shipped layout (see <see cref="FitShare"/>);
/// <c>psnr before after</c> compares two folders of those pictures (see <see cref="PicturePsnr"/>);
/// <c>first-paint -- program</c> times a program's first picture on the X display (see <see cref="FirstPaint"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["frame-stats", var file]) return FrameStatsSummary.Run(file, Console.Out);
        if (args.Length > 0 && args[0] == "solver")
            return SolverFigures.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000, Console.Out);
        if (args.Length > 0 && args[0] == "pictures") return PictureWindow.Run(args[1..]);
        if (args.Length > 0 && args[0] == "statistics-pictures") return PictureWindow.Run(args[1..], StatisticsPictures.Shots);
        if (args.Length > 0 && args[0] == "journal-read")
            return JournalBenchmarks.Figures(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100_000, Console.Out);
        if (args.Length > 0 && args[0] == "fit-share") return FitShare.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "psnr") return PicturePsnr.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "first-paint") return FirstPaint.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "chooser-frames")
        {
            int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], System.Globalization.CultureInfo.InvariantCulture) : fallback;
            return ChooserFrames.Run(Arg(1, 1000), Arg(2, 5), Console.Out);
        }
        if (args.Length > 0 && args[0] == "headless-frames")
        {
            HeadlessFrames.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
