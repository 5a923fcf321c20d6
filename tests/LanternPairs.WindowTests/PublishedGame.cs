using System.Diagnostics;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// The game as players get it: "dotnet publish -c Release" of the desktop program (a Native AOT
/// build), made once per test run into a folder of its own and shared by the tests that need it.
/// </summary>
public static class PublishedGame
{
    static readonly Lazy<(string? Program, string Report)> Build = new(Publish, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The published program; the publish's time (or its failure) goes to <paramref name="output"/>.</summary>
    public static string Program(ITestOutputHelper output)
    {
        var (program, report) = Build.Value;
        output.WriteLine(report);
        return program ?? throw new InvalidOperationException(report);
    }

    static (string?, string) Publish()
    {
        string project = Path.Combine(RepositoryRoot(), "src", "LanternPairs.Desktop", "LanternPairs.Desktop.csproj");
        string folder = Path.Combine(Path.GetTempPath(), "lp-published-" + Guid.NewGuid().ToString("N")[..12]);
        var psi = new ProcessStartInfo(GameWindow.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-o", folder, "-nologo", "-v", "q" }) psi.ArgumentList.Add(a);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            return (null, "dotnet publish did not finish in 10 minutes");
        }
        string program = Path.Combine(folder, "LanternPairs");
        if (process.ExitCode != 0 || !File.Exists(program))
            return (null, $"dotnet publish failed (exit {process.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        return (program, $"dotnet publish -c Release took {clock.Elapsed.TotalSeconds:0} s into {folder}");
    }

    /// <summary>The folder holding the solution, above this test project's output.</summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LanternPairs.sln"))) return dir.FullName;
        throw new InvalidOperationException("the solution folder is not above " + AppContext.BaseDirectory);
    }
}
