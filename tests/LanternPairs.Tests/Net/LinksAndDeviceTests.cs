using System.Diagnostics;
using System.Globalization;
using LanternPairs.Platform.Analytics;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Net;

public class LinksAndDeviceTests
{
    [Theory]
    [InlineData("https://example.org/app?x=1", false, "https://example.org/app?x=1")]
    [InlineData("HTTP://Example.org/a", false, "http://example.org/a")]
    [InlineData("market://details?id=com.tarvik.lanternpairs", false, "https://play.google.com/store/apps/details?id=com.tarvik.lanternpairs")]
    [InlineData("market://details?id=com.tarvik.lanternpairs", true, "market://details?id=com.tarvik.lanternpairs")]
    [InlineData("market://details?x=2&id=org.other_app", false, "https://play.google.com/store/apps/details?id=org.other_app")]
    public void Allowed_links_go_out_in_their_desktop_form(string url, bool storeHandler, string expected)
    {
        Assert.Equal(expected, LinkPolicy.Resolve(url, storeHandler, out var refusal));
        Assert.Null(refusal);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/x")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("market://search?q=pub:me")]
    [InlineData("market://details?id=../../etc")]
    [InlineData("market://details?id=a%26b")]
    [InlineData("https://user:secret@example.org/")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--flag")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("")]
    [InlineData(null)]
    public void Everything_else_is_refused_with_a_reason(string? url)
    {
        Assert.Null(LinkPolicy.Resolve(url, storeHandlerAvailable: true, out var refusal));
        Assert.False(string.IsNullOrEmpty(refusal));
    }

    [Fact]
    public void The_system_opener_gets_the_link_as_one_argument_without_a_shell()
    {
        var log = new Log();
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(log, _ => false, started.Add);
        const string link = "https://example.org/a?b=1&c=$(id);d'e";
        Assert.True(opener.Open(link));
        var psi = Assert.Single(started);
        if (!OperatingSystem.IsWindows())
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
            Assert.Equal([link], psi.ArgumentList);
            Assert.Equal("", psi.Arguments);
        }

        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.Single(started);
        Assert.Contains(log.Lines, l => l.StartsWith("URL refused", StringComparison.Ordinal) && l.EndsWith("file:///etc/passwd", StringComparison.Ordinal));
    }

    // Windows hands the link to the shell's open verb (ShellExecute does not parse it as a command
    // line); the others run the desktop's opener with the link as its one argument.
    [Theory]
    [InlineData(DesktopSystem.Linux, "xdg-open", false)]
    [InlineData(DesktopSystem.MacOS, "open", false)]
    [InlineData(DesktopSystem.Windows, LinkWithShellCharacters, true)]
    public void Each_system_gets_its_own_opener(DesktopSystem system, string program, bool shellExecute)
    {
        var psi = SystemUrlOpener.StartInfoFor(LinkWithShellCharacters, system);

        Assert.Equal(program, psi.FileName);
        Assert.Equal(shellExecute, psi.UseShellExecute);
        Assert.Equal(shellExecute ? [] : [LinkWithShellCharacters], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    const string LinkWithShellCharacters = "https://example.org/a?b=1&c=$(id);d'e \"f\"";

    [Fact]
    public void A_store_link_opens_the_web_store_when_the_desktop_has_no_store_app()
    {
        var started = new List<ProcessStartInfo>();
        new SystemUrlOpener(new Log(), _ => false, started.Add).Open("market://details?id=com.a.b");
        new SystemUrlOpener(new Log(), s => s == "market", started.Add).Open("market://details?id=com.a.b");
        string Link(ProcessStartInfo p) => OperatingSystem.IsWindows() ? p.FileName : p.ArgumentList.Single();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.a.b", Link(started[0]));
        Assert.Equal("market://details?id=com.a.b", Link(started[1]));
    }

    [Fact]
    public void The_recording_opener_writes_each_allowed_link_once_in_its_desktop_form()
    {
        var folder = Directory.CreateTempSubdirectory("lp-urls-").FullName;
        try
        {
            var log = new Log();
            var opener = new FileUrlOpener(Path.Combine(folder, "urls.txt"), log);
            Assert.True(opener.Open("https://example.org/a?b=1"));
            Assert.False(opener.Open("file:///etc/passwd"));
            // A forged second line must not reach the file.
            Assert.False(opener.Open("https://example.org/x\nhttps://evil.example/"));
            Assert.True(opener.Open("market://details?id=com.a.b"));
            Assert.Equal(
                ["https://example.org/a?b=1", "https://play.google.com/store/apps/details?id=com.a.b"],
                File.ReadAllLines(opener.FilePath));
            Assert.Equal(2, log.Lines.Count(l => l.StartsWith("URL refused", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_recording_opener_that_cannot_write_logs_and_returns_false()
    {
        var folder = Directory.CreateTempSubdirectory("lp-urls-").FullName;
        try
        {
            var log = new Log();
            // The path is a folder: every append fails.
            var opener = new FileUrlOpener(folder, log);
            Assert.False(opener.Open("https://example.org/"));
            Assert.Contains(log.Lines, l => l.StartsWith("URL not recorded: https://example.org/", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_opener_that_cannot_start_logs_and_returns_false()
    {
        var log = new Log();
        var opener = new SystemUrlOpener(log, _ => false, _ => throw new System.ComponentModel.Win32Exception("no xdg-open"));
        Assert.False(opener.Open("https://example.org/"));
        Assert.Contains(log.Lines, l => l.Contains("no xdg-open", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("ru-RU", "Russian")]
    [InlineData("es-MX", "Spanish")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("sr-Latn-RS", "SerboCroatian")]
    [InlineData("hr-HR", "SerboCroatian")]
    [InlineData("he-IL", "Hebrew")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("sw-KE", "Unknown")]
    [InlineData("", "Unknown")]
    public void The_system_language_is_named_in_english_from_the_list(string culture, string expected)
    {
        string name = DeviceInfo.LanguageName(CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, name);
        Assert.Contains(name, DeviceInfo.LanguageNames);
    }

    [Fact]
    public void A_new_uuid_is_lowercase_hex_in_groups()
    {
        var uuid = new DeviceInfo("x").NewUuid();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", uuid);
        Assert.NotEqual(uuid, new DeviceInfo("x").NewUuid());
    }

    [Fact]
    public void Analytics_events_are_appended_as_json_lines()
    {
        var folder = Directory.CreateTempSubdirectory("lp-analytics-").FullName;
        try
        {
            var time = new DateTimeOffset(2026, 12, 23, 8, 30, 0, TimeSpan.Zero);
            var analytics = new FileAnalytics(folder, new Log(), () => time);
            analytics.CustomEvent("SHAPE_SELECT", new Dictionary<string, string> { ["shape"] = "Shape7", ["quote"] = "a\"b\n" });
            analytics.CustomEvent("TILES_SELECT", new Dictionary<string, string>());
            var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
            Assert.Equal(2, lines.Length);
            Assert.Equal("{\"time\":\"2026-12-23T08:30:00.000Z\",\"name\":\"SHAPE_SELECT\",\"params\":{\"shape\":\"Shape7\",\"quote\":\"a\\u0022b\\n\"}}", lines[0]);
            using var doc = System.Text.Json.JsonDocument.Parse(lines[0]);
            Assert.Equal("a\"b\n", doc.RootElement.GetProperty("params").GetProperty("quote").GetString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Analytics_that_cannot_write_logs_and_goes_on()
    {
        var log = new Log();
        var analytics = new FileAnalytics("/proc/definitely/not/here", log);
        analytics.CustomEvent("SHAPE_SELECT", new Dictionary<string, string> { ["shape"] = "Shape1" });
        Assert.Contains(log.Lines, l => l.StartsWith("Analytics event 'SHAPE_SELECT' not written", StringComparison.Ordinal));
    }
}
