namespace LanternPairs.WindowTests;

/// <summary>Where the harness clicks a control of a 1280x800 window.</summary>
public sealed class SnapshotTests
{
    [Theory]
    // Wholly inside: its centre.
    [InlineData(100, 50, 40, 20, 120, 60)]
    // A thumbnail sliding in from above with only its lower edge inside: its centre is above the window.
    [InlineData(200, -284, 200, 300, 300, 8)]
    // Cut by the right edge and the bottom edge.
    [InlineData(1250, 100, 100, 40, 1265, 120)]
    [InlineData(600, 790, 80, 60, 640, 795)]
    // A sliver at the corner still gets a point on a window pixel.
    [InlineData(1279.6, 799.6, 10, 10, 1279, 799)]
    public void AClickLandsInsideTheWindowOnTheControl(double x, double y, double w, double h, int expectedX, int expectedY)
    {
        var control = new SnapshotControl("Thumb1", x, y, w, h, null);
        Assert.Equal((expectedX, expectedY), control.ClickPoint(1280, 800));
    }

    [Theory]
    [InlineData(200, -400, 200, 300)]
    [InlineData(1280, 100, 50, 50)]
    public void AControlWhollyOutsideHasNoPointToClick(double x, double y, double w, double h) =>
        Assert.Null(new SnapshotControl("Thumb1", x, y, w, h, null).ClickPoint(1280, 800));
}
