using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LanternPairs.WindowTests;

/// <summary>A private Xvfb screen on a display number of its own choosing, stopped on dispose.</summary>
public sealed class XServer : IDisposable
{
    public const int DefaultWidth = 1920;
    public const int DefaultHeight = 1280;

    readonly Process? _process;

    public string Display { get; }

    /// <summary>True when this is our own Xvfb (so the whole screen is the game's).</summary>
    public bool Private => _process != null;

    /// <summary>The screen size (of our own Xvfb; zero on a borrowed display).</summary>
    public int Width { get; }
    public int Height { get; }

    XServer(string display, Process? process, int width, int height)
    {
        Display = display;
        _process = process;
        Width = width;
        Height = height;
    }

    public static XServer Start(int width = DefaultWidth, int height = DefaultHeight)
    {
        if (WindowEnvironment.Xvfb is not string xvfb)
            return new XServer(WindowEnvironment.ExistingDisplay!, null, 0, 0);

        // -displayfd lets the server take the first free number and tell us which: no race with
        // parallel runs, and locks left by servers that were killed are recognised as stale.
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int n))
        {
            Stop(p);
            p.Dispose();
            lock (errors) throw new InvalidOperationException("Xvfb did not start: " + errors);
        }
        return new XServer($":{n}", p, width, height);
    }

    public void Dispose()
    {
        if (_process == null) return;
        Stop(_process);
        _process.Dispose();
    }

    /// <summary>Kills our own server at once (SIGKILL), as a crashed or lost display goes; false on a borrowed display.</summary>
    public bool Kill()
    {
        if (_process == null) return false;
        _ = kill(_process.Id, 9);
        return _process.WaitForExit(5000);
    }

    /// <summary>Ends the server with SIGTERM, so it removes its lock file and socket; SIGKILL only when it hangs.</summary>
    static void Stop(Process p)
    {
        try
        {
            if (p.HasExited) return;
            _ = kill(p.Id, 15);
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);
}
