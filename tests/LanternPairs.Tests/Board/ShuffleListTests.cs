using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Play;

namespace LanternPairs.Tests.Board;

public class ShuffleListTests
{
    [Fact]
    public void An_empty_list_gives_an_empty_list()
    {
        var list = new List<int>();
        var result = GameScene.ShuffleList(list);
        Assert.Empty(result);
        Assert.NotSame(list, result);
    }

    [Fact]
    public void A_single_element_comes_back_and_the_list_passed_in_is_left_empty()
    {
        var tile = new object();
        var list = new List<object> { tile };
        var result = GameScene.ShuffleList(list);
        Assert.Same(tile, Assert.Single(result));
        Assert.Empty(list);
    }

    [Fact]
    public void Every_element_comes_back_once_and_the_list_passed_in_is_left_empty()
    {
        var list = Enumerable.Range(0, 144).ToList();
        var result = GameScene.ShuffleList(list);
        Assert.Empty(list);
        Assert.Equal(Enumerable.Range(0, 144), result.Order());
    }

    [Fact]
    public void Reorders_made_back_to_back_within_a_millisecond_are_independent()
    {
        // The shuffle of a stuck board makes up to 200 reorders in one frame. A generator seeded
        // from the millisecond tick count gives them all the same order.
        var orders = new List<string>();
        for (int i = 0; i < 200; i++)
            orders.Add(string.Join(",", GameScene.ShuffleList(Enumerable.Range(0, 42).ToList())));
        Assert.Equal(orders.Count, orders.Distinct().Count());
    }

    [Fact]
    public void Every_order_of_three_elements_is_about_equally_likely()
    {
        // 6000 draws: each of the six orders is expected 1000 times, with a spread of about 29.
        // The bounds lie seven spreads out, so only a biased draw (an index that never reaches
        // the last element, or a fixed first pick) fails here.
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            string key = string.Concat(GameScene.ShuffleList(new List<char> { 'a', 'b', 'c' }));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 800, 1200));
    }
}
