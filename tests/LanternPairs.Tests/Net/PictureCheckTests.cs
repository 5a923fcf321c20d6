using LanternPairs.Platform.Net;

namespace LanternPairs.Tests.Net;

public class PictureCheckTests
{
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(37, 5, false)]
    [InlineData(13, 9, true)]
    [InlineData(4096, 1, false)]
    public void Whole_pngs_pass_with_their_size(int w, int h, bool interlaced)
    {
        var size = PictureCheck.Inspect(Pictures.Png(w, h, interlaced), 4096, out var error);
        Assert.Null(error);
        Assert.Equal((w, h), size);
    }

    public static TheoryData<string, byte[]> Refused()
    {
        var good = Pictures.Png(8, 8);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "html", "<html>not a picture</html>"u8.ToArray() },
            { "gif", "GIF89a\x01\x00\x01\x00"u8.ToArray() },
            { "magic only", good[..8] },
            { "cut in the header", good[..20] },
            { "cut before the end chunk", good[..^12] },
            { "checksum of the header wrong", Pictures.Flip(good, 29) },
            { "image data flipped", Pictures.Flip(good, 41) },
            { "wider than the cap", Pictures.Png(4097, 1) },
            { "huge size in the header", Pictures.PngWith(100_000, 100_000, Pictures.RgbaRows(1, 1)) },
            { "zero width", Pictures.PngWith(0, 4, Pictures.RgbaRows(1, 4)) },
            { "rows missing", Pictures.PngWith(8, 8, Pictures.RgbaRows(8, 4)) },
            { "inflates past its rows", Pictures.PngWith(8, 8, new byte[5_000_000]) },
            { "unknown colour type", Pictures.PngWith(8, 8, Pictures.RgbaRows(8, 8), colorType: 5) },
            { "palette picture without palette", Pictures.PngWith(8, 8, new byte[8 * 9], colorType: 3) },
            { "jpeg too large", Pictures.JpegShape(5000, 10) },
            { "jpeg without end", Pictures.JpegShape(10, 10, withEnd: false) },
            { "jpeg arithmetic coding", Pictures.JpegShape(10, 10, frameMarker: 0xC9) },
            { "jpeg start only", [0xFF, 0xD8, 0xFF] },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Broken_oversized_and_foreign_pictures_are_refused(string what, byte[] data)
    {
        var size = PictureCheck.Inspect(data, 4096, out var error);
        Assert.True(size == null, what);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_jpeg_reports_its_frame_size()
    {
        Assert.Equal((640, 480), PictureCheck.Inspect(Pictures.JpegShape(640, 480, frameMarker: 0xC2), 4096, out _));
    }

    public static TheoryData<string, byte[], long, long> HeaderRows => new()
    {
        { "png", Pictures.Png(12, 34), 12, 34 },
        { "png past the cap", Pictures.PngWith(100_000, 3, Pictures.RgbaRows(1, 1)), 100_000, 3 },
        { "png of no pixels", Pictures.PngWith(0, 0, Pictures.RgbaRows(1, 1)), 0, 0 },
        { "baseline jpeg", Pictures.JpegShape(640, 480), 640, 480 },
        { "progressive jpeg", Pictures.JpegShape(1, 65535, frameMarker: 0xC2), 1, 65535 },
        { "jpeg with its tables first", Pictures.GreyJpeg(4096, 4096), 4096, 4096 },
        { "jpeg cut before its frame", Pictures.JpegShape(640, 480)[..22], -1, -1 },
        { "neither", "GIF89a, or so it says"u8.ToArray(), -1, -1 },
    };

    [Theory]
    [MemberData(nameof(HeaderRows))]
    public void The_size_a_header_names_is_read_without_judging_or_inflating(string what, byte[] data, long w, long h)
    {
        var size = PictureCheck.HeaderSize(data);
        if (w < 0) Assert.True(size == null, what);
        else Assert.Equal((w, h), size);
    }
}
