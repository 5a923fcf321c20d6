using System.Diagnostics;

namespace LanternPairs.WindowTests;

/// <summary>A private Xvfb screen on a free display number, stopped on dispose.</summary>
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

        // Numbers from the pid spread parallel runs apart; a taken number shows as a lock file or socket.
        int first = 100 + Environment.ProcessId % 300;
        for (int i = 0; i < 60; i++)
        {
            int n = first + i;
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new XServer($":{n}", p, width, height);
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("no free X display number for Xvfb");
    }

    public void Dispose()
    {
        if (_process == null) return;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
