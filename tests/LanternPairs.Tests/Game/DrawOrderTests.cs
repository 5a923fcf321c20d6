/*
 * Checks the sorting orders in DrawOrder as plain numbers, without building a scene. Each row of
 * the table pairs a lower layer with the one that must cover it, and the theory runs once per row.
 * Rows that share a layer form chains, so buttons under cover and cover under dialogs also puts
 * buttons under dialogs. Layers that no chain links, such as the glow and the dialogs, are not
 * compared.
 */
using LanternPairs.Scenes;

namespace LanternPairs.Tests.Game;

public class DrawOrderTests
{
    // Which of two things must be drawn over the other, wherever both are on screen.
    public static TheoryData<string, int, string, int> UnderOver => new()
    {
        { "background", DrawOrder.Background, "world", 0 },
        { "buttons", DrawOrder.Hud, "cover", DrawOrder.Cover },
        { "cover", DrawOrder.Cover, "dialogs", DrawOrder.Dialogs },
        { "dialogs", DrawOrder.Dialogs, "help page", DrawOrder.HelpPanel },
        { "help page", DrawOrder.HelpPanel, "tooltip", DrawOrder.Tooltip },
        { "tooltip", DrawOrder.Tooltip, "promo panel", DrawOrder.PromoPanel },
        { "promo panel", DrawOrder.PromoPanel, "save notice", DrawOrder.SaveNotice },
        { "save notice", DrawOrder.SaveNotice, "house ad", DrawOrder.HouseAd },
        { "glow", DrawOrder.Glow, "keyboard frame", DrawOrder.KeyFocus },
        { "box", DrawOrder.CollectionBox, "boxed tile under", DrawOrder.BoxedUnder },
        { "boxed tile under", DrawOrder.BoxedUnder, "boxed tile over", DrawOrder.BoxedOver },
        { "boxed tile over", DrawOrder.BoxedOver, "left flight", DrawOrder.FlightLeft },
        { "keyboard frame", DrawOrder.KeyFocus, "left flight", DrawOrder.FlightLeft },
        { "left flight", DrawOrder.FlightLeft, "right flight", DrawOrder.Flight },
        { "right flight", DrawOrder.Flight, "landing sparks", DrawOrder.BoxSparks },
    };

    /// <summary>
    /// The comparison is strict, so two layers with equal orders fail as well. The world row uses a
    /// literal 0, which means the background's order has to be negative to pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnderOver))]
    public void Each_layer_lies_under_the_next(string under, int underOrder, string over, int overOrder) =>
        Assert.True(underOrder < overOrder, $"{under} ({underOrder}) must be drawn under {over} ({overOrder})");
}
