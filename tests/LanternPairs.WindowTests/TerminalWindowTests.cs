/*
 * Runs the game as a separate process and checks what reaches its output streams. One test plays
 * in a real window, from the menu through the layout chooser to a board, then stops the game and
 * compares its log, which must hold the debug lines, with its terminal output, which must not. The
 * other starts the built program directly with arguments and no display, and compares exit code,
 * standard output and standard error.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>What a terminal that starts the real game sees.</summary>
[Collection(WindowCollection.Name)]
public sealed class TerminalWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Ordinary_play_leaves_the_debug_lines_to_the_log_file()
    {
        using var game = GameWindow.Start(new GameLaunch { Arguments = ["--size=1024x768"] }, output);
        var menu = game.Settled(s => s.Scene == "MainScene" && s.Control("Thumb1") != null);
        Assert.Equal((1024, 768), (menu.ScreenWidth, menu.ScreenHeight));
        game.ClickWhenSettled("MainScene", "Thumb1", s => s.Scene == "ShapesScene");
        game.ClickWhenSettled("ShapesScene", "0", s => s.Scene == "GameScene");
        var board = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count > 0, rest: 1.0);
        // Seen while the game runs, the lock file gives the empty search after the exit its
        // meaning.
        Assert.Contains(Directory.GetFiles(game.Home), f => f.EndsWith(".lock", StringComparison.Ordinal));
        // Blocked tiles clicked: each is judged and the judgement logged.
        foreach (var t in board.Tiles.Where(t => !t.Free).Take(5)) game.ClickAt(t.Centre.X, t.Centre.Y);
        // No snapshot condition is awaited for these clicks, so the pause gives the game time to
        // handle them before it is stopped.
        Thread.Sleep(500);
        var exit = game.Stop();

        Assert.Equal(0, exit.ExitCode);
        // A clean exit leaves no lock behind: neither the copy's nor the writers'.
        Assert.Empty(Directory.GetFiles(game.Home, "*.lock", SearchOption.AllDirectories));
        // Finding these lines in the log proves they were produced, so their absence from the
        // terminal below is no accident.
        Assert.Contains("[ADS Manager] Start()", exit.Log, StringComparison.Ordinal);
        Assert.Contains("First frame drawn", exit.Log, StringComparison.Ordinal);
        foreach (var debug in new[] { "[ADS Manager]", "HandleAdLoaded", "Closed at side", "Closed above", "First frame drawn" })
            Assert.DoesNotContain(debug, exit.Output, StringComparison.Ordinal);
        // Without a sound device (the tests give OpenAL none) the one line is the warning that says so.
        var lines = exit.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // An empty list passes too, so a silent terminal is accepted.
        Assert.All(lines, line => Assert.StartsWith("No audio device", line, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { "--version" }, 0, "lantern-pairs 1.0.0\n", "")]
    [InlineData(new[] { "-v" }, 0, "lantern-pairs 1.0.0\n", "")]
    [InlineData(new[] { "--size=10x10" }, 2, "", "lantern-pairs: --size needs")]
    [InlineData(new[] { "--scene=NoSuchScene" }, 2, "", "lantern-pairs: there is no scene 'NoSuchScene'")]
    public async Task The_built_program_answers_its_command_line(string[] args, int code, string stdout, string stderr)
    {
        var psi = new ProcessStartInfo(GameWindow.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(WindowEnvironment.GameFolder, "LanternPairs.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        string home = Path.Combine(Path.GetTempPath(), "lp-cli-" + Guid.NewGuid().ToString("N")[..12]);
        // The folder is only named here, not created; a run that ends early may never make it,
        // which the clean-up allows for.
        psi.Environment["LANTERNPAIRS_HOME"] = home;
        psi.Environment.Remove("DISPLAY");
        try
        {
            using var p = Process.Start(psi)!;
            // Both pipes are drained at once: read one after the other, a full error pipe could
            // block the program while the test waits for its output to end.
            var errTask = p.StandardError.ReadToEndAsync();
            string text = await p.StandardOutput.ReadToEndAsync();
            string errors = await errTask;
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(limit.Token);
            Assert.Equal(code, p.ExitCode);
            if (stdout.Length == 0) Assert.Equal("", text);
            else Assert.Equal(stdout, text);
            // A zero-length expectation is compared exactly, because StartsWith would accept any
            // text for it.
            if (stderr.Length == 0) Assert.Equal("", errors);
            else Assert.StartsWith(stderr, errors, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }
}
