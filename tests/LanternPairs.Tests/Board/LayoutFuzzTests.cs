using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using LanternPairs.Board;
using LanternPairs.Prefs;
using LanternPairs.Tests.Game;
using Xunit.Abstractions;

namespace LanternPairs.Tests.Board;

/// <summary>
/// Mutants of the packed layouts and of the fixtures, in both formats, through the folder's
/// reader: each is refused with a reason or dealt. Nothing else may come out of the reader (no
/// other exception, no read that does not end), and a layout it lets through must deal a board
/// of all its places.
/// </summary>
public sealed partial class LayoutFuzzTests(ITestOutputHelper output) : IDisposable
{
    const int Mutants = 600;

    readonly string root = Path.Combine(Path.GetTempPath(), "lp-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static List<string> Seeds()
    {
        var seeds = Directory.GetFiles(Path.Combine(GameHarness.ResourcesRoot, "Shapes"), "*.xml").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
        seeds.AddRange(Directory.GetFiles(HostileLayoutTests.Fixtures).Order(StringComparer.Ordinal).Select(File.ReadAllText));
        return seeds;
    }

    static readonly string[] Cells = ["1", "2", "3", "4", ".", "#", "x", "11", "\t", "😀", "\uD83D"];
    static readonly string[] Values = ["-1", "0", "1", "999", "2147483648", "1e30", "NaN", "x", "", "0.41", "-7.5", "😀"];

    /// <summary>One change of a few kinds, each aimed at a place a reader can trip: lines, cells, numbers, names, nesting.</summary>
    static string Mutate(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        int line = random.Next(lines.Count);
        switch (random.Next(12))
        {
            case 0:
                lines.RemoveAt(line);
                break;
            case 1:
                lines.Insert(line, lines[random.Next(lines.Count)]);
                break;
            case 2:
                {
                    string l = lines[line];
                    int at = l.Length == 0 ? 0 : random.Next(l.Length);
                    lines[line] = l[..at] + Cells[random.Next(Cells.Length)] + (l.Length == 0 ? "" : l[(at + 1)..]);
                    break;
                }
            case 3:
                return "\uFEFF" + text;
            case 4:
                return text.Replace("kmahjongg-layout-v1.1", random.Next(2) == 0 ? "kmahjongg-layout-v1.0" : "kmahjongg-layout-v9", StringComparison.Ordinal);
            case 5:
                return text[..random.Next(text.Length)];
            case 6:
                {
                    int other = random.Next(lines.Count);
                    (lines[line], lines[other]) = (lines[other], lines[line]);
                    break;
                }
            case 7:
                {
                    // A number of an attribute replaced: coordinates, draw orders, layer counts and ids.
                    var numbers = Number().Matches(text);
                    if (numbers.Count == 0) goto case 2;
                    var m = numbers[random.Next(numbers.Count)];
                    return text[..m.Groups[1].Index] + Values[random.Next(Values.Length)] + text[(m.Groups[1].Index + m.Groups[1].Length)..];
                }
            case 8:
                {
                    var types = TypeName().Matches(text);
                    if (types.Count == 0) goto case 2;
                    var m = types[random.Next(types.Count)];
                    return text[..m.Groups[1].Index] + TileFaces.Names[random.Next(TileFaces.Names.Count)] + text[(m.Groups[1].Index + m.Groups[1].Length)..];
                }
            case 9:
                {
                    int depth = random.Next(2) == 0 ? random.Next(3, 12) : 20_000;
                    int at = text.IndexOf("<tile", StringComparison.Ordinal);
                    if (at < 0) goto case 1;
                    var nest = new StringBuilder();
                    for (int i = 0; i < depth; i++) nest.Append("<n>");
                    for (int i = 0; i < depth; i++) nest.Append("</n>");
                    return text[..at] + nest + text[at..];
                }
            case 10:
                {
                    // A layer of the text grid doubled, or a tile of the XML repeated.
                    int at = text.IndexOf("<tile", StringComparison.Ordinal);
                    if (at < 0)
                    {
                        int from = random.Next(lines.Count);
                        lines.InsertRange(from, lines.Skip(from).Take(random.Next(1, 20)).ToList());
                        break;
                    }
                    int end = text.IndexOf("/>", at, StringComparison.Ordinal);
                    if (end < 0) goto case 5;
                    return text[..at] + text[at..(end + 2)] + text[at..];
                }
            default:
                {
                    // Several at once.
                    string t = text;
                    for (int i = 0; i < 3; i++) t = Mutate(t, random);
                    return t;
                }
        }
        return string.Join('\n', lines);
    }

    [GeneratedRegex("(?:x|y|s|id|layers)=\"([^\"]*)\"")]
    private static partial Regex Number();

    [GeneratedRegex("type=\"([^\"]*)\"")]
    private static partial Regex TypeName();

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();

    [GeneratedRegex("\"[^\"]*\"")]
    private static partial Regex Quoted();

    /// <summary>A refusal without the particulars of the file: its kind.</summary>
    static string ReasonOf(string message)
    {
        string m = message.StartsWith("not well-formed XML", StringComparison.Ordinal) ? "not well-formed XML" : message;
        return Digits().Replace(Quoted().Replace(m, "\"…\""), "N");
    }

    [Fact]
    public async Task Mutated_layouts_are_refused_with_a_reason_or_dealt_and_nothing_else()
    {
        var seeds = Seeds();
        var random = new Random(20261231);
        var reasons = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var accepted = new List<(int Index, string Text, int Places)>();
        for (int i = 0; i < Mutants; i++)
        {
            string text = Mutate(seeds[random.Next(seeds.Count)], random);
            var read = Task.Run(() =>
            {
                try
                {
                    return ((LayoutFile?)LayoutFolder.Parse(text), (string?)null);
                }
                catch (LayoutFormatException e)
                {
                    return ((LayoutFile?)null, (string?)e.Message);
                }
            });
            // A read that does not end fails the test with a timeout.
            var (layout, fault) = await read.WaitAsync(TimeSpan.FromSeconds(20));
            if (fault != null)
            {
                Assert.False(string.IsNullOrWhiteSpace(fault));
                string reason = ReasonOf(fault);
                reasons[reason] = reasons.GetValueOrDefault(reason) + 1;
            }
            else
            {
                accepted.Add((i, text, layout!.Places.Count));
            }
        }

        output.WriteLine($"{Mutants} mutants: {accepted.Count} accepted, {Mutants - accepted.Count} refused");
        foreach (var (reason, n) in reasons.OrderByDescending(r => r.Value))
            output.WriteLine($"{n,5}  {reason}");

        // Both ways out are taken, and the refusals are of many kinds: the mutants reach the reader's corners.
        Assert.NotEmpty(accepted);
        Assert.True(reasons.Count >= 10, string.Join("\n", reasons.Keys));

        // Every layout let through deals a board of all its places, in the game's own loader.
        string folder = Path.Combine(root, LayoutFolder.FolderName);
        Directory.CreateDirectory(folder);
        foreach (var (index, text, places) in accepted)
        {
            string name = "m" + index.ToString("D4", CultureInfo.InvariantCulture) + (text.TrimStart('\uFEFF', ' ', '\n').StartsWith('<') ? ".xml" : ".layout");
            File.WriteAllText(Path.Combine(folder, name), text);
            using var h = BoardHarness.Create(null);
            h.Engine.SetService(new LayoutFolder(folder));
            h.Prefs.SetString(PrefKeys.Shape, LayoutFolder.KeyOf(name));
            h.LoadUntilDealt();
            Assert.True(places == h.Scene.tiles.Count, $"mutant {index}: {h.Scene.tiles.Count} of {places} places dealt; {string.Join(" | ", h.Log)}");
        }
    }
}
