using LanternPairs.Platform.Ads;

namespace LanternPairs.Scenes;

/// <summary>
/// Every draw order of the game, back to front, in one table. There are two stacks: the
/// screen's canvases sort among themselves (those below zero behind the world, the others over
/// it), and the world's sprites sort among themselves. Two names may share a value where the
/// two never meet on screen or where either may be drawn over the other.
/// </summary>
public static class DrawOrder
{
    // ---- canvases ---------------------------------------------------------------------------

    /// <summary>The canvas of the theme picture, behind the world.</summary>
    public const int Background = -100;

    /// <summary>A menu's own canvas: its thumbnails, buttons and cover.</summary>
    public const int Menu = 0;

    /// <summary>
    /// The game's buttons, clock and moves label, over the whole world: the clock and the label
    /// each on a dark backdrop of their own, so a board zoomed in under them never hides them.
    /// </summary>
    public const int Hud = 0;

    /// <summary>The game's screen cover, over its buttons.</summary>
    public const int Cover = 10;

    /// <summary>The game's pause notice, volume panel and dialogs, above the cover.</summary>
    public const int Dialogs = 20;

    /// <summary>The help page, over every screen's own interface.</summary>
    public const int HelpPanel = 40;

    /// <summary>A button's tooltip, over the help page.</summary>
    public const int Tooltip = 50;

    /// <summary>The cross-promotion panel: above the scene's own interface, below a full-screen ad.</summary>
    public const int PromoPanel = 500;

    /// <summary>The notice that the game could not be saved: above every scene, below the house ad.</summary>
    public const int SaveNotice = 29000;

    /// <summary>The engine's full-screen house ad, over everything.</summary>
    public const int HouseAd = HouseAdOverlay.SortingOrder;

    // ---- world sprites ----------------------------------------------------------------------
    // The board's tiles take the orders their layout gives them, up to some thousands; the
    // edges and shadows of a layer lie one under the lowest of its tiles.

    /// <summary>The selection and hint glows: over the board, under the keyboard frame.</summary>
    public const int Glow = KeyFocus - 1;

    /// <summary>The keyboard frame: over every tile of the board, under the flying pair.</summary>
    public const int KeyFocus = 9000;

    /// <summary>The collection box, above any board.</summary>
    public const int CollectionBox = 9000;

    /// <summary>The tile of the pair in the box that lies under its partner, just above the box.</summary>
    public const int BoxedUnder = CollectionBox + 1;

    /// <summary>The tile of the pair in the box that lies over its partner.</summary>
    public const int BoxedOver = CollectionBox + 2;

    /// <summary>The tile of a flying pair that lands on the left, under its partner.</summary>
    public const int FlightLeft = 9999;

    /// <summary>A flying tile: the one of a pair that lands on the right, or one flying home on undo.</summary>
    public const int Flight = 10000;

    /// <summary>The sparks of a landing, over the tiles in the box and those in flight.</summary>
    public const int BoxSparks = 10001;
}
