using System.Numerics;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Menus;

[Collection("GameStatics")]
public class MainMenuTests
{
    [Theory]
    [InlineData(0, "ShapesScene")]
    [InlineData(1, "TilesScene")]
    [InlineData(2, "ThemesScene")]
    public void A_tap_on_a_thumbnail_opens_its_screen(int index, string scene)
    {
        using var h = new MenuHarness();
        h.Start(MainScene.Name);
        h.Host.Run(1.5f);
        var menu = h.Controller<MainScene>();
        h.TapOn(menu.thumbs[index]);
        Assert.True(h.RunUntilScene(scene));
    }
}
