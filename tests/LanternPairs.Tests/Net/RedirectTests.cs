using System.Net;
using LanternPairs.Platform.Net;

namespace LanternPairs.Tests.Net;

public sealed class RedirectTests : IDisposable
{
    readonly LoopbackServer _server = new();
    // The limit runs on a clock that stands still: a busy machine cannot turn a refused redirect
    // into a timeout, and the wait below is bounded only against a client that hangs.
    readonly HttpGetClient _client = new(GameIdentity.Value, new HttpLimits { Timeout = TimeSpan.FromSeconds(10) }, new ManualClock());

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Where the target is internal or loopback and the text says so, the start has the same host,
    /// so only the address check can refuse it. Going from http to https on one host is allowed
    /// although the default port changes from 80 to 443.
    /// </summary>
    [Theory]
    [InlineData("http://feed.example/api/feed.php", "http://feed.example/other.xml", null)]
    [InlineData("http://feed.example/api/feed.php", "https://feed.example/api/feed.php", null)]
    [InlineData("https://feed.example/a", "https://FEED.example/b", null)]
    [InlineData("https://feed.example/a", "http://feed.example/b", "from https to http")]
    [InlineData("http://feed.example/a", "http://other.example/b", "to another host")]
    [InlineData("http://feed.example/a", "http://feed.example:8080/b", "to another port")]
    [InlineData("http://feed.example/a", "ftp://feed.example/b", "not an http or https address")]
    [InlineData("http://feed.example/a", "file:///etc/passwd", "not an http or https address")]
    [InlineData("http://feed.example/a", "http://169.254.169.254/latest/meta-data/", "to another host")]
    [InlineData("http://169.254.169.254/a", "http://169.254.169.254/latest/meta-data/", "internal address")]
    [InlineData("http://10.1.2.3/a", "http://10.1.2.3/b", "internal address")]
    [InlineData("http://[fe80::1]/a", "http://[fe80::1]/b", "internal address")]
    [InlineData("http://127.0.0.1:8000/a", "http://127.0.0.1:8000/b", "loopback")]
    [InlineData("http://localhost/a", "http://localhost/b", "loopback")]
    public void A_redirect_goes_on_only_to_the_same_public_host_over_http_or_https(string from, string to, string? problem)
    {
        var found = RedirectPolicy.Problem(new Uri(from), new Uri(to));
        // Null means the redirect may go on. A refusal is matched by a part of its text, so the
        // words around it are free to change.
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Theory]
    [InlineData("10.0.0.1", true)]
    [InlineData("172.31.255.255", true)]
    [InlineData("172.32.0.1", false)]
    [InlineData("192.168.1.1", true)]
    [InlineData("169.254.169.254", true)]
    [InlineData("100.64.0.1", true)]
    [InlineData("127.5.5.5", true)]
    [InlineData("0.0.0.0", true)]
    [InlineData("::1", true)]
    [InlineData("fd00::1", true)]
    [InlineData("::ffff:192.168.0.1", true)]
    [InlineData("93.184.216.34", false)]
    [InlineData("2606:2800:220:1:248:1893:25c8:1946", false)]
    public void Internal_addresses_are_known(string address, bool isInternal) =>
        Assert.Equal(isInternal, RedirectPolicy.IsInternal(IPAddress.Parse(address)));

    [Theory]
    [InlineData("http://169.254.169.254/latest/meta-data/")]
    [InlineData("/elsewhere")]
    [InlineData("gopher://127.0.0.1/")]
    public void A_feed_that_redirects_is_not_followed_anywhere_internal(string location)
    {
        _server.Route("/api/feed.php", ctx =>
        {
            ctx.Response.StatusCode = 302;
            ctx.Response.RedirectLocation = location;
            ctx.Response.Close();
            return Task.CompletedTask;
        });
        _server.Text("/elsewhere", "<promo />");

        var request = _client.Get(_server.Url("/api/feed.php"), HttpBody.Text);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!request.IsDone && DateTime.UtcNow < deadline) Thread.Sleep(2);

        Assert.True(request.IsDone);
        Assert.StartsWith("redirect refused: ", request.Error);
        Assert.Equal(0, _server.Hits("/elsewhere"));
    }
}
