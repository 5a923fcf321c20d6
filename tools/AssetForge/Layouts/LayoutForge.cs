using System.Globalization;
using System.Text;
using System.Xml;

namespace AssetForge.Layouts;

/// <summary>
/// Writes Shapes/Shape0.xml to Shape41.xml. Names are dealt by clearing each layout pair
/// by pair under the free-tile rule, so the clearing order found is a way to win whatever
/// faces a game puts on the names.
/// </summary>
public sealed class LayoutForge : IForge
{
    public string Name => "layouts";

    public void Run(ForgeContext ctx)
    {
        var designs = Designs.All;
        if (designs.Select(d => d.Name).Distinct().Count() != designs.Count)
            throw new InvalidOperationException("two layouts share a name");
        Console.WriteLine("| Layout | Name | Tiles | Layers |");
        Console.WriteLine("|---|---|---|---|");
        // Every layout is tried before failing, so one run lists every fault there is.
        var failures = new List<string>();
        for (int n = 0; n < designs.Count; n++)
        {
            try
            {
                var layout = Build(n, designs[n]);
                string text = Write(n, designs[n].Name, layout);
                Verify(n, text);
                ctx.WriteText($"Shapes/Shape{n}.xml", text);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| Shape{n} | {designs[n].Name} | {layout.Places.Count} | {layout.Layers} |"));
            }
            catch (InvalidOperationException e)
            {
                failures.Add(e.Message);
            }
        }
        if (designs.Count != 42) failures.Add($"there must be 42 layouts, not {designs.Count}");
        if (failures.Count > 0) throw new InvalidOperationException(string.Join("\n", failures));
    }

    public sealed record Layout(IReadOnlyList<Place> Places, string[] Names, int Layers);

    public static Layout Build(int number, Design design)
    {
        var places = design.Centred();
        var board = new Board(places);
        var faults = board.Faults();
        if (faults.Count > 0) Fail(number, design.Name, string.Join("; ", faults.Take(5)));
        if (places.Count % 2 != 0) Fail(number, design.Name, $"{places.Count} tiles, not an even count");
        int layers = places.Max(p => p.Layer) + 1;
        if (layers < 2 || layers > 6) Fail(number, design.Name, $"{layers} layers");
        decimal spanX = places.Max(p => p.X) - places.Min(p => p.X);
        decimal spanY = places.Max(p => p.Y) - places.Min(p => p.Y);
        if (spanX > 13m || spanY > 8.5m) Fail(number, design.Name, $"spans {spanX} x {spanY}, too large to show well");
        var order = ClearingOrder(number, board) ?? throw Failure(number, design.Name, "no clearing order found");
        return new Layout(places, Deal(number, order, places.Count), layers);
    }

    /// <summary>
    /// Removes random free pairs until the board is empty; a run that leaves fewer than two
    /// free tiles starts over with the next seed.
    /// </summary>
    static List<(int A, int B)>? ClearingOrder(int number, Board board)
    {
        for (int attempt = 0; attempt < 2000; attempt++)
        {
            var rng = new Random(number * 7919 + attempt);
            var present = Enumerable.Repeat(true, board.Count).ToArray();
            var order = new List<(int, int)>();
            var free = new List<int>();
            while (order.Count * 2 < board.Count)
            {
                free.Clear();
                for (int t = 0; t < board.Count; t++)
                {
                    if (present[t] && board.IsFree(t, present)) free.Add(t);
                }
                if (free.Count < 2) break;
                int a = free[rng.Next(free.Count)];
                free.Remove(a);
                int b = free[rng.Next(free.Count)];
                present[a] = present[b] = false;
                order.Add((a, b));
            }
            if (order.Count * 2 == board.Count) return order;
        }
        return null;
    }

    /// <summary>
    /// Gives each removed pair a name, walking a shuffled list of the 42 faces so a layout
    /// shows many of them and no name is used more than twice over.
    /// </summary>
    static string[] Deal(int number, List<(int A, int B)> order, int count)
    {
        if (order.Count > 2 * Faces.All.Length) throw new InvalidOperationException($"Shape{number}: too many tiles");
        var faces = Faces.All.ToArray();
        var rng = new Random(number * 7919 + 104729);
        for (int k = faces.Length - 1; k > 0; k--)
        {
            int m = rng.Next(k + 1);
            (faces[k], faces[m]) = (faces[m], faces[k]);
        }
        var names = new string[count];
        for (int k = 0; k < order.Count; k++)
        {
            names[order[k].A] = names[order[k].B] = faces[k % faces.Length];
        }
        return names;
    }

    public static string Write(int number, string name, Layout layout)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<!-- Shape{number}: {name} -->\n");
        sb.Append(CultureInfo.InvariantCulture, $"<set layers=\"{layout.Layers}\">\n");
        for (int layer = 0; layer < layout.Layers; layer++)
        {
            // Seen from the bottom right, a tile lower down or further right shows its
            // edge over its neighbours, so it is drawn later.
            var inLayer = Enumerable.Range(0, layout.Places.Count)
                .Where(k => layout.Places[k].Layer == layer)
                .OrderBy(k => -layout.Places[k].J).ThenBy(k => layout.Places[k].I)
                .ToList();
            if (inLayer.Count >= 1000) throw new InvalidOperationException($"Shape{number}: layer {layer} too full");
            sb.Append(CultureInfo.InvariantCulture, $"  <layer id=\"{layer}\">\n");
            for (int k = 0; k < inLayer.Count; k++)
            {
                var p = layout.Places[inLayer[k]];
                sb.Append(CultureInfo.InvariantCulture,
                    $"    <tile x=\"{Number(p.X)}\" y=\"{Number(p.Y)}\" s=\"{layer * 1000 + k}\" type=\"{layout.Names[inLayer[k]]}\" />\n");
            }
            sb.Append("  </layer>\n");
        }
        sb.Append("</set>\n");
        return sb.ToString();
    }

    static string Number(decimal v) =>
        v == 0m ? "0" : Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the written text back as the game would and checks it on its own: layer ids,
    /// names in even counts, and a clearing order found afresh by a search that always
    /// backs up rather than trusting the order the names were dealt from.
    /// </summary>
    static void Verify(int number, string text)
    {
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit }))
            doc.Load(reader);
        var root = doc.DocumentElement!;
        int layers = int.Parse(root.GetAttribute("layers"), NumberStyles.None, CultureInfo.InvariantCulture);
        var places = new List<Place>();
        var names = new List<string>();
        foreach (XmlElement layer in root.GetElementsByTagName("layer"))
        {
            string id = layer.GetAttribute("id");
            int l = int.Parse(id, NumberStyles.None, CultureInfo.InvariantCulture);
            if (l.ToString(CultureInfo.InvariantCulture) != id || l >= layers) Fail(number, "", $"layer id {id}");
            foreach (XmlElement tile in layer.GetElementsByTagName("tile"))
            {
                decimal x = decimal.Parse(tile.GetAttribute("x"), NumberStyles.Float, CultureInfo.InvariantCulture);
                decimal y = decimal.Parse(tile.GetAttribute("y"), NumberStyles.Float, CultureInfo.InvariantCulture);
                int i = (int)((x - Board.LayerDx * l) / Board.StepX);
                int j = (int)((y - Board.LayerDy * l) / Board.StepY);
                var p = new Place(i, j, l);
                if (p.X != x || p.Y != y) Fail(number, "", $"({x}, {y}) is off the grid");
                places.Add(p);
                string type = tile.GetAttribute("type");
                if (!Faces.All.Contains(type)) Fail(number, "", $"unknown face {type}");
                names.Add(type);
            }
        }
        foreach (var g in names.GroupBy(n => n))
        {
            if (g.Count() % 2 != 0) Fail(number, "", $"{g.Key} used {g.Count()} times");
        }
        if (!Solver.CanClear(new Board(places), names)) Fail(number, "", "the written layout cannot be cleared");
    }

    static void Fail(int number, string name, string why) => throw Failure(number, name, why);

    static InvalidOperationException Failure(int number, string name, string why) =>
        new($"Shape{number} {name}: {why}");
}

public static class Faces
{
    public static readonly string[] All = [.. LanternPairs.Board.TileFaces.Names];
}
