using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LanternPairs.Tests.Net;

/// <summary>
/// A real HTTP server on 127.0.0.1 with a free port, answering each path with its handler.
/// Unknown paths get 404. Every request's path and query are recorded.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener;
    readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<string> _requests = new();
    readonly CancellationTokenSource _stop = new();
    readonly object _lateGate = new();
    LateGeneration _late = new();

    public LoopbackServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                Port = port;
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>Path and query of every request, in arrival order.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    public int Hits(string path) => _requests.Count(r => r == path || r.StartsWith(path + "?", StringComparison.Ordinal));

    public void Route(string path, Func<HttpListenerContext, Task> handler) => _routes[path] = handler;

    public void Text(string path, string body, int status = 200, string type = "text/xml") =>
        Route(path, ctx => Respond(ctx, status, Encoding.UTF8.GetBytes(body), type));

    public void Bytes(string path, byte[] body, string type = "image/png") =>
        Route(path, ctx => Respond(ctx, 200, body, type));

    /// <summary>
    /// A handler that answers late on purpose: it holds the request until <see cref="ReleaseLate"/>
    /// and then runs <paramref name="answer"/>. While it holds, the request counts in <see cref="Held"/>.
    /// </summary>
    public Func<HttpListenerContext, Task> Late(Func<HttpListenerContext, Task> answer) => async ctx =>
    {
        LateGeneration generation;
        lock (_lateGate)
        {
            generation = _late;
            generation.Held++;
        }
        try
        {
            await generation.Release.Task.WaitAsync(_stop.Token);
        }
        finally
        {
            lock (_lateGate) generation.Held--;
        }
        await answer(ctx);
    };

    /// <summary>Requests held by <see cref="Late"/> handlers right now.</summary>
    public int Held
    {
        get { lock (_lateGate) return _late.Held; }
    }

    /// <summary>
    /// Lets every held request go on to its answer, and returns once they have all left the hold;
    /// requests that come later are held again.
    /// </summary>
    public void ReleaseLate()
    {
        LateGeneration released;
        lock (_lateGate)
        {
            released = _late;
            _late = new LateGeneration();
        }
        released.Release.SetResult();
        Assert.True(SpinWait.SpinUntil(() => { lock (_lateGate) return released.Held == 0; }, TimeSpan.FromSeconds(30)),
            "held requests did not leave the hold");
    }

    sealed class LateGeneration
    {
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Held;
    }

    public static async Task Respond(HttpListenerContext ctx, int status, byte[] body, string type)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                continue;
            }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    async Task Handle(HttpListenerContext ctx)
    {
        var url = ctx.Request.Url!;
        _requests.Enqueue(url.AbsolutePath + url.Query);
        try
        {
            if (_routes.TryGetValue(url.AbsolutePath, out var handler)) await handler(ctx);
            else await Respond(ctx, 404, Encoding.UTF8.GetBytes("not here"), "text/plain");
        }
        catch (Exception)
        {
            // The client gave up (a timeout test) or the handler dropped the connection on purpose.
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
