/*
 * Checks that SoftwarePresenter.Clip cuts an area to a window of 1280 × 800, whether it lies
 * inside, sticks out on some side or misses the window altogether.
 */
using Microsoft.Xna.Framework;

namespace LanternPairs.Platform.MonoGame.Tests;

public class PresentClipTests
{
    // A window the X server has at 1280 × 800, and areas worked out for other sizes.
    public static TheoryData<string, Rectangle, Rectangle> Cases => new()
    {
        { "inside", new Rectangle(10, 20, 100, 50), new Rectangle(10, 20, 100, 50) },
        { "the whole window", new Rectangle(0, 0, 1280, 800), new Rectangle(0, 0, 1280, 800) },
        { "laid out for 1920 × 1400", new Rectangle(0, 0, 1920, 1400), new Rectangle(0, 0, 1280, 800) },
        { "past the right and bottom edges", new Rectangle(1200, 700, 300, 300), new Rectangle(1200, 700, 80, 100) },
        { "before the left and top edges", new Rectangle(-50, -30, 100, 60), new Rectangle(0, 0, 50, 30) },
        { "wholly beyond the window", new Rectangle(1500, 900, 40, 40), new Rectangle(1280, 800, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_copy_is_cut_to_the_real_window(string what, Rectangle area, Rectangle expected)
    {
        _ = what; // names the case in the test list
        // Edges are clamped, not just sizes: x from −50 to 50 becomes 0 to 50, so the width drops
        // from 100 to 50. An area wholly outside collapses to zero size at the window's corner,
        // never to a negative one.
        Assert.Equal(expected, SoftwarePresenter.Clip(area, 1280, 800));
    }
}
