using System.Numerics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Board;

/// <summary>
/// One tile of the board. Shared by reference between the board list, the removed tiles, the
/// selection, the hint slots and the tasks that animate it, so it stays a plain class.
/// </summary>
public class Tile
{
    /// <summary>The face shown, one of <see cref="TileFaces.Names"/> after the game's face map.</summary>
    public string type = "";

    /// <summary>0 is the table; each higher number lies one level up.</summary>
    public int layer;

    /// <summary>Home of the view's centre when it rests on the board; z is always 0.</summary>
    public Vector3 normal_position;

    /// <summary>The element that draws the tile and carries its collision box.</summary>
    public Element view;

    /// <summary>The hint sway last started for this tile.</summary>
    public TaskHandle? corotine;

    /// <summary>The face's family: <see cref="type"/> up to its last "_".</summary>
    public string? group;

    public Tile(string type, int layer, Element view)
    {
        this.type = type;
        this.layer = layer;
        this.view = view;
    }

    /// <summary>
    /// The pair rule: two distinct tiles pair when they show the same face, or are both
    /// flowers, or both seasons. Whether both are free is the caller's business.
    /// </summary>
    public static bool IsPair(Tile a, Tile b)
    {
        if (ReferenceEquals(a, b)) return false;
        if (string.Equals(a.type, b.type, StringComparison.Ordinal)) return true;
        if (a.group == TileFaces.FlowerGroup && b.group == TileFaces.FlowerGroup) return true;
        return a.group == TileFaces.SeasonGroup && b.group == TileFaces.SeasonGroup;
    }

    /// <summary>The family of a face name: everything before its last "_".</summary>
    public static string GroupOf(string type)
    {
        int cut = type.LastIndexOf('_');
        return cut < 0 ? type : type[..cut];
    }

    public override string ToString() => $"Tile {type} layer {layer} at ({normal_position.X}, {normal_position.Y})";
}

/// <summary>The 42 faces, in the order in which the face map lists them (the deal depends on it).</summary>
public static class TileFaces
{
    public const string FlowerGroup = "flower";
    public const string SeasonGroup = "season";

    public static readonly IReadOnlyList<string> Names = Build();

    static readonly HashSet<string> NameSet = new(Names, StringComparer.Ordinal);

    public static bool IsFace(string name) => NameSet.Contains(name);

    static string[] Build()
    {
        var names = new List<string>(42);
        void Add(string group, int count)
        {
            for (int i = 1; i <= count; i++) names.Add(group + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Add("bamboo", 9);
        Add("dot", 9);
        Add("dragon", 3);
        Add(FlowerGroup, 4);
        Add(SeasonGroup, 4);
        Add("simbol", 9);
        Add("wind", 4);
        return names.ToArray();
    }
}
