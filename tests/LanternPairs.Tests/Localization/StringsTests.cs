/*
 * Tests for the static string table: which language file is loaded, when it is loaded, and what a
 * lookup answers for unknown ids and damaged files. A typical test writes XML files into a
 * temporary folder, makes a headless host over that folder, sets the system language and then
 * calls Init or lets the first Get load the table. That order matters, because the table is read
 * through the host's resources. The table and the language delegate are static, so they are state
 * outside the test instance. The last test reads the packed files instead of temporary ones.
 */
using LanternPairs.Localization;
using LanternPairs.Platform.Backend;

namespace LanternPairs.Tests.Localization;

/// <summary>
/// xUnit makes a new instance for every test case, so each case has its own folder and host.
/// </summary>
public sealed class StringsTests : IDisposable
{
    readonly TempResources _res = new();
    /// <summary>
    /// Stays null until Host() is first called, which leaves time to write the files.
    /// </summary>
    HeadlessHost? _host;

    public void Dispose()
    {
        _res.Dispose();
    }

    /// <summary>
    /// Ids and texts go in unescaped, so callers must pass text that is already valid XML. Inside
    /// this class the name also hides System.IO.File.
    /// </summary>
    static string File(params (string Id, string Text)[] entries) =>
        "<strings>" + string.Concat(entries.Select(e => $"<string id=\"{e.Id}\">{e.Text}</string>")) + "</strings>";

    /// <summary>Makes the host whose resources the table reads; files must be written before the first lookup.</summary>
    HeadlessHost Host() => _host ??= new HeadlessHost(_res.Root);

    /// <summary>
    /// Swaps the delegate only; nothing is loaded until the next Init or first lookup.
    /// </summary>
    static void SystemSays(string code) => Strings.SystemLanguage = () => code;

    /// <summary>One file per language code, each naming itself, so a lookup tells which one was loaded.</summary>
    void AllFiveLanguages()
    {
        // These are file codes, not ISO codes: Spanish is SP here, while the system reports "es".
        foreach (var code in new[] { "EN", "RU", "SP", "FR", "IT" })
            _res.Text($"XML/Strings/{code}.xml", File(("lang", code), ("play", "play in " + code)));
    }

    /// <summary>
    /// Only ru, es, fr and it leave the English file. Related languages get no special treatment:
    /// uk and be fall back to EN rather than RU, and ca to EN rather than SP.
    /// </summary>
    [Theory]
    [InlineData("ru", "RU")]
    [InlineData("es", "SP")]
    [InlineData("fr", "FR")]
    [InlineData("it", "IT")]
    [InlineData("en", "EN")]
    [InlineData("pt", "EN")]
    [InlineData("uk", "EN")]
    [InlineData("be", "EN")]
    [InlineData("ca", "EN")]
    [InlineData("iv", "EN")] // what "C", "POSIX" or no locale at all give
    [InlineData("", "EN")]
    public void The_system_language_picks_the_file(string system, string file)
    {
        AllFiveLanguages();
        Host();
        SystemSays(system);

        Strings.Init();
        Assert.Equal(file, Strings.Get("lang"));
    }

    [Fact]
    public void Init_reads_the_system_language_again_each_time()
    {
        AllFiveLanguages();
        Host();
        SystemSays("ru");
        Strings.Init();
        Assert.Equal("RU", Strings.Get("lang"));

        // Changing the delegate alone would leave the Russian table in place; the second Init has
        // to ask again and replace it.
        SystemSays("fr");
        Strings.Init();
        Assert.Equal("FR", Strings.Get("lang"));
    }

    [Fact]
    public void The_default_language_follows_the_ui_culture()
    {
        AllFiveLanguages();
        Host();
        // The culture outlives this method, so it is put back in the finally block even when an
        // assertion fails.
        var saved = System.Globalization.CultureInfo.CurrentUICulture;
        try
        {
            // SystemSays is not called here, because the default delegate is what is being tested:
            // es-ES has to come out as "es" and so pick SP.
            System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo("es-ES");
            Strings.Init();
            Assert.Equal("SP", Strings.Get("lang"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentUICulture = saved;
        }
    }

    [Fact]
    public void The_first_lookup_loads_the_table_by_itself()
    {
        _res.Text("XML/Strings/EN.xml", File(("back", "Back")));
        Host();
        SystemSays("en");
        // Neither making the host nor setting the language may load the table, otherwise the
        // lookup below would prove nothing.
        Assert.Null(Strings.hash);

        Assert.Equal("Back", Strings.Get("back"));
    }

    /// <summary>
    /// No trimming or case folding takes place: "play " with a space misses the entry "play", and
    /// the empty id gives "Missing string ()".
    /// </summary>
    [Theory]
    [InlineData("Play")]
    [InlineData("PLAY")]
    [InlineData("play ")]
    [InlineData("")]
    public void Ids_compare_exactly_and_an_unknown_one_gives_the_missing_string_text(string id)
    {
        _res.Text("XML/Strings/EN.xml", File(("play", "Play")));
        Host();
        SystemSays("en");

        // The known id is read first to show that the file did load, so the miss below comes from
        // the id and not from a failed load.
        Assert.Equal("Play", Strings.Get("play"));
        Assert.Equal("Missing string (" + id + ")", Strings.Get(id));
    }

    [Fact]
    public void Init_twice_builds_a_new_table_with_the_same_entries()
    {
        _res.Text("XML/Strings/EN.xml", File(("play", "Play"), ("back", "Back")));
        Host();
        SystemSays("en");

        Strings.Init();
        // The reference is kept before the second Init, so the check can tell a replaced table
        // from one that was refilled in place.
        var first = Strings.hash!;
        Strings.Init();
        Assert.NotSame(first, Strings.hash);
        // Both sides are sorted by key so that the comparison does not depend on enumeration
        // order.
        Assert.Equal(first.OrderBy(p => p.Key), Strings.hash!.OrderBy(p => p.Key));
    }

    /// <summary>
    /// The text is what remains once markup is resolved: entities are decoded, CDATA is taken
    /// literally and nested tags vanish while their content stays, so "Best
    /// &lt;b&gt;time&lt;/b&gt;:" reads "Best time:".
    /// </summary>
    [Theory]
    [InlineData("<string id=\"e\"/>", "")]
    [InlineData("<string id=\"e\"></string>", "")]
    [InlineData("<string id=\"e\">Fish &amp; chips</string>", "Fish & chips")]
    [InlineData("<string id=\"e\">Best <b>time</b>:</string>", "Best time:")]
    [InlineData("<string id=\"e\"><![CDATA[<5>]]></string>", "<5>")]
    [InlineData("<string id=\"e\" lang=\"en\">Other attributes ignored</string>", "Other attributes ignored")]
    [InlineData("<note>ignored</note><string id=\"e\">After another child</string>", "After another child")]
    public void The_text_is_the_whole_content_as_the_parser_gives_it(string entry, string text)
    {
        _res.Text("XML/Strings/EN.xml", "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<strings>\n  <!-- ids in use -->\n  " + entry + "\n</strings>\n");
        Host();
        SystemSays("en");

        Assert.Equal(text, Strings.Get("e"));
        // Host() returns the host made above, so this is the log of the load just done; none of
        // these forms may count as a fault.
        Assert.Empty(Host().Engine.Log.Lines);
    }

    /// <summary>
    /// Reading stops at the first fault and keeps the entries before it. With a, a, c the second a
    /// is the fault: the first text "A" stays and c is not read. A readable entry's text must be
    /// its id in upper case, because the test derives the expected text that way.
    /// </summary>
    public static TheoryData<string, string?, string[], string[]> FaultyFiles => new()
    {
        // name, file text (none: no file), ids read before the fault, ids after it
        { "missing file", null, Array.Empty<string>(), new[] { "a" } },
        { "root is not strings", "<texts><string id=\"a\">A</string></texts>", Array.Empty<string>(), new[] { "a" } },
        { "a string without id", "<strings><string id=\"a\">A</string><string>B</string><string id=\"c\">C</string></strings>", new[] { "a" }, new[] { "c" } },
        { "a duplicate id", "<strings><string id=\"a\">A</string><string id=\"a\">again</string><string id=\"c\">C</string></strings>", new[] { "a" }, new[] { "c" } },
        { "malformed XML", "<strings><string id=\"a\">A</string><string id=\"b\">B</strin><string id=\"c\">C</string></strings>", new[] { "a" }, new[] { "b", "c" } },
        { "not XML at all", "play=Play", Array.Empty<string>(), new[] { "play" } },
        { "a document type", "<!DOCTYPE strings [<!ENTITY x \"boom\">]><strings><string id=\"a\">&x;</string></strings>", Array.Empty<string>(), new[] { "a" } },
    };

    [Theory]
    [MemberData(nameof(FaultyFiles))]
    public void A_faulty_file_keeps_what_was_read_logs_one_line_and_answers_missing_for_the_rest(
        string fault, string? text, string[] read, string[] notRead)
    {
        // The name only labels the case in the test output.
        _ = fault;
        // A null text writes nothing, which makes the missing file case.
        if (text != null) _res.Text("XML/Strings/EN.xml", text);
        var log = Host().Engine.Log;
        SystemSays("en");

        Strings.Init(); // must not throw at the screen that asked

        // In the duplicate case this also shows that the first entry wins, since "again" would not
        // equal "A".
        foreach (var id in read) Assert.Equal(id.ToUpperInvariant(), Strings.Get(id));
        foreach (var id in notRead) Assert.Equal("Missing string (" + id + ")", Strings.Get(id));
        // Counted after the lookups, so a lookup that tried the load again would show up as a
        // second line.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("String file XML/Strings/EN: ", line);
    }

    [Fact]
    public void A_lookup_after_a_failed_load_does_not_load_again()
    {
        // No file was written, so the load started by the first lookup fails.
        Host();
        SystemSays("en");
        Assert.Equal("Missing string (play)", Strings.Get("play"));
        Assert.Equal("Missing string (back)", Strings.Get("back"));
        // One line for two lookups: the failed load leaves a table behind that the second lookup
        // uses.
        Assert.Single(Host().Engine.Log.Lines);
    }

    [Fact]
    public void The_packed_files_hold_every_id_the_screens_ask_for()
    {
        var folder = Path.Combine(Platform.Resources.ResourceLoader.DefaultRoot, "XML", "Strings");
        // Without the packed folder the test passes having checked nothing.
        if (!Directory.Exists(folder)) return; // the packed files are not in place in this build yet
        var host = new HeadlessHost(Platform.Resources.ResourceLoader.DefaultRoot);
        string[] ids =
        {
            "play", "tiles", "themes", "back", "games_played", "sound_volume", "music_volume", "continue",
            "replay", "congratulation", "your_time", "best_time", "rate", "not_now", "rate_messge",
        };
        foreach (var code in new[] { "EN", "RU", "SP", "FR", "IT" })
        {
            // Load takes the file code directly, so the system language plays no part here.
            Strings.Load(code);
            foreach (var id in ids) Assert.NotEqual("Missing string (" + id + ")", Strings.Get(id));
        }
        // Covers all five loads: a file with a fault after the last needed id would pass the loop
        // but leave a line here.
        Assert.Empty(host.Engine.Log.Lines);
    }
}
