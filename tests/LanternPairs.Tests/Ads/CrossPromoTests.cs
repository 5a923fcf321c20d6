/*
 * Runs the promotion panel end to end against a loopback server that supplies the XML feed, the
 * pictures and the statistics address. Tests register their routes first, then open a panel
 * through the harness, run frames until it is up or gone, and judge it by the card's position, the
 * log, the server's hit counts and the links handed to the opener. Positions are kept as the
 * card's downward shift, the negated OffsetMin.Y: 800 is a whole screen height down and hidden, 0
 * is at rest, and a negative value is above rest. A list of shifts that equals its own sorted copy
 * therefore means the card never moved back up.
 */
using System.Numerics;
using LanternPairs.Ads;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Ui;
using LanternPairs.Tests.Net;

namespace LanternPairs.Tests.Ads;

/// <summary>
/// xUnit builds a new instance for each test case, so every case has its own harness, server,
/// preferences and log, and hit counts start from zero.
/// </summary>
public sealed class CrossPromoTests : IDisposable
{
    readonly PromoHarness _h = new();

    public void Dispose() => _h.Dispose();

    LoopbackServer _server => _h.Server;

    string FeedUrl => _server.Url("/api/feed.php");

    /// <summary>Serves the pictures and the statistics address of the records tagged so.</summary>
    void ServePictures(params string[] tags)
    {
        foreach (var tag in tags)
        {
            // The two sizes differ so that a test can tell which picture landed where: 40 by 20
            // for the image, 16 by 16 for the icon.
            _server.Bytes("/img/" + tag + ".png", Pictures.Png(40, 20));
            _server.Bytes("/icon/" + tag + ".png", Pictures.Png(16, 16));
            _server.Text("/stats/" + tag, "ok", type: "text/plain");
        }
    }

    /// <summary>
    /// Called with no records it serves a feed without any, which is enough for tests that look
    /// only at the request: no picture is asked for afterwards.
    /// </summary>
    void ServeFeed(params Dictionary<string, string?>[] records) => _server.Text("/api/feed.php", Feed.Xml(records));

    /// <summary>Loads a panel and runs it until it is up or gone, checking on every frame that it never showed while it should not.</summary>
    (CrossPromo Promo, bool Shown, List<float> Shifts) Load()
    {
        // The card is looked up once before any frame runs, and the callback stops reading it when
        // the panel is destroyed. The shifts are only recorded here; what they must be is asserted
        // by the caller.
        var promo = _h.Open(FeedUrl);
        var shifts = new List<float>();
        var card = PromoHarness.Card(promo);
        bool shown = _h.Settle(promo, () => { if (!promo.IsDestroyed) shifts.Add(-card.OffsetMin.Y); });
        return (promo, shown, shifts);
    }

    [Fact]
    public void The_request_carries_the_seven_keys_in_order()
    {
        ServeFeed();
        var promo = _h.Open(FeedUrl);
        _h.Settle(promo);
        // Read after the load, because a new install has no UID until the panel makes one.
        // Assert.Single below also proves that a feed without records leads to no second request.
        string uid = _h.Prefs.GetString("UID", "");
        string expected = "/api/feed.php?pid=com.tarvik.lanternpairs&ver=1&os=android&uid=" + uid + "&lng=English&sw=1280&sh=800";
        Assert.Equal(expected, Assert.Single(_server.Requests));
        // The range drops the path that FeedUrl already ends with, leaving the text from the
        // question mark on, so the logged address must match the one requested.
        Assert.Equal("PROMO URL: " + FeedUrl + expected["/api/feed.php".Length..], _h.Log[0]);
    }

    [Fact]
    public void Without_a_pid_the_platform_package_id_is_sent()
    {
        ServeFeed();
        var promo = _h.Create(FeedUrl);
        // Show is called directly, rather than through the harness's Open, so that the pid can be
        // null.
        promo.Show(null);
        _h.Settle(promo);
        Assert.StartsWith("/api/feed.php?pid=com.host.app&ver=1&", Assert.Single(_server.Requests));
    }

    [Fact]
    public void A_new_install_stores_a_uid_without_saving_and_later_loads_send_the_same()
    {
        ServeFeed();
        _h.Settle(_h.Open(FeedUrl));
        string uid = _h.Prefs.GetString("UID", "");
        // The pattern is a GUID in lower case with hyphens, in groups of 8, 4, 4, 4 and 12 digits.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", uid);
        // The UID must be in the preferences but not yet written out: a change is pending and no
        // save was made.
        Assert.True(_h.Prefs.HasUnsavedChanges);
        Assert.Equal(0, _h.Prefs.SaveCount);

        _h.Settle(_h.Open(FeedUrl));
        Assert.Equal(uid, _h.Prefs.GetString("UID", ""));
        // The ampersands on both sides make the match cover the whole value, so a UID that merely
        // begins with the stored one would fail.
        Assert.All(_server.Requests, r => Assert.Contains("&uid=" + uid + "&", r));
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void Two_complete_records_show_the_second()
    {
        ServePictures("a", "b");
        ServeFeed(Feed.Record(_server, "a"), Feed.Record(_server, "b"));
        var (promo, shown, shifts) = Load();
        Assert.True(shown);
        Assert.Equal("Title b", PromoHarness.Part<TextLabel>(promo, "PromoTitle").Text);
        Assert.Equal("Description b", PromoHarness.Part<TextLabel>(promo, "PromoDescription").Text);
        Assert.Equal("https://store.example.org/b", promo.ClickUrl);
        // No request for the first record's image shows that the feed is read to its end before
        // pictures are fetched; fetching per record would give one hit here.
        Assert.Equal(0, _server.Hits("/img/a.png"));
        Assert.Equal(1, _server.Hits("/img/b.png"));

        // The pictures become whole-picture sprites with the pivot at their lower left.
        var image = PromoHarness.Part<Image>(promo, "PromoImage").Sprite!;
        Assert.Equal(new RectI(0, 0, 40, 20), image.Source);
        Assert.Equal(Vector2.Zero, image.Pivot);
        Assert.Equal(16, PromoHarness.Part<Image>(promo, "PromoIcon").Sprite!.Texture.Width);

        // Slides up from a screen height below, overshoots by 4 units, and settles.
        Assert.Equal(800f, shifts[0]);
        // The shift is negated, so the smallest value, -4, is the highest point of the rise.
        Assert.Equal(-4f, shifts.Min());
        Assert.Equal(0f, shifts[^1]);
        // The top edge is back at 0 together with the bottom edge, so the card was moved as a
        // whole and not stretched.
        Assert.Equal(0f, PromoHarness.Card(promo).OffsetMax.Y);
    }

    [Fact]
    public void A_second_record_lacking_title_mixes_both()
    {
        ServePictures("a", "b");
        // The second record loses only its title. The asserts below show that its attributes are
        // taken over one at a time until the missing one stops the reading: link, image and icon
        // come from b, while title, statistics address and description keep the values of a. The
        // mixture still counts as complete, so the panel shows and the exception is logged once.
        ServeFeed(Feed.Record(_server, "a"), Feed.Record(_server, "b", ("title", null)));
        var (promo, shown, _) = Load();
        Assert.True(shown);
        Assert.Equal("Title a", PromoHarness.Part<TextLabel>(promo, "PromoTitle").Text);
        Assert.Equal("Description a", PromoHarness.Part<TextLabel>(promo, "PromoDescription").Text);
        Assert.Equal(_server.Url("/stats/a"), promo.StatsUrl);
        Assert.Equal("https://store.example.org/b", promo.ClickUrl);
        Assert.Equal(1, _server.Hits("/img/b.png"));
        Assert.Equal(1, _server.Hits("/icon/b.png"));
        Assert.Single(_h.Log, l => l.StartsWith("PROMO xml .Attribute() exception: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("TRUE", false)]
    [InlineData("yes", false)]
    public void The_switches_need_the_exact_word_true(string value, bool on)
    {
        ServePictures("a");
        ServeFeed(Feed.Record(_server, "a", ("storeButton", value), ("animateImage", value), ("animateButton", value)));
        var promo = _h.Open(FeedUrl);
        var badge = new Sprite("badge", new Texture(2, 2));
        var plain = new Sprite("plain", new Texture(2, 2));
        promo.androidStoreSprite = badge;
        // A known sprite is put on the control first, so that the "off" rows can prove by
        // reference that it was left alone.
        PromoHarness.Part<Image>(promo, "PromoDownload").Sprite = plain;
        Assert.True(_h.Settle(promo));

        Assert.Same(on ? badge : plain, PromoHarness.Part<Image>(promo, "PromoDownload").Sprite);
        // The badge replaces the whole plain control, its arrow too.
        Assert.Equal(!on, promo.content!.FindDescendant(PromoPanel.DownloadLabelName)!.ActiveSelf);
        // The picture takes 10 s to reach 1.1, so after 0.3 s it has grown very little; hence a
        // lower bound as small as 1.001.
        _h.Host.Run(0.3f);
        float imageScale = promo.content!.FindDescendant("PromoImage")!.LocalScale.X;
        float buttonScale = promo.content.FindDescendant("PromoDownload")!.LocalScale.X;
        if (on)
        {
            Assert.InRange(imageScale, 1.001f, 1.1f);
            Assert.InRange(buttonScale, 1.001f, 1.02f);
        }
        else
        {
            Assert.Equal(1f, imageScale);
            Assert.Equal(1f, buttonScale);
        }
    }

    [Fact]
    public void Blink_swells_rests_and_shrinks_back()
    {
        ServePictures("a");
        ServeFeed(Feed.Record(_server, "a", ("animateButton", "true"), ("animateImage", "true")));
        var promo = _h.Open(FeedUrl);
        Assert.True(_h.Settle(promo));
        var image = promo.content!.FindDescendant("PromoImage")!;
        var button = promo.content.FindDescendant("PromoDownload")!;
        var buttonTrace = new List<float>();
        var imageTrace = new List<float>();
        // 60 frames a second for 32 s gives 1920 samples, so index 60 * n is about n seconds into
        // the trace.
        for (int i = 0; i < 60 * 32; i++)
        {
            _h.Host.Step(1f / 60f);
            buttonTrace.Add(button.LocalScale.X);
            imageTrace.Add(image.LocalScale.X);
        }
        // The control pulses without rest: up to 1.02 and back down to 1 within 1.3 s, again and again.
        Assert.Equal(1.02f, buttonTrace.Take(80).Max());
        // 80 frames are about 1.33 s, just over one pulse of 1.3 s. The maximum is sought in all
        // of them, the return to 1 in frames 40 to 79, the falling half.
        Assert.Equal(1f, buttonTrace.Skip(40).Take(40).Min());
        // The picture takes 10 s up, rests 10 s at 1.1, then shrinks.
        Assert.Equal(1.1f, imageTrace[60 * 15]);
        Assert.Equal(1.1f, imageTrace[60 * 19]);
        Assert.True(imageTrace[60 * 25] < 1.1f && imageTrace[60 * 25] > 1f);
    }

    [Fact]
    public void No_network_logs_the_three_lines_and_shows_nothing()
    {
        // The port is noted for the log check, then the server is closed so that the connection
        // itself fails and not the answer.
        int port = _server.Port;
        _server.Dispose();
        var (promo, shown, shifts) = Load();
        Assert.False(shown);
        Assert.True(promo.IsDestroyed);
        Assert.Null(_h.Engine.Find("CrossPromo"));
        Assert.Empty(_h.Engine.CurrentScene!.Roots);
        Assert.All(shifts, s => Assert.Equal(800f, s));
        Assert.Equal(3, _h.Log.Count);
        Assert.StartsWith($"PROMO URL: http://127.0.0.1:{port}/api/feed.php?pid=", _h.Log[0]);
        Assert.StartsWith("PROMO connection exception: ", _h.Log[1]);
        // The prefix must be followed by the exception's own message, not stand alone.
        Assert.True(_h.Log[1].Length > "PROMO connection exception: ".Length);
        Assert.Equal("PROMO: error", _h.Log[2]);
    }

    /// <summary>
    /// The row names are also input: the test cuts "no " off the front and drops the attribute so
    /// named, so a new row of that kind must spell the attribute exactly. The last column shows the
    /// order of work: a missing link or picture address stops the load before any picture is
    /// requested, whereas a missing title, statistics address or description is noticed only after
    /// both pictures were asked for.
    /// </summary>
    public static TheoryData<string, string?, int> FailureRows() => new()
    {
        // what the server does wrong, the line logged before "PROMO: error" (none: none), picture requests made
        { "status 500", "PROMO connection exception: ", 0 },
        { "not xml", "PROMO xml exception: ", 0 },
        { "root not promo", "PROMO xml exception: ", 0 },
        { "dtd", "PROMO xml exception: ", 0 },
        { "external entity", "PROMO xml exception: ", 0 },
        { "no records", null, 0 },
        { "no imageURL", "PROMO xml .Attribute() exception: ", 0 },
        { "no clickURL", "PROMO xml .Attribute() exception: ", 0 },
        { "no iconURL", "PROMO xml .Attribute() exception: ", 0 },
        { "image missing", null, 2 },
        { "icon broken", null, 2 },
        { "no title", "PROMO xml .Attribute() exception: ", 2 },
        { "no statsURL", "PROMO xml .Attribute() exception: ", 2 },
        { "no description", "PROMO xml .Attribute() exception: ", 2 },
    };

    [Theory]
    [MemberData(nameof(FailureRows))]
    public void Every_failure_removes_the_panel_unseen_with_its_log_line(string what, string? line, int pictureRequests)
    {
        _server.Bytes("/img/a.png", Pictures.Png(40, 20));
        // A PNG's signature takes 8 bytes and its header chunk 25, so 40 bytes keep the size
        // readable and break off inside the next chunk.
        _server.Bytes("/icon/a.png", what == "icon broken" ? Pictures.Png(16, 16)[..40] : Pictures.Png(16, 16));
        if (what == "image missing") _server.Route("/img/a.png", ctx => LoopbackServer.Respond(ctx, 404, [], "text/plain"));
        string feed = what switch
        {
            "status 500" => "",
            "not xml" => "<html><body>Bad gateway",
            "root not promo" => "<feed><record /></feed>",
            "dtd" => "<!DOCTYPE promo [<!ENTITY a \"aaaa\"><!ENTITY b \"&a;&a;&a;&a;\">]><promo><record title=\"&b;\" /></promo>",
            "external entity" => "<!DOCTYPE promo [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><promo><record title=\"&x;\" /></promo>",
            "no records" => "<promo />",
            _ => Feed.Xml(Feed.Record(_server, "a", (what[3..], null))),
        };
        // The last arm above cuts three letters off any other name, which for these two rows
        // leaves "ge missing" and "n broken". Their feed has to be complete, since only the
        // picture is at fault, so it is built again here.
        if (what is "image missing" or "icon broken") feed = Feed.Xml(Feed.Record(_server, "a"));
        _server.Text("/api/feed.php", feed, what == "status 500" ? 500 : 200);

        var (promo, shown, shifts) = Load();
        Assert.False(shown);
        Assert.True(promo.IsDestroyed);
        Assert.Empty(_h.Engine.CurrentScene!.Roots);
        Assert.All(shifts, s => Assert.Equal(800f, s));
        Assert.Equal("PROMO: error", _h.Log[^1]);
        // The request line and the final error are logged in each row; a row with a reason has one
        // more line between them.
        if (line == null) Assert.Equal(2, _h.Log.Count);
        else
        {
            Assert.Equal(3, _h.Log.Count);
            Assert.StartsWith(line, _h.Log[1]);
        }
        Assert.Equal(pictureRequests, _server.Requests.Count(r => r.StartsWith("/img/", StringComparison.Ordinal) || r.StartsWith("/icon/", StringComparison.Ordinal)));
    }

    [Fact]
    public void Download_reports_the_click_opens_the_page_and_slides_the_panel_away()
    {
        ServePictures("a");
        ServeFeed(Feed.Record(_server, "a"));
        var (promo, shown, _) = Load();
        Assert.True(shown);
        // This is the rectangle of the whole panel, not of the card inside it that the closing
        // tests watch.
        var panelRect = promo.Element.Rect!;
        promo.Download();
        var slide = new List<float>();
        Assert.True(_h.RunUntil(() => promo.IsDestroyed, eachFrame: () => { if (!promo.IsDestroyed) slide.Add(-panelRect.OffsetMin.Y); }));
        Assert.Equal(1, _server.Hits("/stats/a"));
        Assert.Equal(["https://store.example.org/a"], _h.Opener.Opened);
        Assert.DoesNotContain("PROMO: click stats error", _h.Log);
        Assert.Equal(slide.Order(), slide);
        Assert.Empty(_h.Engine.CurrentScene!.Roots);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# does not allow to be
    /// less accessible than the method.
    /// </summary>
    public enum Again { Download, Close, Back }

    [Theory]
    [InlineData(Again.Download)]
    [InlineData(Again.Close)]
    [InlineData(Again.Back)]
    public void While_the_click_report_is_in_flight_nothing_reports_or_opens_again(Again again)
    {
        ServePictures("a");
        _server.Route("/stats/a", _server.Late(ctx => LoopbackServer.Respond(ctx, 200, "ok"u8.ToArray(), "text/plain")));
        ServeFeed(Feed.Record(_server, "a"));
        var (promo, shown, _) = Load();
        Assert.True(shown);
        var panelRect = promo.Element.Rect!;
        var card = PromoHarness.Card(promo);

        promo.Download();
        // Waits until the report has reached the server, where it is held; acting earlier would
        // test a click that is not yet in flight.
        Assert.True(_h.RunUntil(() => _server.Hits("/stats/a") == 1));
        switch (again)
        {
            case Again.Download: promo.Download(); break;
            case Again.Close: promo.Close(); break;
            case Again.Back: _h.Host.PressBack(); break;
        }
        // One frame is run so that a slide wrongly begun would have moved the card or the panel
        // before the asserts read them.
        _h.Host.Step(1f / 60f);
        // The card stays where it is while the report is out: no second slide began.
        Assert.Equal(0f, -card.OffsetMin.Y);
        Assert.Equal(0f, -panelRect.OffsetMin.Y);
        // The answer has to be let go before waiting for the removal, because the panel stays up
        // for as long as the report is out.
        _h.ReleaseLate();
        Assert.True(_h.RunUntil(() => promo.IsDestroyed));
        Assert.Equal(1, _server.Hits("/stats/a"));
        Assert.Equal(["https://store.example.org/a"], _h.Opener.Opened);
    }

    [Fact]
    public void A_second_close_tap_starts_no_second_slide()
    {
        ServePictures("a");
        ServeFeed(Feed.Record(_server, "a"));
        var (promo, shown, _) = Load();
        Assert.True(shown);
        var card = PromoHarness.Card(promo);
        promo.Close();
        _h.Host.Run(0.1f);
        float at = -card.OffsetMin.Y;
        promo.Close();
        _h.Host.PressBack();
        Assert.True(-card.OffsetMin.Y >= at);
        // Starting the list with the position before the second tap makes the order check cover
        // the jump as well: a slide begun anew from 0 would put a smaller number after it.
        var shifts = new List<float> { at };
        Assert.True(_h.RunUntil(() => promo.IsDestroyed, eachFrame: () => { if (!promo.IsDestroyed) shifts.Add(-card.OffsetMin.Y); }));
        Assert.Equal(shifts.Order(), shifts);
    }

    [Fact]
    public void A_failing_statistics_request_still_opens_the_page()
    {
        ServePictures("a");
        // No route is registered for this address, so the report fails while feed and pictures
        // succeed.
        ServeFeed(Feed.Record(_server, "a", ("statsURL", _server.Url("/stats/gone"))));
        var (promo, shown, _) = Load();
        Assert.True(shown);
        promo.Download();
        Assert.True(_h.RunUntil(() => promo.IsDestroyed));
        Assert.Contains("PROMO: click stats error", _h.Log);
        Assert.Equal(["https://store.example.org/a"], _h.Opener.Opened);
    }

    [Theory]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://x#Intent;end")]
    public void A_hostile_click_link_is_never_opened(string link)
    {
        ServePictures("a");
        ServeFeed(Feed.Record(_server, "a", ("clickURL", link)));
        var (promo, shown, _) = Load();
        // A bad link does not keep the panel from showing; it is turned down only when Download
        // hands it to the opener, which lists it under Refused.
        Assert.True(shown);
        promo.Download();
        Assert.True(_h.RunUntil(() => promo.IsDestroyed));
        Assert.Empty(_h.Opener.Opened);
        Assert.Equal([link], _h.Opener.Refused);
    }

    [Fact]
    public void The_back_key_twice_starts_only_one_slide()
    {
        ServePictures("a");
        ServeFeed(Feed.Record(_server, "a"));
        var (promo, shown, _) = Load();
        Assert.True(shown);
        var card = PromoHarness.Card(promo);
        var slide = new List<float>();
        _h.Host.PressBack();
        slide.Add(-card.OffsetMin.Y);
        _h.Host.Step(1f / 60f);
        _h.Host.Step(1f / 60f);
        slide.Add(-card.OffsetMin.Y);
        _h.Host.PressBack();
        // Two frames into the slide the panel still exists and is marked as closing, so the second
        // key press really arrives during the first slide.
        Assert.True(promo.Closing);
        Assert.True(_h.RunUntil(() => promo.IsDestroyed, eachFrame: () => { if (!promo.IsDestroyed) slide.Add(-card.OffsetMin.Y); }));
        Assert.Equal(slide.Order(), slide);
        Assert.True(slide[^1] > 700f);
        Assert.Empty(_h.Opener.Opened);
    }

    [Fact]
    public void The_back_key_while_loading_closes_and_the_card_never_rises()
    {
        ServePictures("a");
        _server.Route("/api/feed.php", _server.Late(ctx =>
            LoopbackServer.Respond(ctx, 200, System.Text.Encoding.UTF8.GetBytes(Feed.Xml(Feed.Record(_server, "a"))), "text/xml")));
        var promo = _h.Open(FeedUrl);
        var card = PromoHarness.Card(promo);
        float hidden = -card.OffsetMin.Y;
        Assert.Equal(800f, hidden);
        var shifts = new List<float>();
        _h.Host.Step(1f / 60f);
        shifts.Add(-card.OffsetMin.Y);
        _h.Host.PressBack();
        // The key press may destroy the panel at once, so the card is read only if it is still
        // there.
        if (!promo.IsDestroyed) shifts.Add(-card.OffsetMin.Y);
        _h.ReleaseLate();
        Assert.True(_h.RunUntil(() => promo.IsDestroyed, eachFrame: () => { if (!promo.IsDestroyed) shifts.Add(-card.OffsetMin.Y); }));
        Assert.False(promo.IsShown);
        // Not one frame with any part of the card on the screen.
        Assert.All(shifts, s => Assert.Equal(hidden, s));
        // The answer that arrives afterwards fetches no pictures for a panel that is gone.
        Assert.Equal(1, _server.Hits("/api/feed.php"));
        // The condition is never true, so this simply runs frames until the limit of 0.2 ends it,
        // and the result is ignored. Together with Settle it gives a late picture request time to
        // appear; without the wait, zero hits could just mean too early.
        _h.RunUntil(() => false, 0.2);
        _h.Http.Settle();
        Assert.Equal(0, _h.Http.InFlight);
        Assert.Equal(0, _server.Hits("/img/a.png"));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void The_back_key_while_the_card_rises_slides_it_down_from_where_it_is(int framesOfRise)
    {
        ServePictures("a");
        ServeFeed(Feed.Record(_server, "a"));
        var promo = _h.Open(FeedUrl);
        var card = PromoHarness.Card(promo);
        Assert.True(_h.RunUntil(() => -card.OffsetMin.Y < 800f), "the card did not begin to rise");
        // The frame that first moved the card counts as the first, so 4 means three more steps.
        // The loop ends early if the rise completes.
        for (int i = 1; i < framesOfRise && !promo.IsShown; i++) _h.Host.Step(1f / 60f);
        float at = -card.OffsetMin.Y;
        _h.Host.PressBack();
        var shifts = new List<float> { -card.OffsetMin.Y };
        Assert.True(_h.RunUntil(() => promo.IsDestroyed, eachFrame: () => { if (!promo.IsDestroyed) shifts.Add(-card.OffsetMin.Y); }));
        // A larger shift is lower on the screen. A slide that began from the rest position would
        // start near 0, well above a card still rising; 0.01 allows for rounding.
        Assert.True(shifts[0] >= at - 0.01f, $"the slide began at {shifts[0]}, above the card's {at}");
        Assert.Equal(shifts.Order(), shifts);
        Assert.True(shifts[^1] > 700f);
    }

    [Fact]
    public void Close_slides_the_card_down_and_removes_the_panel()
    {
        ServePictures("a");
        ServeFeed(Feed.Record(_server, "a"));
        var (promo, shown, _) = Load();
        Assert.True(shown);
        promo.Close();
        // The two waits bracket the length of the slide: after 0.2 s the panel exists with the
        // card more than 500 units down, and after 0.3 s it is gone.
        _h.Host.Run(0.2f);
        Assert.False(promo.IsDestroyed);
        Assert.True(PromoHarness.Card(promo).OffsetMin.Y < -500f);
        _h.Host.Run(0.1f);
        Assert.True(promo.IsDestroyed);
        Assert.Empty(_h.Opener.Opened);
        Assert.DoesNotContain(_server.Requests, r => r.StartsWith("/stats/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_small_window_keeps_the_waiting_card_fully_below_the_screen()
    {
        // A harness of its own, because the window size is fixed when it is built. The panel is
        // created but not shown, so the card is measured where it waits.
        using var h = new PromoHarness(width: 640, height: 400);
        var promo = h.Create(FeedUrl);
        var card = PromoHarness.Card(promo).ScreenRect;
        // The top edge is compared in screen pixels counted from the bottom, with half a pixel
        // allowed for rounding.
        Assert.True(card.YMax <= 0.5f, $"the card reaches {card.YMax} px up");
    }
}
