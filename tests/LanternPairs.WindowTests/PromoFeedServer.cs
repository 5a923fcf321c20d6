/*
 * Runs the PromoFeed program as a child process and learns its address from what it prints. Start
 * launches it and blocks until Collect, called from the output events, sees a line beginning with
 * "Feed: " and completes _feed. Only then is FeedUrl set, which BaseUrl and Counts depend on.
 * Dispose ends the process.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;

namespace LanternPairs.WindowTests;

/// <summary>tools/PromoFeed with its sample folder, on a free loopback port, for as long as a test needs it.</summary>
public sealed class PromoFeedServer : IDisposable
{
    readonly Process _process;
    /// <summary>
    /// Filled from the output events of both streams while a test may be reading it, so each access
    /// takes the lock.
    /// </summary>
    readonly StringBuilder _output = new();
    readonly TaskCompletionSource<string> _feed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public static string Dll { get; } = typeof(PromoFeedServer).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "PromoFeedDll").Value!;

    PromoFeedServer(Process process) => _process = process;

    /// <summary>The feed address the game is given, with the port the server took.</summary>
    public string FeedUrl { get; private set; } = "";

    /// <summary>
    /// Cuts the feed address at its last "/api/", so that Counts can append another path.
    /// </summary>
    public string BaseUrl => FeedUrl[..FeedUrl.LastIndexOf("/api/", StringComparison.Ordinal)];

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public static PromoFeedServer Start()
    {
        Assert.True(File.Exists(Dll), "PromoFeed is not built at " + Dll);
        var psi = new ProcessStartInfo(GameWindow.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Dll);
        psi.ArgumentList.Add("--port");
        psi.ArgumentList.Add("0");
        var server = new PromoFeedServer(new Process { StartInfo = psi });
        // Both handlers are attached before reading begins, so no early line is missed.
        server._process.OutputDataReceived += (_, e) => server.Collect(e.Data);
        server._process.ErrorDataReceived += (_, e) => server.Collect(e.Data);
        server._process.Start();
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        if (!server._feed.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            // The caller never receives this server, so it has to be ended here before the failure
            // is thrown.
            server.Dispose();
            Assert.Fail("PromoFeed did not say where it listens:\n" + server.Output);
        }
        server.FeedUrl = server._feed.Task.Result;
        return server;
    }

    void Collect(string? line)
    {
        // A null line marks the end of a stream.
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
        // TrySetResult lets a repeated "Feed: " line pass without an exception; the first address
        // stands.
        if (line.StartsWith("Feed: ", StringComparison.Ordinal)) _feed.TrySetResult(line["Feed: ".Length..].Trim());
    }

    /// <summary>The server's counts: feed requests and clicks by app.</summary>
    public (int Feeds, int Clicks) Counts(string app)
    {
        var json = JsonNode.Parse(Http.GetStringAsync(BaseUrl + "/api/stats").Result)!;
        // An app without an entry in the clicks counts as 0.
        return ((int?)json["feeds"] ?? 0, (int?)json["clicks"]?[app] ?? 0);
    }

    public void Dispose()
    {
        // HasExited throws InvalidOperationException when no process is attached, as after an
        // earlier Dispose, and that case needs no killing.
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
