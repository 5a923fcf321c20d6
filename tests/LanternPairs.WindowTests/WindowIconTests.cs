/*
 * Starts the game, waits until its main scene is up, then has xprop read the icon property of the
 * game's window on the game's own display and checks size, length and variety of the pixel words.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>The icon a plain X11 panel or task switcher shows for the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIconTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_window_carries_the_games_icon_in_NET_WM_ICON()
    {
        using var game = GameWindow.Start(new GameLaunch(), output);
        game.WaitForSnapshot(s => s.Scene == "MainScene");

        var psi = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-id", game.WindowId(), "-notype", "32c", "_NET_WM_ICON" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = game.X.Display;
        using var p = Process.Start(psi)!;
        // Draining the output before waiting matters: some 16,000 numbers can fill the pipe and
        // leave xprop blocked.
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();

        // Width, height, then one ARGB word a pixel.
        var words = text[(text.IndexOf('=', StringComparison.Ordinal) + 1)..]
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Without an '=' IndexOf gives -1, so the whole message is split and stays too short.
        Assert.True(words.Length > 2, "_NET_WM_ICON is empty: " + text[..Math.Min(200, text.Length)]);
        int w = int.Parse(words[0], System.Globalization.CultureInfo.InvariantCulture);
        int h = int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((128, 128), (w, h));
        // 2 + 128 * 128 = 16386 words, so a second icon size appended to the property would fail
        // here.
        Assert.Equal(2 + w * h, words.Length);
        // Not a blank square: the picture's pixels differ.
        Assert.True(words.Skip(2).Distinct().Count() > 50, "the icon has hardly any colours");
    }
}
