using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Play;

namespace LanternPairs.Tests.Board;

public class FaceMapTests
{
    [Fact]
    public void The_face_map_takes_the_42_faces_in_order_onto_the_42_faces_one_to_one()
    {
        var map = GameScene.ChangeTypes();
        Assert.Equal(TileFaces.Names, map.Keys);
        Assert.Equal(TileFaces.Names.OrderBy(n => n, StringComparer.Ordinal), map.Values.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void Two_games_get_different_face_maps()
    {
        // Two uniform draws of 42 faces agree with chance 1 / 42!; a fixed or repeated seed would agree.
        var a = GameScene.ChangeTypes();
        var b = GameScene.ChangeTypes();
        Assert.NotEqual(a.Values, b.Values);
    }
}
