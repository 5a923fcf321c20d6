/*
 * Checks what HttpGetClient promises: Get returns a request at once, and the request later
 * finishes with an error or with its text or picture. A test sets up a route, calls Get and waits
 * in Await. The timeout tests have the server hold its answer, wait in AwaitHeld until the request
 * has got there, and only then advance the clock, since time moved earlier might not count against
 * that request. The test framework creates the class anew for each test, so server, clock and
 * client are never shared.
 */
using System.Text;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Net;

/// <summary>
/// The real client against a loopback server. Its timeout runs on a clock the tests move by hand,
/// so a request times out exactly when a test says and never because the machine is busy.
/// </summary>
public sealed class HttpGetClientTests : IDisposable
{
    /// <summary>
    /// Measured on the manual clock, so no test really waits this long; the tests step through it
    /// in halves and quarters, down to a single tick.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    readonly LoopbackServer _server = new();
    readonly ManualClock _clock = new();
    readonly HttpGetClient _client;

    public HttpGetClientTests()
    {
        // Small limits let short bodies cross them: 2000 characters against 1024 bytes of text, or
        // a side of 65 against 64.
        _client = new(GameIdentity.Value, new HttpLimits
        {
            Timeout = Limit,
            MaxTextBytes = 1024,
            MaxPictureBytes = 4096,
            MaxPictureSide = 64,
        }, _clock);
    }

    public void Dispose()
    {
        // In the closed-port test the server has already been disposed by now, so its Dispose has
        // to bear a second call.
        _client.Dispose();
        _server.Dispose();
    }

    /// <summary>Waits for the request's outcome; the bound only keeps a broken client from hanging the run.</summary>
    static HttpRequest Await(HttpRequest request)
    {
        // This bound is real time and has nothing to do with Limit, though both are 30 seconds.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(30)), "the request never finished");
        return request;
    }

    /// <summary>
    /// Works as a barrier: once the server holds the request it has certainly gone out, and the
    /// clock may move. The count must match exactly, so requests held at the same time are counted
    /// together.
    /// </summary>
    void AwaitHeld(int count) =>
        Assert.True(SpinWait.SpinUntil(() => _server.Held == count, TimeSpan.FromSeconds(30)), "the server never held the request");

    [Fact]
    public void Text_arrives_whole_and_the_call_does_not_wait_for_it()
    {
        // The é takes two bytes in UTF-8 and the content type names no charset, so a wrong choice
        // of decoding would show in the text.
        _server.Route("/feed", _server.Late(ctx => LoopbackServer.Respond(ctx, 200, Encoding.UTF8.GetBytes("<promo>é</promo>"), "text/xml")));
        var request = _client.Get(_server.Url("/feed?a=1"), HttpBody.Text);
        Assert.False(request.IsDone);
        AwaitHeld(1);
        Assert.False(request.IsDone);
        _server.ReleaseLate();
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
            // Recorded before the response is sent, so the value is in place by the time Await
            // returns. The second request overwrites it.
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
    public void Failures_come_back_as_error_text(string path, string expected)
    {
        _server.Text("/big", new string('x', 2000));
        // A chunked answer announces no length, so the client can only find the excess while
        // reading: 40 pieces of 100 bytes pass 1024 in the eleventh.
        _server.Route("/chunked", async ctx =>
        {
            ctx.Response.SendChunked = true;
            for (int i = 0; i < 40; i++) await ctx.Response.OutputStream.WriteAsync(new byte[100]);
            ctx.Response.Close();
        });
        var request = Await(_client.Get(_server.Url(path), HttpBody.Text));
        Assert.NotNull(request.Error);
        Assert.Contains(expected, request.Error);
        Assert.Null(request.Text);
    }

    /// <summary>A body of four bytes, each sent after the test has let the one before go.</summary>
    Func<System.Net.HttpListenerContext, Task> Trickle() => async ctx =>
    {
        ctx.Response.SendChunked = true;
        // The first byte goes out unasked, and the server then holds after each byte, the fourth
        // included. It takes four releases to end the body; after three, all the bytes are sent
        // and only the close is missing.
        for (int i = 0; i < 4; i++)
        {
            await ctx.Response.OutputStream.WriteAsync("x"u8.ToArray());
            await ctx.Response.OutputStream.FlushAsync();
            // Late around an empty handler serves purely as a gate.
            await _server.Late(_ => Task.CompletedTask)(ctx);
        }
        ctx.Response.Close();
    };

    /// <summary>Lets the trickle's next byte go once the clock has moved on by <paramref name="gap"/>.</summary>
    void NextByteAfter(TimeSpan gap)
    {
        // The order puts the gap between two bytes: the server must be holding before the clock
        // moves, and the next byte may go only afterwards.
        AwaitHeld(1);
        _clock.Advance(gap);
        _server.ReleaseLate();
    }

    [Fact]
    public void A_server_that_stalls_before_its_headers_times_out_at_the_limit_and_not_a_tick_before()
    {
        _server.Route("/slow", _server.Late(ctx => LoopbackServer.Respond(ctx, 200, "late"u8.ToArray(), "text/plain")));
        var request = _client.Get(_server.Url("/slow"), HttpBody.Text);
        AwaitHeld(1);

        // The two advances add up to exactly Limit, which pins the boundary: still waiting at one
        // tick less, timed out on reaching it.
        _clock.Advance(Limit - TimeSpan.FromTicks(1));
        Assert.False(request.IsDone, "the request gave up before its time");
        _clock.Advance(TimeSpan.FromTicks(1));
        Assert.Equal("request timed out", Await(request).Error);

        // The answer that comes afterwards is too late to count.
        _server.ReleaseLate();
        Assert.Equal("request timed out", request.Error);
        Assert.Null(request.Text);
    }

    [Fact]
    public void The_limit_is_for_the_whole_exchange_so_a_trickle_with_short_gaps_still_times_out()
    {
        _server.Route("/trickle", Trickle());
        var request = _client.Get(_server.Url("/trickle"), HttpBody.Text);
        // Three gaps of 7.5 s bring the clock to 22.5 s. No gap comes near the limit, so a timeout
        // that restarted with each byte would not fire at 30 s.
        for (int i = 0; i < 3; i++) NextByteAfter(Limit / 4);
        AwaitHeld(1);
        Assert.False(request.IsDone);

        _clock.Advance(Limit / 4 - TimeSpan.FromTicks(1));
        Assert.False(request.IsDone, "the request gave up before its time");
        _clock.Advance(TimeSpan.FromTicks(1));
        Assert.Equal("request timed out", Await(request).Error);
        Assert.Null(request.Text);
    }

    [Fact]
    public void A_trickle_that_ends_inside_the_limit_arrives_whole()
    {
        _server.Route("/trickle", Trickle());
        var request = _client.Get(_server.Url("/trickle"), HttpBody.Text);
        for (int i = 0; i < 3; i++) NextByteAfter(Limit / 4);
        // The fourth release lets the body close at 30 s less one tick, the latest moment the
        // neighbouring test still allows.
        NextByteAfter(Limit / 4 - TimeSpan.FromTicks(1));
        Await(request);
        Assert.Null(request.Error);
        Assert.Equal("xxxx", request.Text);
    }

    [Fact]
    public void Each_request_has_its_own_limit_from_when_it_went_out()
    {
        _server.Route("/slow", _server.Late(ctx => LoopbackServer.Respond(ctx, 200, "late"u8.ToArray(), "text/plain")));
        var early = _client.Get(_server.Url("/slow"), HttpBody.Text);
        AwaitHeld(1);
        _clock.Advance(Limit / 2);
        var later = _client.Get(_server.Url("/slow"), HttpBody.Text);
        AwaitHeld(2);

        // The early request started at 0 and the later at 15 s. At 30 s only the early one is due;
        // the later follows at 45 s.
        _clock.Advance(Limit / 2);
        Assert.Equal("request timed out", Await(early).Error);
        Assert.False(later.IsDone);
        _clock.Advance(Limit / 2);
        Assert.Equal("request timed out", Await(later).Error);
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
        // Checked without Await: a refused address must already be finished when Get returns.
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void A_closed_port_is_an_error_not_an_exception()
    {
        // The port is read while the server is alive; after Dispose nothing should be listening
        // there.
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
        // Data equals the file as sent, so the texture carries the encoded PNG and not decoded
        // pixels.
        Assert.Equal(png, request.Picture.Data);
    }

    [Theory]
    [InlineData("side")]
    [InlineData("bytes")]
    [InlineData("broken")]
    public void Pictures_are_checked_before_anyone_decodes_them(string what)
    {
        // Each body breaks one rule. The first is one pixel too wide; the second has allowed sides
        // but 14,460 random bytes, which hardly compress and so stay above 4096; the third is cut
        // at 30 bytes, inside the PNG header chunk but after its width and height, so a plausible
        // size alone must not be enough.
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
        // The same client refuses 2000 characters as Text; with Discard, even 100,000 must not
        // count as a failure.
        var request = Await(_client.Get(_server.Url("/stats"), HttpBody.Discard));
        Assert.Null(request.Error);
    }

    static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same bytes, and so the same picture, on each run.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
