using BenchmarkDotNet.Running;

namespace LanternPairs.Bench;

/// <summary>
/// Runs the benchmarks chosen on the command line, for example <c>--filter '*Board*'</c>;
/// <c>frame-stats &lt;file&gt;</c> summarises a file the game wrote with --frame-stats.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["frame-stats", var file]) return FrameStatsSummary.Run(file, Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
