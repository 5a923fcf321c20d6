using System.Collections.Concurrent;
using LanternPairs.Ads;
using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Ui;
using LanternPairs.Tests.Net;

namespace LanternPairs.Tests.Ads;

/// <summary>
/// Feed pictures of every hostile kind: each is refused from what it says of itself before any
/// pixel is made, or decoded and shrunk on a worker while the frames run on; what the panel
/// draws is already at the size it is shown.
/// </summary>
public sealed class PromoPictureTests : IDisposable
{
    readonly PromoHarness _h = new();
    readonly RecordingDecoder _decoder = new();
    readonly int _frameThread = Environment.CurrentManagedThreadId;

    public PromoPictureTests() => _h.Engine.SetService<IPictureDecoder>(_decoder);

    public void Dispose() => _h.Dispose();

    /// <summary>The backend's decoder, noting the thread of every call and letting a test hold it.</summary>
    sealed class RecordingDecoder : IPictureDecoder
    {
        readonly FittingPictureDecoder _real = new();
        public readonly ConcurrentQueue<(int Thread, int Bytes, int MaxWidth, int MaxHeight)> Calls = new();
        public ManualResetEventSlim Gate { get; } = new(true);

        public Texture DecodeToFit(byte[] encoded, int maxWidth, int maxHeight)
        {
            Calls.Enqueue((Environment.CurrentManagedThreadId, encoded.Length, maxWidth, maxHeight));
            Gate.Wait(TimeSpan.FromSeconds(30));
            return _real.DecodeToFit(encoded, maxWidth, maxHeight);
        }
    }

    static byte[] Zeros(long n) => new byte[n];

    // 4096 × 4096 at one bit a pixel, all black: 2 MB of rows that deflate to a few KB.
    static byte[] FewKbPng() => Pictures.PngWith(4096, 4096, Zeros(4096L * (1 + 512)), colorType: 0, bitDepth: 1);

    // 4096 × 4096 RGBA, all clear: 64 MB of pixels from about 65 KB.
    static byte[] RgbaBomb() => Pictures.PngWith(4096, 4096, Zeros(4096L * (1 + 4096 * 4)));

    public static TheoryData<string, string?> HostileRows => new()
    {
        // name, and the refusal's words, or null when the picture is decoded and shown
        { "4096² PNG of a few KB", null },
        { "4096² RGBA bomb", null },
        { "4096² JPEG", null },
        { "JPEG that promises 4096² and holds a few bytes", null },
        { "PNG header of 64² over 4096² of rows", "PNG image data has the wrong length" },
        { "PNG header of 4097 x 4097", "picture too large" },
        { "PNG cut in half", "PNG chunk runs past the end" },
        { "JPEG cut in half", "JPEG incomplete" },
        { "PNG of 0 x 0", "picture has no pixels" },
        { "PNG of 1 x 65535", "picture too large: 1x65535" },
        { "JPEG of 1 x 65535", "picture too large: 1x65535" },
    };

    static byte[] Fixture(string name) => name switch
    {
        "4096² PNG of a few KB" => FewKbPng(),
        "4096² RGBA bomb" => RgbaBomb(),
        "4096² JPEG" => Pictures.GreyJpeg(4096, 4096),
        "JPEG that promises 4096² and holds a few bytes" => Pictures.GreyJpeg(4096, 4096, scanBytes: 16),
        "PNG header of 64² over 4096² of rows" => Pictures.PngWith(64, 64, Zeros(4096L * (1 + 4096 * 4))),
        "PNG header of 4097 x 4097" => Pictures.PngWith(4097, 4097, Zeros(16)),
        "PNG cut in half" => FewKbPng() is var whole ? whole[..(whole.Length / 2)] : [],
        "JPEG cut in half" => Pictures.GreyJpeg(4096, 4096)[..30_000],
        "PNG of 0 x 0" => Pictures.PngWith(0, 0, Zeros(1)),
        "PNG of 1 x 65535" => Pictures.PngWith(1, 65535, Zeros(65535L * 5)),
        "JPEG of 1 x 65535" => Pictures.GreyJpeg(1, 65535),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Serves a complete record whose large picture is <paramref name="image"/>, and opens the panel.</summary>
    CrossPromo Open(byte[] image, byte[]? icon = null, bool swell = false)
    {
        var server = _h.Server;
        server.Bytes("/img/a.png", image);
        server.Bytes("/icon/a.png", icon ?? Pictures.DecodablePng(16, 16));
        server.Text("/stats/a", "ok", type: "text/plain");
        server.Text("/api/feed.php", Feed.Xml(Feed.Record(server, "a", ("animateImage", swell ? "true" : "false"))));
        return _h.Open(server.Url("/api/feed.php"));
    }

    /// <summary>
    /// Steps frames until the panel is up or gone, on real time since a decode takes what it
    /// takes; counts the frames that ran meanwhile.
    /// </summary>
    int Run(CrossPromo promo, Func<bool>? until = null)
    {
        until ??= () => promo.IsShown || promo.IsDestroyed;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        int frames = 0;
        while (!until() && DateTime.UtcNow < deadline)
        {
            _h.Http.Settle();
            _h.Host.Step(1f / 60f);
            frames++;
            Thread.Sleep(2);
        }
        Assert.True(until(), "the panel neither came up nor went away");
        return frames;
    }

    [Theory]
    [MemberData(nameof(HostileRows))]
    public void A_hostile_picture_is_refused_before_decoding_or_decoded_off_the_frame(string name, string? refusal)
    {
        byte[] picture = Fixture(name);
        var promo = Open(picture);
        var image = PromoHarness.Part<Image>(promo, "PromoImage");
        Run(promo);

        // Whatever was decoded was decoded on a worker, never on the thread that runs the frames.
        Assert.All(_decoder.Calls, c => Assert.NotEqual(_frameThread, c.Thread));
        if (refusal != null)
        {
            Assert.True(promo.IsDestroyed);
            Assert.Null(image.Sprite);
            // Only the icon reached the decoder: the picture was refused by its header and length.
            Assert.Equal(Pictures.DecodablePng(16, 16).Length, Assert.Single(_decoder.Calls).Bytes);
            Assert.Null(PictureCheck.Inspect(picture, PictureCheck.DefaultMaxSide, out var why));
            Assert.StartsWith(refusal, why, StringComparison.Ordinal);
            return;
        }
        Assert.True(promo.IsShown, string.Join("\n", _h.Log));
        Assert.Equal(2, _decoder.Calls.Count);
        // 4096² in a box of 840 × 330: 330 × 330, uploaded as it is.
        var texture = image.Sprite!.Texture;
        Assert.NotNull(texture.Pixels);
        Assert.Null(texture.Data);
        Assert.Equal((330, 330), (texture.Width, texture.Height));
        Assert.False(texture.UseMipmaps);
    }

    [Fact]
    public void The_frames_run_on_while_a_picture_decodes_and_the_panel_rises_once_both_are_ready()
    {
        _decoder.Gate.Reset();
        var promo = Open(RgbaBomb());
        var card = PromoHarness.Card(promo);
        // Both pictures reach the decoder and wait there; the frames go on, the card stays below.
        Run(promo, () => _decoder.Calls.Count == 2);
        for (int i = 0; i < 30; i++)
        {
            _h.Host.Step(1f / 60f);
            Assert.False(promo.IsShown);
            Assert.False(promo.IsDestroyed);
            Assert.Equal(800f, -card.OffsetMin.Y);
        }
        _decoder.Gate.Set();
        Run(promo);
        Assert.True(promo.IsShown, string.Join("\n", _h.Log));
        Assert.All(_decoder.Calls, c => Assert.NotEqual(_frameThread, c.Thread));
    }

    [Theory]
    [InlineData(1280, 800, 1200, 800, 495, 330, 256, 160)]
    [InlineData(2560, 1600, 1200, 800, 990, 660, 256, 256)]
    [InlineData(1280, 800, 40, 20, 40, 20, 16, 16)]
    [InlineData(640, 400, 400, 1000, 66, 165, 256, 80)]
    public void Each_picture_is_decoded_at_the_size_its_place_shows(int screenW, int screenH, int w, int h, int shownW, int shownH, int icon, int shownIcon)
    {
        _h.Host.SetScreenSize(screenW, screenH);
        var promo = Open(Pictures.DecodablePng(w, h), Pictures.DecodablePng(icon, icon));
        Run(promo);
        Assert.True(promo.IsShown, string.Join("\n", _h.Log));
        var image = PromoHarness.Part<Image>(promo, "PromoImage");
        Assert.Equal((shownW, shownH), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        var iconTexture = PromoHarness.Part<Image>(promo, "PromoIcon").Sprite!.Texture;
        Assert.Equal((shownIcon, shownIcon), (iconTexture.Width, iconTexture.Height));
        // The box each was fitted to is its place on this screen, in pixels.
        var box = image.Rect.ScreenRect;
        Assert.Contains(_decoder.Calls, c => c.MaxWidth == (int)MathF.Round(box.Width) && c.MaxHeight == (int)MathF.Round(box.Height));
        Assert.Equal(new RectI(0, 0, shownW, shownH), image.Sprite.Source);
    }

    [Fact]
    public void A_swelling_picture_is_decoded_for_its_size_at_the_peak_of_the_swell()
    {
        var promo = Open(Pictures.DecodablePng(1200, 800), swell: true);
        Run(promo);
        Assert.True(promo.IsShown);
        // 840 × 330 a tenth larger: 924 × 363.
        var texture = PromoHarness.Part<Image>(promo, "PromoImage").Sprite!.Texture;
        Assert.Equal((544, 363), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_picture_the_decoder_cannot_read_removes_the_panel_unseen_with_its_reason()
    {
        // Whole by the check (checksums, the length of its rows), but its rows name no filter that exists.
        var promo = Open(Pictures.Png(41, 20));
        Run(promo);
        Assert.True(promo.IsDestroyed);
        Assert.Contains(_h.Log, l => l.StartsWith("PROMO: picture not decoded: ", StringComparison.Ordinal));
        Assert.Equal("PROMO: error", _h.Log[^1]);
    }
}
