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

    /// <summary>
    /// Which place of the layout the tile lies on: its index in the layout file's place order.
    /// It moves with the tile when a shuffle deals it elsewhere, and stays when it is taken, so
    /// the play history can name tiles in a way that outlives the process.
    /// </summary>
    public int place;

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
    public static bool IsPair(Tile a, Tile b) => !ReferenceEquals(a, b) && BoardRules.IsPair(a.type, b.type);

    /// <summary>The family of a face name: everything before its last "_".</summary>
    public static string GroupOf(string type) => BoardRules.GroupOf(type);

    /// <summary>The tile as the board rules see it: home, layer and face, never where its view stands.</summary>
    internal TilePlace TilePlace => new(new Vector2(normal_position.X, normal_position.Y), layer, type);

    public override string ToString() => $"Tile {type} layer {layer} at ({normal_position.X}, {normal_position.Y})";
}
