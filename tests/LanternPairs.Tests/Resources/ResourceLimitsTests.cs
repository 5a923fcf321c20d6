/*
 * Checks two limits of ResourceLoader against entries planted in a temporary folder: the picture
 * size read from a PNG header, and the refusal of anything that is not a plain file. Each test
 * writes its entries first, then asks a loader for them and judges by a null result, for an
 * oversized picture also by the log line. PngHeader builds the bytes and WritePngHeader puts them
 * on disk.
 */
using System.Buffers.Binary;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Tests.Storage;

namespace LanternPairs.Tests.Resources;

public class ResourceLimitsTests
{
    /// <summary>A PNG signature and header chunk only: enough for every check that reads the size.</summary>
    internal static byte[] PngHeader(int width, int height)
    {
        // Eight signature bytes plus a 25-byte header chunk: length 4, type 4, data 13, checksum
        // 4. The checksum stays zero, so only a reader that does not verify it accepts this.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        png[24] = 8;
        png[25] = 6;
        return png;
    }

    static void WritePngHeader(string file, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, PngHeader(width, height));
    }

    [Theory]
    [InlineData(4096, 4096, true)]
    [InlineData(16384, 16384, false)]
    [InlineData(4097, 16, false)]
    public void A_packed_picture_beyond_4096_pixels_a_side_is_refused_from_its_header(int width, int height, bool loads)
    {
        using var folder = new TestFolder();
        WritePngHeader(folder.File("UI/big.png"), width, height);
        var log = new Log();
        // The 4097x16 row has few pixels yet is refused, so the limit holds for each side and not
        // for the area.
        var sprite = new ResourceLoader(folder.Path, log).LoadSprite("UI/big");
        Assert.Equal(loads, sprite != null);
        if (!loads) Assert.Contains($"Picture 'big' refused: picture too large: {width}x{height}", log.Lines);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("directory")]
    public void A_resource_that_is_no_plain_file_gives_none_at_once(string kind)
    {
        using var folder = new TestFolder();
        Directory.CreateDirectory(folder.File("Sounds"));
        Planted.Plant(kind, folder.File("Sounds/touch.wav"));
        Planted.Plant(kind, folder.File("Sounds/pic.png"));
        var log = new Log();
        var resources = new ResourceLoader(folder.Path, log);
        // Opening a fifo for reading normally waits for a writer, so a loader that opened it
        // blindly would hang here.
        Assert.Null(resources.LoadBytes("Sounds/touch", ".wav"));
        Assert.Null(resources.LoadSprite("Sounds/pic"));
    }
}
