using BenchmarkDotNet.Running;

namespace LanternPairs.Bench;

/// <summary>Runs the benchmarks chosen on the command line, for example <c>--filter '*Board*'</c>.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
