using System.Collections.Concurrent;
using System.Diagnostics;

namespace LanternPairs.Tests.Storage;

/// <summary>The helper program LanternPairs.PrefsCrashChild in one of its uses, as a real second process.</summary>
internal sealed class CopyChildProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly Process _process;
    readonly BlockingCollection<string> _lines = new();
    readonly ConcurrentQueue<string> _errors = new();

    CopyChildProcess(Process process) => _process = process;

    /// <summary>Starts the child with <paramref name="args"/>, optionally through a wrapper command (its words come first).</summary>
    public static CopyChildProcess Start(IEnumerable<string> args, IEnumerable<string>? wrapper = null)
    {
        var words = (wrapper ?? []).ToList();
        var start = new ProcessStartInfo(words.Count > 0 ? words[0] : DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var w in words.Skip(1)) start.ArgumentList.Add(w);
        if (words.Count > 0) start.ArgumentList.Add(DotnetHost());
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LanternPairs.PrefsCrashChild.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        var child = new CopyChildProcess(Process.Start(start) ?? throw new InvalidOperationException("the child did not start"));
        child._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) child._lines.Add(e.Data);
        };
        child._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) child._errors.Enqueue(e.Data);
        };
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    public string Errors => string.Join(" | ", _errors);

    public bool HasExited => _process.HasExited;

    /// <summary>The child's next line of output (failing the test when none comes in time).</summary>
    public string NextLine()
    {
        if (_lines.TryTake(out var line, Patience)) return line;
        throw new TimeoutException("the child said nothing: " + Errors);
    }

    public void Tell(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    public void CloseInput() => _process.StandardInput.Close();

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience)) throw new TimeoutException("the child did not end: " + Errors);
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the child at once, as kill -9 does, and waits until it is gone.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    public static string DotnetHost()
    {
        // The test host usually runs under the same dotnet that should run the child.
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root))
        {
            var candidate = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
            if (File.Exists(candidate)) return candidate;
        }
        return "dotnet";
    }
}
