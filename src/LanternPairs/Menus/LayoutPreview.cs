using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;

namespace LanternPairs.Menus;

/// <summary>
/// The chooser's preview of a layout from the player's folder, drawn from its places in the look
/// of the packed previews: a dark card, the tiles in draw order with their depth band, each
/// layer a shade lighter so the height of a stack shows. A file that cannot be played gets an
/// empty card with a red cross. The picture is made in memory as a PNG for the backend.
/// </summary>
internal static class LayoutPreview
{
    public const int Size = 256;

    /// <summary>Pixels of 256 at the top and bottom that the chooser's labels cover, as in the packed previews.</summary>
    public const float TopRoom = 46f, BottomRoom = 66f;

    // The tile picture's depth band, as a share of its width and height.
    const float DepthRight = 16f / 246f, DepthBottom = 20f / 300f;

    /// <summary>
    /// Indexed by layer, darkest first; layers past the end share the last entry, so layer 9 uses
    /// index 6.
    /// </summary>
    static readonly Vector4[] Shades =
    [
        Hex(0xB9A47A), Hex(0xCDBB90), Hex(0xDDCDA5), Hex(0xEADDBA), Hex(0xF4EBCF), Hex(0xFBF5E2), Hex(0xFFFCF1),
    ];

    public static Sprite Draw(string name, LayoutFile? layout)
    {
        var canvas = new Canvas(Size);
        // Lengths below are written for a 256-pixel picture and multiplied by k, so they follow a
        // change of Size.
        float k = Size / 256f;
        // The card: a dark translucent gradient with a pale rim.
        var card = (Min: new Vector2(3 * k), Max: new Vector2(Size - 3 * k));
        canvas.Fill(card.Min, card.Max, 26 * k, y => Vector4.Lerp(WithAlpha(Hex(0x1B2433), 0.78f), WithAlpha(Hex(0x0E141E), 0.86f), y / Size));
        canvas.Stroke(card.Min, card.Max, 26 * k, 2.5f * k, WithAlpha(Hex(0xE9D9A8), 0.55f));

        if (layout == null)
        {
            var red = Hex(0xC0392B);
            // The cross is centred 8 units above the middle: at 256 pixels the centre is (128,
            // 120) and the first arm runs from (94, 86) to (162, 154).
            var c = new Vector2(Size / 2f, Size / 2f - 8 * k);
            canvas.Segment(c - new Vector2(34 * k), c + new Vector2(34 * k), 9 * k, red);
            canvas.Segment(c + new Vector2(-34 * k, 34 * k), c + new Vector2(34 * k, -34 * k), 9 * k, red);
        }
        else if (layout.Places.Count > 0)
        {
            // Reached only with at least one place, since Min and Max over an empty list would
            // throw; an empty layout keeps the bare card.
            DrawTiles(canvas, layout, k);
        }
        return new Sprite(name, new Texture(Size, Size, data: canvas.Png()) { UseMipmaps = true });
    }

    static void DrawTiles(Canvas canvas, LayoutFile layout, float k)
    {
        const float tw = BoardGeometry.TileWidth, th = BoardGeometry.TileHeight;
        var places = layout.Places;
        float minX = places.Min(p => p.X) - tw / 2, maxX = places.Max(p => p.X) + tw / 2;
        float minY = places.Min(p => p.Y) - th / 2, maxY = places.Max(p => p.Y) + th / 2;
        // Clear of the chooser's labels: the band of tile count and best time along the top, the
        // name and the games-won count along the bottom.
        var box = (Min: new Vector2(18 * k, TopRoom * k), Max: new Vector2(Size - 18 * k, Size - BottomRoom * k));
        float scale = MathF.Min((box.Max.X - box.Min.X) / (maxX - minX), (box.Max.Y - box.Min.Y) / (maxY - minY));
        float ox = (box.Min.X + box.Max.X) / 2 - (minX + maxX) / 2 * scale;
        float oy = (box.Min.Y + box.Max.Y) / 2 + (minY + maxY) / 2 * scale;
        float depthR = DepthRight * tw * scale, depthB = DepthBottom * th * scale;
        float radius = MathF.Max(1f, 0.1f * scale);
        var outline = WithAlpha(Hex(0x3B2E1C), 0.75f);
        var green = Hex(0x2E6B4F);

        foreach (var t in places.Select(p => (p, Layer: int.Parse(p.LayerId, CultureInfo.InvariantCulture))).OrderBy(q => q.p.S).ThenBy(q => q.Layer))
        {
            float left = ox + (t.p.X - tw / 2) * scale, top = oy - (t.p.Y + th / 2) * scale;
            var min = new Vector2(left, top);
            var max = new Vector2(left + tw * scale, top + th * scale);
            var shade = Shades[Math.Min(t.Layer, Shades.Length - 1)];
            var side = Vector4.Lerp(shade, green, 0.55f);
            canvas.Fill(min, max, radius, _ => side);
            canvas.Fill(min, max - new Vector2(depthR, depthB), radius, _ => shade);
            canvas.Stroke(min, max, radius, MathF.Max(0.6f, 0.035f * scale), outline);
        }
    }

    static Vector4 Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    static Vector4 WithAlpha(Vector4 c, float a) => c with { W = a };

    /// <summary>A square of straight-alpha colours, top row first, with antialiased shapes laid over one another.</summary>
    sealed class Canvas(int size)
    {
        /// <summary>
        /// Row by row, index y * size + x; every pixel starts fully transparent.
        /// </summary>
        readonly Vector4[] pixels = new Vector4[size * size];

        /// <summary>A rounded rectangle from <paramref name="min"/> to <paramref name="max"/> (y down), coloured per pixel row.</summary>
        public void Fill(Vector2 min, Vector2 max, float radius, Func<float, Vector4> colourAt) =>
            Cover(min - Vector2.One, max + Vector2.One, (x, y) => Coverage(RoundBox(new Vector2(x, y), min, max, radius)), colourAt);

        /// <summary>
        /// The absolute distance makes a band centred on the edge, half inside and half outside, so
        /// the bounds grow by the width plus a pixel for the soft rim.
        /// </summary>
        public void Stroke(Vector2 min, Vector2 max, float radius, float width, Vector4 colour) =>
            Cover(min - new Vector2(width + 1), max + new Vector2(width + 1),
                (x, y) => Coverage(MathF.Abs(RoundBox(new Vector2(x, y), min, max, radius)) - width / 2f), _ => colour);

        public void Segment(Vector2 a, Vector2 b, float width, Vector4 colour) =>
            Cover(Vector2.Min(a, b) - new Vector2(width), Vector2.Max(a, b) + new Vector2(width), (x, y) =>
            {
                var p = new Vector2(x, y);
                // Position of the nearest point along the line, 0 at a and 1 at b; clamping it
                // gives round ends. The two ends must differ, or this divides zero by zero.
                float h = Math.Clamp(Vector2.Dot(p - a, b - a) / Vector2.Dot(b - a, b - a), 0f, 1f);
                return Coverage(Vector2.Distance(p, a + h * (b - a)) - width / 2f);
            }, _ => colour);

        void Cover(Vector2 min, Vector2 max, Func<float, float, float> coverage, Func<float, Vector4> colourAt)
        {
            // Bounds are clipped to the canvas, so shapes may reach past its edge, and one wholly
            // outside gives an empty loop.
            int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(size - 1, (int)MathF.Ceiling(max.X));
            int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(size - 1, (int)MathF.Ceiling(max.Y));
            for (int y = y0; y <= y1; y++)
            {
                var colour = colourAt(y + 0.5f);
                for (int x = x0; x <= x1; x++)
                {
                    float a = coverage(x + 0.5f, y + 0.5f) * colour.W;
                    // Skipping empty pixels also keeps outA above zero for the division below.
                    if (a <= 0f) continue;
                    ref var dst = ref pixels[y * size + x];
                    float outA = a + dst.W * (1f - a);
                    // Source-over blending: colours are weighted by alpha, then divided by the new
                    // alpha to stay straight. Alpha 0.5 over 0.5 gives 0.5 + 0.5 * 0.5 = 0.75.
                    var rgb = (new Vector3(colour.X, colour.Y, colour.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
                    dst = new Vector4(rgb, outA);
                }
            }
        }

        /// <summary>
        /// A ramp one pixel wide across the edge: distance -0.5 or less gives 1, 0 gives 0.5, and
        /// 0.5 or more gives 0.
        /// </summary>
        static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

        /// <summary>Signed distance from <paramref name="p"/> to the edge of a rounded box, negative inside.</summary>
        static float RoundBox(Vector2 p, Vector2 min, Vector2 max, float radius)
        {
            var centre = (min + max) / 2f;
            var half = (max - min) / 2f;
            // A radius above half the shorter side would turn the box inside out, so it is capped
            // there.
            radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
            // Symmetry folds the point into one quadrant, measured from the corner arc's centre.
            // For a 10 by 10 box with radius 2, the middle gives q = (-3, -3) and distance -3 - 2
            // = -5; the middle of a side gives (2, -3) and 2 - 2 = 0.
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        /// <summary>The picture as a PNG file: RGBA, eight bits a channel, rows unfiltered.</summary>
        public byte[] Png()
        {
            // Each row has one extra leading byte, the PNG filter type; it stays 0, meaning no
            // filter, and pixel data starts one byte after it.
            var raw = new byte[size * (size * 4 + 1)];
            for (int y = 0; y < size; y++)
            {
                int row = y * (size * 4 + 1);
                for (int x = 0; x < size; x++)
                {
                    var c = pixels[y * size + x];
                    int at = row + 1 + x * 4;
                    raw[at] = ToByte(c.X);
                    raw[at + 1] = ToByte(c.Y);
                    raw[at + 2] = ToByte(c.Z);
                    raw[at + 3] = ToByte(c.W);
                }
            }
            using var file = new MemoryStream();
            file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
            var header = new byte[13];
            WriteBig(header, 0, size);
            WriteBig(header, 4, size);
            // Bit depth 8 and colour type 6, RGB with alpha; the three bytes left at 0 choose
            // standard compression, standard filtering and no interlacing.
            header[8] = 8;
            header[9] = 6;
            Chunk(file, "IHDR", header);
            using (var packed = new MemoryStream())
            {
                // The compressor must be disposed before packed is read, because disposing writes
                // the last block and the checksum.
                using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
                Chunk(file, "IDAT", packed.ToArray());
            }
            Chunk(file, "IEND", []);
            return file.ToArray();
        }

        static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

        /// <summary>
        /// PNG integers are big-endian: 256 becomes 00 00 01 00.
        /// </summary>
        static void WriteBig(byte[] into, int at, int value)
        {
            into[at] = (byte)(value >> 24);
            into[at + 1] = (byte)(value >> 16);
            into[at + 2] = (byte)(value >> 8);
            into[at + 3] = (byte)value;
        }

        /// <summary>
        /// Writes length, type, data and checksum. The length counts the data alone, while the
        /// checksum covers type and data, hence the slice from byte 4. The type must be four ASCII
        /// characters.
        /// </summary>
        static void Chunk(Stream file, string type, byte[] data)
        {
            var head = new byte[8];
            WriteBig(head, 0, data.Length);
            for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
            file.Write(head);
            file.Write(data);
            uint crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
            var tail = new byte[4];
            WriteBig(tail, 0, (int)crc);
            file.Write(tail);
        }

        /// <summary>
        /// The CRC-32 remainder of each byte value, worked out once by eight shifts with the
        /// reflected polynomial.
        /// </summary>
        static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
        {
            uint c = (uint)n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();

        /// <summary>
        /// Applies neither the starting value nor the final inversion, so the result of one call
        /// can seed the next; Chunk does both around its two calls.
        /// </summary>
        static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
