/*
 * Reads the game's packed resources from disk, through paths that ResourceFiles resolves, and
 * checks their contents against lists and limits written here. Pictures go through DecodePng,
 * which asserts on format before handing back a bitmap; string files go through ReadStrings, which
 * turns one language into a table; sound and music go through WavFile. Faces and StringIds are the
 * expected inventories, compared as whole sets, so an extra entry fails just as a missing one
 * does. The tests share these read-only tables and nothing else, and may run in any order.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Xml;
using SkiaSharp;

namespace LanternPairs.Tests.Resources;

/// <summary>
/// The packed resources that tools/AssetForge makes and that the game loads by path: every tile
/// set, background, preview, string file, sound and font is there, decodes and is complete.
/// </summary>
public class PackedResourceTests
{
    /// <summary>
    /// The 42 file names, without extension, that a tile set must hold. The tests for completeness,
    /// duplicates and likeness all walk this list, so a new face needs its picture in all three
    /// sets.
    /// </summary>
    static readonly string[] Faces = BuildFaces();

    /// <summary>
    /// Expands each group to names numbered from 1: ("dragon", 3) gives dragon_1, dragon_2 and
    /// dragon_3. The counts 9 + 9 + 3 + 4 + 4 + 9 + 4 make 42.
    /// </summary>
    static string[] BuildFaces()
    {
        var list = new List<string>();
        // The group names are parts of file names, "simbol" included; a spelling changed here
        // alone makes the folder comparison fail.
        foreach (var (group, count) in new[] { ("bamboo", 9), ("dot", 9), ("dragon", 3), ("flower", 4), ("season", 4), ("simbol", 9), ("wind", 4) })
            for (int i = 1; i <= count; i++) list.Add($"{group}_{i}");
        return [.. list];
    }

    /// <summary>
    /// The ids a string file must hold, no more and no fewer. Adding a text means adding its id
    /// here and to all five language files. Order is free because both sides are sorted before
    /// comparison, but an id listed twice would fail, since the table it is compared with has
    /// unique keys.
    /// </summary>
    static readonly string[] StringIds =
    [
        "play", "tiles", "themes", "back", "games_played", "sound_volume", "music_volume", "continue",
        "replay", "congratulation", "your_time", "best_time", "rate", "not_now", "rate_messge",
        "paused", "tap_to_resume", "save_failed",
        "help_title", "help_rule_1", "help_rule_2", "help_rule_3", "help_rule_4", "help_rule_5",
        "help_free", "help_blocked", "help_keys", "help_close", "key_space", "key_esc",
        "action_menu", "action_pause", "action_sound", "action_hint", "action_shuffle", "action_dim",
        "action_zoom", "action_zoom_in", "action_zoom_out", "action_help", "action_fullscreen", "language",
        "tileset_0", "tileset_1", "tileset_2",
        "action_move", "action_take", "key_enter",
        "layouts", "tile_count_one", "tile_count_few", "tile_count_many", "tile_count_other",
        "no_moves", "no_moves_hint", "moves_zero", "moves_one", "moves_few", "moves_many", "moves_other",
        "fresh_deals_on", "fresh_deals_off", "fresh_deals_hint", "action_new_deal",
        "action_undo", "action_redo", "no_moves_stuck",
        "layouts_left_out_one", "layouts_left_out_few", "layouts_left_out_many", "layouts_left_out_other",
        "games_won", "new_deal_title", "new_deal_message", "keep_playing",
        "layout_number", "layout_broken_tip", "layout_broken_title", "layout_broken_fix", "notice_close",
        "help_mouse", "help_menus", "key_wheel", "key_drag", "action_wheel", "action_drag",
        "action_move_menu", "action_pick", "action_replay",
        "statistics", "stats_loading", "stats_empty", "stats_started", "stats_won", "stats_win_rate", "stats_percent", "stats_time_played", "stats_hours_minutes", "stats_minutes", "stats_current_run", "stats_best_run", "stats_wins_one", "stats_wins_few", "stats_wins_many", "stats_wins_other", "stats_col_layout", "stats_col_played", "stats_col_won", "stats_col_best", "stats_col_average", "stats_col_last", "stats_sort", "stats_layout_number", "stats_today", "stats_yesterday", "stats_days_ago_one", "stats_days_ago_few", "stats_days_ago_many", "stats_days_ago_other", "stats_times_title", "stats_last_wins_one", "stats_last_wins_few", "stats_last_wins_many", "stats_last_wins_other", "stats_no_wins", "stats_days_title", "stats_not_won", "stats_reset", "stats_reset_title", "stats_reset_message", "stats_reset_yes", "cancel",
        "deal_number", "daily_deal", "action_restart", "restart_title", "restart_message", "deal_by_number", "deal_by_number_hint", "deal_by_number_refused", "daily_not_played", "daily_in_progress", "daily_won", "daily_unfinished", "daily_last_days",
        "clear_yes", "clear_no", "clear_unknown", "clear_judging", "action_step_back", "step_back_short",
        "action_keep_hint", "keep_hint_none", "keep_hint_unknown", "action_solve", "solve_title", "solve_message",
        "solve_yes", "solve_none", "solved_title", "solved_not_counted",
        "action_fit", "key_home",
        "stats_last_win", "deal_by_number_replaces", "daily_not_won",
    ];

    /// <summary>
    /// File names under XML/Strings, used to gather the text for the font check. The string file
    /// theory repeats them as inline data, so a new language has to be entered in both places.
    /// </summary>
    static readonly string[] Languages = ["EN", "RU", "SP", "FR", "IT"];

    /// <summary>
    /// Takes a path without its extension, fails the running test if the file is absent, is no PNG
    /// or does not decode, and otherwise returns a bitmap that the caller must dispose.
    /// </summary>
    static SKBitmap DecodePng(string relative)
    {
        string path = ResourceFiles.PathOf(relative + ".png");
        Assert.True(File.Exists(path), $"missing {relative}.png");
        var bytes = File.ReadAllBytes(path);
        // Tests the leading bytes themselves, so another image format renamed to .png is reported
        // by name. A file shorter than eight bytes fails here too, because the span cannot be
        // made.
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"{relative} is not a PNG");
        // The codec reads the header and reports the format; the pixels are decoded separately
        // below, so a good header on damaged picture data is not enough.
        using var codec = SKCodec.Create(new MemoryStream(bytes));
        Assert.NotNull(codec);
        Assert.Equal(SKEncodedImageFormat.Png, codec.EncodedFormat);
        // Decode returns null rather than throwing when it cannot read the data, hence the
        // assertion after it.
        var bmp = SKBitmap.Decode(bytes);
        Assert.NotNull(bmp);
        return bmp;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_tile_set_holds_exactly_the_42_faces(int set)
    {
        string folder = ResourceFiles.PathOf($"Sprites/Tileset{set}");
        // The metadata file is the one non-picture allowed in the folder. Anything else left there
        // stays in the list and breaks the equality below.
        var pngs = Directory.GetFiles(folder).Where(f => !f.EndsWith("_sprites.json", StringComparison.Ordinal))
            .Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Sorting both sides by ordinal value makes this a comparison of sets, independent of the
        // order in which the file system lists names and of the machine's culture.
        Assert.Equal(Faces.Select(f => f + ".png").Order(StringComparer.Ordinal), pngs);
        foreach (var face in Faces)
        {
            using var bmp = DecodePng($"Sprites/Tileset{set}/{face}");
            Assert.Equal((246, 300), (bmp.Width, bmp.Height));
        }
        using var meta = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "_sprites.json")));
        // With 300 pixels to the unit, a picture of 246 × 300 is one unit high and 0.82 wide.
        // Changing the picture size without this number would change the size of the tile.
        Assert.Equal(300, meta.RootElement.GetProperty("pixelsPerUnit").GetInt32());
    }

    [Fact]
    public void No_two_faces_of_a_set_are_the_same_picture()
    {
        for (int set = 0; set < 3; set++)
        {
            // Hashes the file bytes, which finds one picture stored under two names. Pictures that
            // merely look alike are the concern of the 60 px test.
            var hashes = Faces.Select(f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(ResourceFiles.PathOf($"Sprites/Tileset{set}/{f}.png"))))).ToList();
            Assert.Equal(hashes.Count, hashes.Distinct().Count());
        }
    }

    /// <summary>
    /// At 60 px tile height, the smallest a tile is drawn on a phone, every face differs from every
    /// other of its set by a clear share of its picture, in brightness alone so that it holds
    /// without colour too. The closest pairs of the current art (the one- to three-stroke
    /// characters, the bamboo sevens and nines of the night set) lie near 6.5 on this scale.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_face_is_told_apart_from_every_other_at_60_px_without_colour(int set)
    {
        // Each face is reduced once and kept as an array, so the pair loop compares numbers only.
        // Luminance60 disposes the bitmap that DecodePng hands it.
        var small = Faces.ToDictionary(f => f, f => Luminance60(DecodePng($"Sprites/Tileset{set}/{f}")));
        var close = new List<string>();
        for (int a = 0; a < Faces.Length; a++)
        {
            // Starting after a visits each unordered pair once and never compares a face with
            // itself: 42 faces give 861 pairs.
            for (int b = a + 1; b < Faces.Length; b++)
            {
                // The mean absolute difference per pixel on a scale of 0 to 255. If half the
                // pixels differ by 20 and the rest agree, the result is 10, well above the limit
                // of 5.
                double d = small[Faces[a]].Zip(small[Faces[b]], (x, y) => Math.Abs(x - y)).Average();
                // Pairs are collected instead of asserted one by one, so a failure lists all the
                // faces that need redrawing.
                if (d < 5.0) close.Add($"{Faces[a]} ~ {Faces[b]} ({d:0.0})");
            }
        }
        Assert.True(close.Count == 0, $"Tileset{set}: faces alike at 60 px: {string.Join(", ", close)}");
    }

    /// <summary>
    /// Takes ownership of the picture and disposes it together with the scaled copy. The result
    /// holds 49 × 60 brightness values, row after row; 49 is the width 246 × 60 / 300 = 49.2
    /// rounded to whole pixels.
    /// </summary>
    static double[] Luminance60(SKBitmap picture)
    {
        using (picture)
        using (var scaled = AssetForge.Art.Gfx.Resize(picture, 49, 60))
        {
            var values = new double[49 * 60];
            for (int y = 0; y < 60; y++)
            {
                for (int x = 0; x < 49; x++)
                {
                    var c = scaled.GetPixel(x, y);
                    double alpha = c.Alpha / 255.0;
                    // Multiplying by alpha treats the picture as lying on black: a fully
                    // transparent pixel counts as 0 whatever colour it stores. The pixel at x = 3,
                    // y = 2 goes to index 2 × 49 + 3 = 101.
                    values[y * 49 + x] = alpha * (0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue);
                }
            }
            return values;
        }
    }

    [Fact]
    public void Every_background_exists_decodes_and_stays_small()
    {
        for (int i = 0; i < 5; i++)
        {
            using var bmp = DecodePng($"UI/Backgrounds/theme{i}");
            // Square-ish, so "cover" scaling works from 9:16 to 21:9, and large enough for 2560 × 1440.
            Assert.InRange((double)bmp.Width / bmp.Height, 0.75, 1.34);
            // Only the longer side is held to 1440; the ratio check above then keeps the shorter
            // one from falling below about 1075.
            Assert.True(Math.Max(bmp.Width, bmp.Height) >= 1440);
            Assert.True(new FileInfo(ResourceFiles.PathOf($"UI/Backgrounds/theme{i}.png")).Length < 4_500_000);
        }
    }

    [Fact]
    public void Every_layout_preview_exists_and_decodes()
    {
        // Previews are numbered from 0 without gaps, so 42 of them end at ShapeThumb41, and each
        // must be square.
        for (int i = 0; i < 42; i++)
        {
            using var bmp = DecodePng($"ShapesThumbs/ShapeThumb{i}");
            Assert.Equal(bmp.Width, bmp.Height);
        }
    }

    [Fact]
    public void Every_listed_interface_picture_exists_and_decodes()
    {
        // The expected sizes come from the listing in AssetForge itself, so a picture added there
        // is checked here without a change to this test.
        foreach (var (path, size, _) in AssetForge.Art.UiForge.Listing)
        {
            using var bmp = DecodePng(path);
            // The size is compared as text, so the listing must write it as width, space,
            // multiplication sign, space, height.
            Assert.Equal(size, $"{bmp.Width} × {bmp.Height}");
        }
        foreach (int s in new[] { 16, 32, 48, 64, 128, 256, 512 })
        {
            using var bmp = DecodePng($"UI/Icon/icon_{s}");
            Assert.Equal((s, s), (bmp.Width, bmp.Height));
        }
    }

    /// <summary>
    /// Loads one language into a table from id to text, and fails on malformed XML, another root
    /// element or a repeated id.
    /// </summary>
    static Dictionary<string, string> ReadStrings(string lang)
    {
        // A document type declaration makes the reader throw, and without a resolver nothing
        // outside the file is fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(ResourceFiles.PathOf($"XML/Strings/{lang}.xml"), settings);
        var doc = new XmlDocument { XmlResolver = null, PreserveWhitespace = true };
        doc.Load(reader);
        Assert.Equal("strings", doc.DocumentElement!.Name);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (XmlNode n in doc.DocumentElement.ChildNodes)
            if (n is XmlElement { Name: "string" } e) table.Add(e.GetAttribute("id"), e.InnerText);
        return table;
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("RU")]
    [InlineData("SP")]
    [InlineData("FR")]
    [InlineData("IT")]
    public void Every_string_file_parses_and_holds_every_id(string lang)
    {
        var table = ReadStrings(lang);
        // Equality of the sorted keys catches both a missing translation and a leftover id that is
        // no longer listed.
        Assert.Equal(StringIds.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
        Assert.All(table, kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value), kv.Key));
        // The store name follows "rate_messge" directly, so it must end in a space.
        Assert.EndsWith(" ", table["rate_messge"], StringComparison.Ordinal);
        // The others are followed by a space and a number or time, and so must not end in one.
        Assert.All(table.Where(kv => kv.Key != "rate_messge"), kv => Assert.Equal(kv.Value.Trim(), kv.Value));
    }

    [Theory]
    [InlineData("touch")]
    [InlineData("shuh")]
    [InlineData("box")]
    [InlineData("move")]
    [InlineData("select")]
    [InlineData("hint")]
    [InlineData("finish")]
    public void Every_sound_decodes_is_short_and_starts_and_ends_quietly(string name)
    {
        var wav = WavFile.Parse(File.ReadAllBytes(ResourceFiles.PathOf($"Sounds/{name}.wav")));
        Assert.Equal((1, 44100, 16), (wav.Channels, wav.SampleRate, wav.BitsPerSample));
        Assert.InRange(wav.Seconds, 0.03, 3);
        // Faded at both ends: no click when the clip starts or stops.
        Assert.InRange(Math.Abs((int)wav.Samples[0]), 0, 64);
        // Widening to int before Abs matters: -32768 has no positive 16-bit counterpart, and Abs
        // on a short would throw for it. The limit of 64 is about 0.2 % of full scale.
        Assert.InRange(Math.Abs((int)wav.Samples[^1]), 0, 64);
        // Loud enough to hear, never clipping.
        int peak = wav.Samples.Max(s => Math.Abs((int)s));
        // Between roughly -14.7 dB of full scale and just under the maximum.
        Assert.InRange(peak, 6000, 32000);
    }

    /// <summary>
    /// The effects follow one another in play, so none may jump out: the loudest 50 ms of each
    /// lies within 3 dB of the others, and no clip reaches full scale.
    /// </summary>
    [Fact]
    public void The_effects_are_matched_in_loudness_and_never_clip()
    {
        // Loudest window of each clip, in decibels relative to full scale.
        var loudest = new Dictionary<string, double>();
        foreach (var name in new[] { "touch", "shuh", "box", "move", "select", "hint", "finish" })
        {
            var s = WavFile.Parse(File.ReadAllBytes(ResourceFiles.PathOf($"Sounds/{name}.wav"))).Samples;
            Assert.DoesNotContain(s, v => v is <= -32767 or >= 32767);
            // 2205 samples are 50 ms at 44100 Hz.
            const int window = 2205;
            double best = 0;
            // Windows advance by half their length, 1102 samples, so a burst across one window's
            // border falls inside the next. A clip shorter than one window leaves best at 0, whose
            // logarithm is minus infinity, and the spread check fails.
            for (int start = 0; start + window <= s.Length; start += window / 2)
            {
                double sum = 0;
                for (int i = start; i < start + window; i++) sum += (double)s[i] * s[i];
                best = Math.Max(best, Math.Sqrt(sum / window));
            }
            // Root mean square against full scale: a value of 3276.8 is a tenth of it and gives
            // -20 dB.
            loudest[name] = 20 * Math.Log10(best / 32768.0);
        }
        double spread = loudest.Values.Max() - loudest.Values.Min();
        Assert.True(spread <= 3.0, "loudest 50 ms in dBFS: " + string.Join(", ", loudest.Select(kv => $"{kv.Key} {kv.Value:0.0}")));
    }

    [Fact]
    public void The_music_loops_for_a_minute_without_a_seam()
    {
        var wav = WavFile.Parse(File.ReadAllBytes(ResourceFiles.PathOf("Music/music.wav")));
        Assert.Equal((1, 44100, 16), (wav.Channels, wav.SampleRate, wav.BitsPerSample));
        Assert.True(wav.Seconds >= 60, $"{wav.Seconds} s");
        var s = wav.Samples;
        // The step from the last sample back to the first is an ordinary step of this music:
        // no larger than 99 % of the steps inside it, and it curves like them.
        var steps = new int[s.Length - 1];
        var bends = new int[s.Length - 2];
        // Steps are first differences and bends second differences. Samples 10, 14, 20 give steps
        // 4 and 6 and a bend of |20 - 28 + 10| = 2.
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        for (int i = 2; i < s.Length; i++) bends[i - 2] = Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]);
        // The percentile is read by index, which works only on sorted arrays. The samples stay in
        // playing order for the seam below.
        Array.Sort(steps);
        Array.Sort(bends);
        int seam = Math.Abs(s[0] - s[^1]);
        // Continues the second difference across the loop point, using the last two samples and
        // the first, as the player hears them in sequence.
        int bend = Math.Abs(s[0] - 2 * s[^1] + s[^2]);
        Assert.True(seam <= steps[steps.Length * 99 / 100], $"seam step {seam}, 99th percentile {steps[steps.Length * 99 / 100]}");
        Assert.True(bend <= bends[bends.Length * 99 / 100], $"seam bend {bend}, 99th percentile {bends[bends.Length * 99 / 100]}");
    }

    [Fact]
    public void The_fonts_cover_every_character_of_the_string_files()
    {
        var text = string.Concat(Languages.SelectMany(l => ReadStrings(l).Values));
        foreach (var font in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        {
            var cmap = TrueTypeCmap.CodePoints(File.ReadAllBytes(ResourceFiles.PathOf("Fonts/" + font)));
            // Runes join surrogate pairs, so a character beyond the basic plane is looked up as
            // one code point instead of two halves that no font maps.
            var missing = text.EnumerateRunes().Select(r => r.Value).Where(cp => !cmap.Contains(cp)).Distinct().ToList();
            Assert.True(missing.Count == 0, $"{font} lacks " + string.Join(", ", missing.Select(m => $"U+{m:X4}")));
            // And the whole of basic Cyrillic and Latin-1.
            Assert.All(Enumerable.Range(0x410, 0x40).Concat(Enumerable.Range(0x20, 0x5F)).Concat(Enumerable.Range(0xC0, 0x40)), cp => Assert.Contains(cp, cmap));
        }
        Assert.True(File.Exists(ResourceFiles.PathOf("Fonts/DejaVu-LICENSE.txt")));
    }
}
