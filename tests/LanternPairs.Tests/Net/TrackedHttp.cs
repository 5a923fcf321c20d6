using LanternPairs.Platform.Net;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Net;

/// <summary>
/// The real client, on a clock the test moves, that keeps count of the requests it has out. A
/// test that steps frames first lets every request in flight reach its outcome, or the server's
/// hold (<see cref="LoopbackServer.Late"/>), so each frame sees the network as it would on an idle
/// machine: what arrives, arrives in the same frame on every run.
/// </summary>
public sealed class TrackedHttp : IHttpClient, IDisposable
{
    readonly LoopbackServer _server;
    readonly List<HttpRequest> _out = new();

    public TrackedHttp(LoopbackServer server, HttpLimits limits)
    {
        _server = server;
        Client = new HttpGetClient(GameIdentity.Value, limits, Clock);
    }

    public ManualClock Clock { get; } = new();
    public HttpGetClient Client { get; }

    public HttpRequest Get(string url, HttpBody body)
    {
        var request = Client.Get(url, body);
        lock (_out) _out.Add(request);
        return request;
    }

    /// <summary>Requests sent and not yet answered (held ones among them).</summary>
    public int InFlight
    {
        get
        {
            lock (_out)
            {
                _out.RemoveAll(r => r.IsDone);
                return _out.Count;
            }
        }
    }

    /// <summary>Waits until every request in flight is one the server holds on purpose.</summary>
    public void Settle() =>
        Assert.True(SpinWait.SpinUntil(() => InFlight <= _server.Held, TimeSpan.FromSeconds(30)), "a request neither finished nor reached the server");

    /// <summary>
    /// Lets the time limit pass for the requests the server holds: they time out, and the answers
    /// the server sends afterwards come too late.
    /// </summary>
    public void ExpireHeld()
    {
        Settle();
        if (InFlight == 0) return;
        Clock.Advance(Client.Limits.Timeout);
        Assert.True(SpinWait.SpinUntil(() => InFlight == 0, TimeSpan.FromSeconds(30)), "a held request outlived its limit");
        _server.ReleaseLate();
    }

    public void Dispose() => Client.Dispose();
}
