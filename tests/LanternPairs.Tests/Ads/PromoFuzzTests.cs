/*
 * Builds 1500 cases from one seeded generator and plays them through real panels sharing a single
 * harness, server and clock. MakeCase starts from a good record, spoils one thing according to the
 * case's id, registers four routes under the case's own path and notes the outcome to expect. The
 * test opens the panels batch by batch, waits until each is up or gone, has CheckWhole examine
 * those that came up, then clicks them and waits for their removal before the next batch. All
 * random draws happen while the cases are built, so adding, removing or reordering a draw changes
 * every value drawn after it.
 */
using System.Net;
using System.Text;
using LanternPairs.Ads;
using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Tests.Net;
using LanternPairs.Tests.Resources;

namespace LanternPairs.Tests.Ads;

/// <summary>
/// Many panels at once against a loopback server that answers each with a broken, oversized,
/// slow or hostile feed or picture (descriptions that are one endless word, redirects to
/// internal addresses), or with a good one. Afterwards the engine still runs, every
/// panel that came up was whole and expected to, and no link outside the allowed forms was opened.
/// </summary>
public sealed class PromoFuzzTests : IDisposable
{
    /// <summary>
    /// The first 1200 cases spread over 20 kinds, 60 of each; the other 300 over 4 kinds, 75 of
    /// each.
    /// </summary>
    const int Cases = 1500;
    /// <summary>
    /// Decides both the kind of a case and whether it runs in a crowd or alone, so the two uses
    /// must keep the same border.
    /// </summary>
    const int FirstNewerCase = 1200;
    const int Batch = 120;

    /// <summary>
    /// Low limits make it cheap to exceed them: 16,385 bytes or a side of 257 pixels is already too
    /// much for a picture.
    /// </summary>
    static readonly HttpLimits Tight = new()
    {
        // On the harness's clock, which moves only once every request still out is a slow one:
        // the slow ones time out, and nothing else ever does.
        Timeout = TimeSpan.FromSeconds(10),
        // Room for a description that is one 250,000-character word, two bytes a character.
        MaxTextBytes = 640 * 1024,
        MaxPictureBytes = 16 * 1024,
        MaxPictureSide = 256,
    };

    /// <summary>
    /// Held answers run into the time limit here; nothing in this class releases them by hand.
    /// </summary>
    readonly PromoHarness _h = new(Tight) { ExpireHeld = true };
    /// <summary>
    /// The fixed seed gives the same cases on each run, so a case id in a failure message can be
    /// looked up again.
    /// </summary>
    readonly Random _random = new(20261223);
    /// <summary>
    /// Used only by CheckWhole, to measure text with the real font.
    /// </summary>
    readonly FontRenderer _fonts = new(new ResourceLoader(ResourceFiles.Root, new Log()), new Log());

    LoopbackServer _server => _h.Server;

    public void Dispose()
    {
        _fonts.Dispose();
        _h.Dispose();
    }

    sealed class Case
    {
        public required int Id;
        public required string Kind;
        /// <summary>True or false when the outcome is known; none when only the invariants apply.</summary>
        public bool? ExpectShown;
        public string? Title;
        public string? ClickUrl;
        /// <summary>
        /// True when ClickUrl must appear among the opened links once the panel has been shown and
        /// clicked.
        /// </summary>
        public bool ClickAllowed;
        public CrossPromo? Promo;
        /// <summary>
        /// Remembered on the first frame the panel is seen up, because by the end of the batch the
        /// panel itself has been destroyed.
        /// </summary>
        public bool WasShown;
    }

    static readonly string[] HostileLinks =
    [
        "javascript:alert(1)", "file:///etc/passwd", "ftp://example.org/x", "intent://x#Intent;end",
        "market://search?q=x", "market://details?id=../../x", "https://user:pw@example.org/", "data:text/html,<b>x</b>",
        "chrome://settings", "--version", "/bin/sh", "smb://host/share", "http://", "mailto:a@example.org",
    ];

    [Fact]
    public void Broken_oversized_slow_and_hostile_feeds_never_show_a_broken_panel_or_open_a_bad_link()
    {
        // ToList is needed: MakeCase draws random values and registers routes, and a lazy sequence
        // would do both again each time it was enumerated. It also puts every route in place
        // before the first panel opens.
        var cases = Enumerable.Range(0, Cases).Select(MakeCase).ToList();
        Assert.True(cases.Count >= 1000);

        // The newer kinds run one panel at a time, as the game shows them; the older ones many at
        // once. How long a layout of an endless word takes is the text layout benchmark's to show.
        var batches = cases.Take(FirstNewerCase).Chunk(Batch).Concat(cases.Skip(FirstNewerCase).Chunk(1));
        // This makes 10 batches of 120 panels followed by 300 batches of a single one.
        foreach (var batch in batches)
        {
            foreach (var c in batch) c.Promo = _h.Open(_server.Url($"/c{c.Id}/api/feed.php"));
            Assert.True(_h.RunUntil(() => batch.All(c => c.Promo!.IsShown || c.Promo.IsDestroyed), 30, () =>
            {
                foreach (var c in batch)
                    if (c.Promo!.IsShown && !c.WasShown)
                    {
                        // Set before the check so that each panel is examined once, on the first
                        // frame it is up and before the click below starts to take it away.
                        c.WasShown = true;
                        CheckWhole(c);
                    }
            }), "some panels never settled");

            foreach (var c in batch)
            {
                // The pattern skips cases without a known outcome, which are the mutated feeds.
                if (c.ExpectShown is bool expected) Assert.True(expected == c.WasShown, $"case {c.Id} ({c.Kind}) shown: {c.WasShown}");
                if (c.WasShown) c.Promo!.Download();
            }
            Assert.True(_h.RunUntil(() => batch.All(c => c.Promo!.IsDestroyed), 30), "some panels never went away after the click");
        }

        // That address would serve a good feed, so a single hit would mean a redirect had been
        // followed.
        Assert.All(cases.Where(c => c.Kind == "redirect"), c => Assert.Equal(0, _server.Hits($"/c{c.Id}/elsewhere")));

        // The game goes on.
        _h.Host.Run(0.5f);
        Assert.Empty(_h.Engine.CurrentScene!.Roots);
        Assert.Null(_h.Engine.Find("CrossPromo"));

        foreach (var link in _h.Opener.Opened)
            Assert.True(link.StartsWith("https://", StringComparison.Ordinal) || link.StartsWith("http://", StringComparison.Ordinal), link);
        // Both lists are sorted because the order of opening depends on when the answers arrive.
        // Comparing them whole also catches a link that was opened twice or not at all.
        var shownWithGoodLinks = cases.Where(c => c.WasShown && c.ClickAllowed).Select(c => c.ClickUrl!).Order().ToList();
        Assert.Equal(shownWithGoodLinks, _h.Opener.Opened.Order().ToList());
        Assert.DoesNotContain(_h.Opener.Opened, l => HostileLinks.Contains(l));
        // Both outcomes must occur, otherwise half of the checks above would have had nothing to
        // look at.
        Assert.Contains(cases, c => c.WasShown);
        Assert.Contains(cases, c => !c.WasShown);
    }

    /// <summary>
    /// A panel on screen shows the feed's own title and two pictures that passed the check, and
    /// its texts lay out (with the game's font, as the window draws them) inside their boxes.
    /// </summary>
    void CheckWhole(Case c)
    {
        var promo = c.Promo!;
        foreach (var name in new[] { "PromoTitle", "PromoDescription" })
        {
            var label = PromoHarness.Part<TextLabel>(promo, name);
            // The layout is computed again from the label's own settings. The width is tested only
            // where wrapping is on, with one pixel of tolerance.
            var layout = LineBreaker.Layout(label.Text, label.FontSize, label.Rect.Width, label.Rect.Height, label.Alignment,
                label.Wrap, label.ShrinkToFit, label.Bold, _fonts);
            if (label.Wrap)
                Assert.All(layout.Lines, l => Assert.True(l.Width <= label.Rect.Width + 1f, $"case {c.Id} ({c.Kind}): a line of {l.Width} px in {label.Rect.Width}"));
        }
        // Lets through both true and unknown, and stops a case that was expected to fail before
        // its title is compared.
        Assert.True(c.ExpectShown != false, $"case {c.Id} ({c.Kind}) came up");
        var shownTitle = PromoHarness.Part<TextLabel>(promo, "PromoTitle").Text;
        // A mutated feed may have changed its own title; every other case must show the one it sent.
        if (c.ExpectShown == true) Assert.Equal(c.Title, shownTitle);
        foreach (var name in new[] { "PromoImage", "PromoIcon" })
        {
            var texture = PromoHarness.Part<Image>(promo, name).Sprite?.Texture;
            Assert.NotNull(texture?.Data);
            // Runs the picture check once more on the bytes in the texture, with the same side
            // limit the download had; a null result would mean they do not pass.
            Assert.NotNull(PictureCheck.Inspect(texture!.Data, Tight.MaxPictureSide, out _));
        }
    }

    /// <summary>
    /// Handlers left null by the switch get the good answer at the end, so each kind states only
    /// what is different about it.
    /// </summary>
    Case MakeCase(int id)
    {
        string root = $"/c{id}";
        // Titles have at least one character, while descriptions may be empty; an empty
        // description is still a present attribute and does not stop the panel from showing.
        string title = RandomText(1 + _random.Next(40));
        var record = new Dictionary<string, string?>
        {
            ["clickURL"] = $"https://store.example.org/app{id}",
            ["imageURL"] = _server.Url(root + "/image.png"),
            ["iconURL"] = _server.Url(root + "/icon.png"),
            ["title"] = title,
            ["statsURL"] = _server.Url(root + "/stats"),
            ["description"] = RandomText(_random.Next(200)),
            ["animateImage"] = _random.Next(2) == 0 ? "true" : "True",
            ["animateButton"] = _random.Next(2) == 0 ? "true" : "false",
            ["storeButton"] = _random.Next(2) == 0 ? "true" : "no",
        };
        // Every case begins as one that shows and whose link may be opened; a kind changes these
        // only where its fault should have that effect.
        var c = new Case { Id = id, Kind = "good", ExpectShown = true, Title = title, ClickUrl = record["clickURL"], ClickAllowed = true };
        // Sides of 1 to 60 pixels stay well below the limit of 256, so a good picture is not
        // turned down for its size.
        byte[] image = Pictures.Png(1 + _random.Next(60), 1 + _random.Next(60), _random.Next(4) == 0);
        byte[] icon = Pictures.Png(1 + _random.Next(30), 1 + _random.Next(30));
        Func<HttpListenerContext, Task>? feedHandler = null;
        Func<HttpListenerContext, Task>? imageHandler = null;
        Func<HttpListenerContext, Task>? iconHandler = null;
        Func<HttpListenerContext, Task>? statsHandler = null;

        // The newer kinds come after the first cases, so those draw the same values as ever.
        int kind = id < FirstNewerCase ? id % 20 : 20 + id % 4;
        switch (kind)
        {
            case 0:
                c.Kind = "truncated feed";
                string whole = Feed.Xml(record);
                // At least 11 characters are cut off, more than the 8 of the closing root tag, so
                // what is left cannot be well formed. It may also be empty.
                feedHandler = Body(whole[.._random.Next(whole.Length - 10)]);
                c.ExpectShown = false;
                break;
            case 1:
                c.Kind = "random bytes";
                feedHandler = Body(RandomBytes(_random.Next(1, 4000)));
                c.ExpectShown = false;
                break;
            case 2:
                c.Kind = "mutated feed";
                var chars = Feed.Xml(record).ToCharArray();
                // The limit is drawn anew on each pass, so one to four characters change, with
                // fewer being likelier: a second change comes in 3 of 4 cases.
                for (int k = 0; k < 1 + _random.Next(4); k++) chars[_random.Next(chars.Length)] = "<>\"&= x\0/"[_random.Next(9)];
                feedHandler = Body(new string(chars));
                // A changed character may break the XML or merely alter a letter of the title, so
                // no outcome is promised.
                c.ExpectShown = null;
                break;
            case 3:
                c.Kind = "entity expansion";
                // Each entity holds ten of the one before it, so the title would grow to 10,000
                // characters. The feed's own XML declaration is removed because one may stand only
                // at the very start, and the title is sought in its escaped form.
                feedHandler = Body("<?xml version=\"1.0\"?><!DOCTYPE promo [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\"><!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\">]>"
                    + Feed.Xml(record).Replace("<?xml version=\"1.0\" encoding=\"utf-8\"?>", "").Replace(SecurityEscape(title), "&d;"));
                c.ExpectShown = false;
                break;
            case 4:
                c.Kind = "external entity";
                feedHandler = Body("<!DOCTYPE promo [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><promo><record clickURL=\"&x;\" /></promo>");
                c.ExpectShown = false;
                break;
            case 5:
                c.Kind = "oversized feed";
                // The letter takes one byte in UTF-8, so the description alone is over the limit
                // by 1 to 49,999 bytes.
                record["description"] = new string('d', Tight.MaxTextBytes + _random.Next(1, 50_000));
                // The chunked form announces no length, so there the limit can be noticed only
                // while the bytes come in.
                feedHandler = _random.Next(2) == 0 ? Body(Feed.Xml(record)) : Chunked(Encoding.UTF8.GetBytes(Feed.Xml(record)));
                c.ExpectShown = false;
                break;
            case 6:
                c.Kind = "http error";
                int status = new[] { 301, 400, 403, 404, 410, 500, 502, 503 }[_random.Next(8)];
                // The body is a good feed, which leaves the status as the one reason not to show
                // it.
                feedHandler = ctx => LoopbackServer.Respond(ctx, status, Encoding.UTF8.GetBytes(Feed.Xml(record)), "text/xml");
                c.ExpectShown = false;
                break;
            case 7:
                // The ids of this kind leave 7 or 27 when divided by 40, so slow and dropped feeds
                // alternate, 30 of each.
                c.Kind = id % 40 == 7 ? "slow feed" : "dropped feed";
                feedHandler = id % 40 == 7 ? Slow() : Dropped();
                c.ExpectShown = false;
                break;
            case 8:
                c.Kind = "wrong root";
                // The choices also include an empty body, blanks, and the right root with no
                // record or with one that has no attributes.
                feedHandler = Body(new[] { "<feed><record/></feed>", "<p:promo xmlns:p=\"urn:x\"><p:record/></p:promo>", "<promo/>", "", "   ", "<promo><record></record></promo>" }[_random.Next(6)]);
                c.ExpectShown = false;
                break;
            case 9:
                c.Kind = "deep nesting";
                int depth = 500 + _random.Next(1500);
                feedHandler = Body("<promo>" + string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth)) + "</promo>");
                c.ExpectShown = false;
                break;
            case 10:
            case 11:
                int drop = _random.Next(Feed.All.Length);
                c.Kind = "missing " + Feed.All[drop];
                record[Feed.All[drop]] = null;
                // The six required attributes come first in Feed.All, and those from index 6 on
                // may be absent. This depends on the order of that array.
                c.ExpectShown = drop >= 6;
                break;
            case 12:
            case 13:
                c.Kind = "broken image";
                imageHandler = BrokenPicture(image, out var what1);
                // The defect's name joins the kind so that a failure message says which picture
                // fault it was.
                c.Kind += " " + what1;
                c.ExpectShown = false;
                break;
            case 14:
                c.Kind = "broken icon";
                iconHandler = BrokenPicture(icon, out var what2);
                c.Kind += " " + what2;
                c.ExpectShown = false;
                break;
            case 15:
                c.Kind = "picture from another scheme";
                record[_random.Next(2) == 0 ? "imageURL" : "iconURL"] = new[] { "file:///etc/passwd", "ftp://127.0.0.1/x.png", "data:image/png;base64,iVBORw0KGgo=", "javascript:1", "" }[_random.Next(5)];
                c.ExpectShown = false;
                break;
            case 16:
            case 17:
                c.Kind = "hostile click link";
                // The panel is still expected to show, with the bad link in place; only the
                // opening must be refused.
                record["clickURL"] = c.ClickUrl = HostileLinks[_random.Next(HostileLinks.Length)];
                c.ClickAllowed = false;
                break;
            case 18:
                // The outcome stays as it was: the panel shows, and its page must open although
                // the report fails.
                c.Kind = "failing statistics";
                // The report is fetched, not opened: a link that names a host elsewhere is pointed at
                // a closed port here, so no request leaves the machine or waits for a name server.
                if (_random.Next(2) == 0) record["statsURL"] = HostileLinks[_random.Next(HostileLinks.Length)].Replace("example.org", "127.0.0.1:1", StringComparison.Ordinal);
                else statsHandler = _random.Next(2) == 0 ? Dropped() : Slow();
                break;
            case 20:
                int length = new[] { 20_000, 50_000, 250_000 }[_random.Next(3)];
                c.Kind = $"unbroken word of {length}";
                // One repeated letter offers no place to break a line. The letters differ in width
                // and in bytes, and the longest word in two-byte letters is 500,000 bytes, under
                // the limit of 655,360.
                record["description"] = new string("Wmi\u00E9\u0416"[_random.Next(5)], length);
                c.ExpectShown = true;
                break;
            case 21:
                c.Kind = "unbroken title, zero-width and direction marks";
                // Five characters repeated 600 times make 3000, of which only the x is a visible
                // letter. The case's title is set as well because CheckWhole compares against it.
                record["title"] = c.Title = string.Concat(Enumerable.Repeat("\u200B\u202E\u2066x\u0301", 600));
                record["description"] = string.Concat(Enumerable.Repeat("\u200B", 30_000)) + "\n" + new string('\n', 5000);
                break;
            case 22:
            case 23:
                c.Kind = "redirect";
                // Among the targets are a good feed on this server, a port that is certainly not
                // the server's own, and the feed's own address, which would redirect to itself
                // without end.
                string target = new[]
                {
                    "http://169.254.169.254/latest/meta-data/", _server.Url(root + "/elsewhere"), $"http://127.0.0.1:{(_server.Port == 1 ? 2 : 1)}/",
                    "ftp://127.0.0.1/feed", "file:///etc/passwd", "http://10.0.0.1/api/feed.php", _server.Url(root + "/api/feed.php"),
                }[_random.Next(7)];
                feedHandler = ctx =>
                {
                    // Taken from the id and not from the generator, since this runs when the
                    // request arrives and a draw here would depend on timing.
                    ctx.Response.StatusCode = new[] { 301, 302, 303, 307, 308 }[id % 5];
                    ctx.Response.RedirectLocation = target;
                    ctx.Response.Close();
                    return Task.CompletedTask;
                };
                _server.Route(root + "/elsewhere", Body(Feed.Xml(record)));
                c.ExpectShown = false;
                break;
            default:
                c.Kind = "two records";
                // The older record is a full copy with another title and link, so either of them
                // turning up would show that the wrong record won.
                var first = new Dictionary<string, string?>(record) { ["title"] = "older", ["clickURL"] = "https://store.example.org/older" };
                feedHandler = Body(Feed.Xml(first, record));
                break;
        }

        // Built only now, so that the feed contains whatever the switch changed in the record.
        _server.Route(root + "/api/feed.php", feedHandler ?? Body(Feed.Xml(record)));
        _server.Route(root + "/image.png", imageHandler ?? (ctx => LoopbackServer.Respond(ctx, 200, image, "image/png")));
        _server.Route(root + "/icon.png", iconHandler ?? (ctx => LoopbackServer.Respond(ctx, 200, icon, "image/png")));
        _server.Route(root + "/stats", statsHandler ?? (ctx => LoopbackServer.Respond(ctx, 200, "ok"u8.ToArray(), "text/plain")));
        return c;
    }

    Func<HttpListenerContext, Task> BrokenPicture(byte[] good, out string what)
    {
        switch (_random.Next(10))
        {
            // Leaves out two bytes or more, and may leave nothing at all.
            case 0: what = "cut"; return Body(good[.._random.Next(good.Length - 1)]);
            // The position starts at 8, behind the PNG signature, so the file still announces
            // itself as a PNG.
            case 1: what = "flipped"; return Body(Pictures.Flip(good, 8 + _random.Next(good.Length - 8)));
            case 2: what = "huge header"; return Body(Pictures.PngWith(100_000 + _random.Next(1000), 50_000, Pictures.RgbaRows(2, 2)));
            case 3: what = "over the side cap"; return Body(Pictures.Png(Tight.MaxPictureSide + 1, 1));
            // A picture of 16 by 16 in four bytes a pixel needs 1040 bytes with its row filters;
            // this one unpacks to two million, though it is small when packed.
            case 4: what = "inflation bomb"; return Body(Pictures.PngWith(16, 16, new byte[2_000_000]));
            case 5: what = "html"; return Body("<html>Not found</html>");
            case 6: what = "too many bytes"; return Body(RandomBytes(Tight.MaxPictureBytes + 1 + _random.Next(10_000)));
            // The bytes are those of the good picture, so the status alone has to cause the
            // refusal.
            case 7: what = "status 404"; return ctx => LoopbackServer.Respond(ctx, 404, good, "image/png");
            case 8: what = "slow"; return Slow();
            default: what = "huge jpeg"; return Body(Pictures.JpegShape(30_000, 30_000));
        }
    }

    static Func<HttpListenerContext, Task> Body(string text) => Body(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The content type is the same general one for feeds and broken pictures. Good feeds are
    /// served this way too and must show, so the panel cannot depend on the type.
    /// </summary>
    static Func<HttpListenerContext, Task> Body(byte[] bytes) => ctx => LoopbackServer.Respond(ctx, 200, bytes, "application/octet-stream");

    static Func<HttpListenerContext, Task> Chunked(byte[] bytes) => async ctx =>
    {
        ctx.Response.SendChunked = true;
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    };

    /// <summary>An answer that comes after the request's limit has passed.</summary>
    Func<HttpListenerContext, Task> Slow() => _server.Late(ctx => LoopbackServer.Respond(ctx, 200, "<promo/>"u8.ToArray(), "text/xml"));

    /// <summary>
    /// Closes the connection without an answer, so the client sees a failed request and not a
    /// status.
    /// </summary>
    static Func<HttpListenerContext, Task> Dropped() => ctx =>
    {
        ctx.Response.Abort();
        return Task.CompletedTask;
    };

    byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        _random.NextBytes(b);
        return b;
    }

    string RandomText(int n)
    {
        const string pool = "abcXYZ 019 éüßжыパズル🀄&<>\"'";
        var sb = new StringBuilder();
        while (sb.Length < n)
        {
            // The index counts UTF-16 units, and the tile in the pool takes two. Hitting its first
            // half appends both, hitting its second half appends nothing and draws again, so no
            // half character gets into a feed. A pair drawn last makes the text one unit longer
            // than asked: n = 1 can give 2.
            int i = _random.Next(pool.Length);
            if (char.IsHighSurrogate(pool[i]) && i + 1 < pool.Length) sb.Append(pool, i, 2);
            else if (!char.IsLowSurrogate(pool[i])) sb.Append(pool[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Escape returns null only for null input, which the parameter's type rules out.
    /// </summary>
    static string SecurityEscape(string s) => System.Security.SecurityElement.Escape(s)!;
}
