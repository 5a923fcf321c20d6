using System.Text;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Net;

[Collection(RealTimeCollection.Name)]
public sealed class HttpGetClientTests : IDisposable
{
    readonly LoopbackServer _server = new();
    readonly HttpGetClient _client = new(GameIdentity.Value, new HttpLimits
    {
        Timeout = TimeSpan.FromMilliseconds(500),
        MaxTextBytes = 1024,
        MaxPictureBytes = 4096,
        MaxPictureSide = 64,
    });

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    static HttpRequest Await(HttpRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline) Thread.Sleep(2);
        Assert.True(request.IsDone, "the request never finished");
        return request;
    }

    [Fact]
    public void Text_arrives_whole_and_the_call_does_not_wait_for_it()
    {
        var gate = new ManualResetEventSlim();
        _server.Route("/feed", async ctx =>
        {
            gate.Wait(TimeSpan.FromSeconds(5));
            await LoopbackServer.Respond(ctx, 200, Encoding.UTF8.GetBytes("<promo>é</promo>"), "text/xml");
        });
        var request = _client.Get(_server.Url("/feed?a=1"), HttpBody.Text);
        Assert.False(request.IsDone);
        gate.Set();
        Await(request);
        Assert.Null(request.Error);
        Assert.Equal("<promo>é</promo>", request.Text);
        Assert.Contains("/feed?a=1", _server.Requests);
    }

    [Fact]
    public void Requests_go_out_under_the_user_agent_of_the_identity_handed_in()
    {
        string? agent = null;
        _server.Route("/agent", async ctx =>
        {
            agent = ctx.Request.UserAgent;
            await LoopbackServer.Respond(ctx, 200, Encoding.UTF8.GetBytes("ok"), "text/plain");
        });
        using var other = new HttpGetClient(new AppIdentity("OtherGame", "2.5", "other-game", "OTHERGAME_"));

        Assert.Null(Await(other.Get(_server.Url("/agent"), HttpBody.Text)).Error);
        Assert.Equal("OtherGame/2.5", agent);
        Assert.Null(Await(_client.Get(_server.Url("/agent"), HttpBody.Text)).Error);
        Assert.Equal("LanternPairs/1.0", agent);
    }

    [Theory]
    [InlineData("/missing", "404")]
    [InlineData("/big", "too large")]
    [InlineData("/chunked", "too large")]
    [InlineData("/slow", "timed out")]
    [InlineData("/trickle", "timed out")]
    public void Failures_come_back_as_error_text(string path, string expected)
    {
        _server.Text("/big", new string('x', 2000));
        _server.Route("/chunked", async ctx =>
        {
            ctx.Response.SendChunked = true;
            for (int i = 0; i < 40; i++) await ctx.Response.OutputStream.WriteAsync(new byte[100]);
            ctx.Response.Close();
        });
        _server.Route("/slow", async ctx =>
        {
            await Task.Delay(3000);
            await LoopbackServer.Respond(ctx, 200, "late"u8.ToArray(), "text/plain");
        });
        _server.Route("/trickle", async ctx =>
        {
            ctx.Response.SendChunked = true;
            for (int i = 0; i < 60; i++)
            {
                await ctx.Response.OutputStream.WriteAsync("x"u8.ToArray());
                await ctx.Response.OutputStream.FlushAsync();
                await Task.Delay(50);
            }
            ctx.Response.Close();
        });
        var request = Await(_client.Get(_server.Url(path), HttpBody.Text));
        Assert.NotNull(request.Error);
        Assert.Contains(expected, request.Error);
        Assert.Null(request.Text);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_web_addresses_are_fetched(string url)
    {
        var request = _client.Get(url, HttpBody.Text);
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void A_closed_port_is_an_error_not_an_exception()
    {
        int port = _server.Port;
        _server.Dispose();
        var request = Await(_client.Get($"http://127.0.0.1:{port}/api/feed.php", HttpBody.Text));
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void A_picture_becomes_a_texture_of_its_size_and_bytes()
    {
        var png = Pictures.Png(20, 10);
        _server.Bytes("/p.png", png);
        var request = Await(_client.Get(_server.Url("/p.png"), HttpBody.Picture));
        Assert.Null(request.Error);
        Assert.Equal(20, request.Picture!.Width);
        Assert.Equal(10, request.Picture.Height);
        Assert.Equal(png, request.Picture.Data);
    }

    [Theory]
    [InlineData("side")]
    [InlineData("bytes")]
    [InlineData("broken")]
    public void Pictures_are_checked_before_anyone_decodes_them(string what)
    {
        byte[] body = what switch
        {
            "side" => Pictures.Png(65, 2),
            "bytes" => Pictures.PngWith(60, 60, RandomBytes(60 * 241)),
            _ => Pictures.Png(8, 8)[..30],
        };
        _server.Bytes("/p.png", body);
        var request = Await(_client.Get(_server.Url("/p.png"), HttpBody.Picture));
        Assert.NotNull(request.Error);
        Assert.Null(request.Picture);
    }

    [Fact]
    public void A_long_answer_to_a_click_report_is_no_error()
    {
        _server.Text("/stats", new string('y', 100_000), type: "text/plain");
        var request = Await(_client.Get(_server.Url("/stats"), HttpBody.Discard));
        Assert.Null(request.Error);
    }

    static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
