using System.Globalization;
using System.Numerics;
using System.Text;
using LanternPairs.Board;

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
        int layers = places.Max(p => p.Layer) + 1;
        var faults = StackingFaults(places).Concat(LayoutFaults.Of(LayoutFile.OfPlaces(layers, [.. places.Select(AsWritten)])));
        var first = faults.Take(5).ToList();
        if (first.Count > 0) Fail(number, design.Name, string.Join("; ", first));
        if (layers < 2 || layers > 6) Fail(number, design.Name, $"{layers} layers");
        decimal spanX = places.Max(p => p.X) - places.Min(p => p.X);
        decimal spanY = places.Max(p => p.Y) - places.Min(p => p.Y);
        if (spanX > 13m || spanY > 8.5m) Fail(number, design.Name, $"spans {spanX} x {spanY}, too large to show well");
        var board = FreeRelations.Of([.. places.Select(p => p.Home)]);
        var order = ClearingOrder(number, board) ?? throw Failure(number, design.Name, "no clearing order found");
        return new Layout(places, Deal(number, order, places.Count), layers);
    }

    /// <summary>A place as the game reads it from a layout file: its layer's id and its home, without a face.</summary>
    static LayoutPlace AsWritten(Place p) =>
        new(p.Layer.ToString(CultureInfo.InvariantCulture), (float)p.X, (float)p.Y, 0, "", 0);

    /// <summary>
    /// Faults of stacking the game lets pass but a design must not have: a place of an upper
    /// layer that rests on nothing, or one that hangs over a lower tile across an empty layer
    /// (the rule only looks one layer up, so the picture and the rule would disagree there).
    /// </summary>
    static IEnumerable<string> StackingFaults(List<Place> places)
    {
        var homes = places.Select(p => p.Home.Home).ToArray();
        bool Overlaps(int a, int b) => BoardRules.BoxesOverlap(homes[a], homes[b]);
        bool CoveredFromLayer(int t, int layer)
        {
            for (int k = 0; k < places.Count; k++)
            {
                if (places[k].Layer == layer && Overlaps(k, t)) return true;
            }
            return false;
        }

        for (int a = 0; a < places.Count; a++)
        {
            bool rests = places[a].Layer == 0;
            for (int b = 0; b < places.Count; b++)
            {
                if (a == b) continue;
                // Between layers further apart the lean adds up on screen, so a stack is
                // judged by the footprint it stands on rather than by its leaning boxes.
                if (places[b].Layer < places[a].Layer - 1 && Under(places[a], places[b]) && !CoveredFromLayer(b, places[b].Layer + 1))
                    yield return $"{places[a]} hangs over {places[b]} with nothing between";
                if (places[b].Layer == places[a].Layer - 1 && Overlaps(a, b)) rests = true;
            }
            if (!rests) yield return $"{places[a]} rests on nothing";
        }
    }

    static bool Under(Place a, Place b) => Math.Abs(a.I - b.I) <= 1 && Math.Abs(a.J - b.J) <= 1;

    /// <summary>
    /// Removes random free pairs until the board is empty; a run that leaves fewer than two
    /// free tiles starts over with the next seed.
    /// </summary>
    static List<(int A, int B)>? ClearingOrder(int number, FreeRelations board)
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
                    if (present[t] && board.IsOpen(t, present)) free.Add(t);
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
    /// Reads the written text back with the game's own reader and judges it with the game's own
    /// checks, then on its own: names in even counts, and a clearing order found afresh by the
    /// game's solver, each name pairing only with itself (a game may put any face on a name),
    /// rather than trusting the order the names were dealt from.
    /// </summary>
    static void Verify(int number, string text)
    {
        LayoutFile file;
        try
        {
            file = LayoutFile.Parse(text);
        }
        catch (LayoutFormatException e)
        {
            throw Failure(number, "", e.Message);
        }
        if (LayoutFaults.Of(file).FirstOrDefault() is { } fault) Fail(number, "", fault);
        var names = file.Places.Select(p => p.Type).ToList();
        foreach (var g in names.GroupBy(n => n))
        {
            if (g.Count() % 2 != 0) Fail(number, "", $"{g.Key} used {g.Count()} times");
        }
        var homes = file.Places.Select(p => new TilePlace(new Vector2(p.X, p.Y), int.Parse(p.LayerId, CultureInfo.InvariantCulture))).ToList();
        if (!CanClear(homes, names)) Fail(number, "", "the written layout cannot be cleared");
    }

    /// <summary>A search that runs to its end on the largest layout, whatever the machine is doing meanwhile.</summary>
    static readonly SolveBudget VerifyBudget = new(2_000_000, TimeSpan.FromMinutes(10));

    /// <summary>Whether the places of a design, each with its name, can be cleared pair by pair, a name pairing only with itself.</summary>
    public static bool CanClear(IReadOnlyList<Place> places, IReadOnlyList<string> names) =>
        CanClear([.. places.Select(p => p.Home)], names);

    /// <summary>The game's free-tile rule on the places of a design, as the forge deals names with it: is place t free among those present.</summary>
    public static Func<int, IReadOnlyList<bool>, bool> FreeJudge(IReadOnlyList<Place> places) =>
        FreeRelations.Of([.. places.Select(p => p.Home)]).IsOpen;

    static bool CanClear(IReadOnlyList<TilePlace> homes, IReadOnlyList<string> names)
    {
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var kinds = names.Select(n => ids.TryGetValue(n, out int id) ? id : ids[n] = ids.Count).ToArray();
        return BoardSolver.Solve(FreeRelations.Of(homes), kinds, null, VerifyBudget).Outcome == SolveOutcome.Clearable;
    }

    static void Fail(int number, string name, string why) => throw Failure(number, name, why);

    static InvalidOperationException Failure(int number, string name, string why) =>
        new($"Shape{number} {name}: {why}");
}

public static class Faces
{
    public static readonly string[] All = [.. LanternPairs.Board.TileFaces.Names];
}
