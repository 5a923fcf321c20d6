/*
 * Draws layouts as text pictures, each method returning a new Design under its display name. In
 * Layer a # marks one tile on the given layer; in Heights a digit counts the tiles stacked at that
 * spot. Neighbours in a row stand two characters apart, so a shift of one character is half a
 * tile. Designs.All calls these methods, and LayoutForge.Build then rejects an odd tile total,
 * fewer than two or more than six layers, or too wide a span, so tiles have to be added or removed
 * in even numbers.
 */
namespace AssetForge.Layouts;

public static partial class Designs
{
    /// <summary>
    /// The blank rows of layer 1 count: they put its 1, 3 and 3 tiles over rows 3, 5 and 7 of layer
    /// 0, one tile in from each side. The layers hold 35 + 7 = 42 tiles, so neither is even alone.
    /// </summary>
    static Design LittlePagoda() => new Design("Little Pagoda")
        .Layer(0, """
                      #
                  # # # # #
                    # # #
                # # # # # # #
                  # # # # #
              # # # # # # # # #
                  # # # # #
            """)
        .Layer(1, """


                      #

                    # # #

                    # # #
            """);

    /// <summary>
    /// Rows sum to 2 + 6 + 9 + 7 + 10 + 9 + 5 = 48; single rows may be odd, since only the total
    /// must be even.
    /// </summary>
    static Design Cat() => new Design("Cat")
        .Heights("""
              1               1
              2 1           1 2
              1 1 1 1 1 1 1 1 1
              1 1   1 1 1   1 1
              1 1 1 1 2 1 1 1 1
                1 1 2 1 2 1 1
                  1 1 1 1 1
            """);

    static Design MoonAndStar() => new Design("Moon and Star")
        .Heights("""
                    1 1 1 1
                1 2 1 1
              1 2 1 1
            1 2 1 1         1
            1 2 1         1 2 1
            1 2 1 1         1
              1 2 1 1
                1 2 1 1
                    1 1 1 1
            """);

    /// <summary>
    /// The heights give 35 tiles, an odd count; the single # on layer 3 rests on the centre stack
    /// of 3 (layers 0 to 2) and makes it 36. Its four blank rows line it up with the fifth row.
    /// </summary>
    static Design Diamond() => new Design("Diamond")
        .Heights("""
                    1
                   1 1
                  1 2 1
                 1 2 2 1
                1 2 3 2 1
                 1 2 2 1
                  1 2 1
                   1 1
                    1
            """)
        .Layer(3, """




                    #
            """);

    static Design Cross() => new Design("Cross")
        .Heights("""
                    1 1
                    1 1
                    2 2
            1 1 2 2 3 3 2 2 1 1
            1 1 2 2 3 3 2 2 1 1
                    2 2
                    1 1
                    1 1
            """);

    static Design Arrow() => new Design("Arrow")
        .Heights("""
                            1
            1 1             1 1
            1 1 1 1 1 1 1 1 1 1 1
            1 2 2 2 2 2 2 2 2 2 2 1
            1 1 1 1 1 1 1 1 1 1 1
            1 1             1 1
                            1
            """);

    static Design Crown() => new Design("Crown")
        .Heights("""
              1       2       1
              1 1   1 2 1   1 1
              1 1 1 1 2 1 1 1 1
              1 2 1 2 3 2 1 2 1
              1 1 1 1 2 1 1 1 1
                1 1 1 1 1 1 1
            """);

    static Design Star() => new Design("Star")
        .Heights("""
                          1
                        1 2 1
            1 1 1 1 1 1 2 2 2 1 1 1 1 1 1
              1 1 1 1 2 2 3 2 2 1 1 1 1
                  1 1 1 2 2 2 1 1 1
                1 1 1 1       1 1 1 1
              1 1 1             1 1 1
              1 1                 1 1
            """);

    static Design Heart() => new Design("Heart")
        .Heights("""
              1 1 1     1 1 1
            1 2 2 1 1 1 1 2 2 1
            1 1 2 2 2 2 2 2 1 1
              1 1 2 2 2 2 1 1
                1 1 2 2 1 1
                  1 1 1 1
                    1 1
            """);

    /// <summary>
    /// The gap in the fourth row is part of the count: the total is 74, and one tile put there
    /// would make it odd.
    /// </summary>
    static Design Fish() => new Design("Fish")
        .Heights("""
                    1 1 1 1
                1 1 1 1 1 1 1 1         1
              1 1 1 1 2 2 2 1 1 1     1 1
            1 1   1 2 2 2 2 2 1 1 1 1 1
              1 1 1 1 2 2 2 1 1 1     1 1
                1 1 1 1 1 1 1 1         1
                    1 1 1 1
            """);

    static Design Lantern() => new Design("Lantern")
        .Heights("""
                    1 1
                1 1 1 1 1 1
              1 2 1 2 2 1 2 1
              1 2 1 3 3 1 2 1
              1 2 1 3 3 1 2 1
              1 2 1 2 2 1 2 1
                1 1 1 1 1 1
                    1 1
            """);

    static Design Butterfly() => new Design("Butterfly")
        .Heights("""
                    1       1
              1 1     1   1     1 1
            1 1 2 1 1   2   1 1 2 1 1
            1 2 2 1 1 1 3 1 1 1 2 2 1
              1 1 1 1 1 3 1 1 1 1 1
                  1 1 1 3 1 1 1
                1 2 1 1 1 1 1 2 1
                1 1 1     1 1 1
            """);

    /// <summary>
    /// The stacks of 3, 4 and 3 stand in the same columns as the three single tiles of the last
    /// row.
    /// </summary>
    static Design TwinBridges() => new Design("Twin Bridges")
        .Heights("""
            3 2 2 2 2 2 2 4 2 2 2 2 2 2 3
            1 1 1 1 1 1 1 1 1 1 1 1 1 1 1
            1 1 1       1 1 1       1 1 1
            1 1           1           1 1
            1             1             1
            """);

    static Design Sailboat() => new Design("Sailboat")
        .Heights("""

                        1 1
                      1 1 1
                    1 1 1 1   1
                  1 1 1 1 1   1 1
                1 1 1 1 1 1   1 1 1
            1 1 1 1 1 1 1 1 1 1 1 1 1 1
              1 2 2 2 2 2 2 2 2 2 2 1
                  1 2 3 3 3 3 2 1
            """);

    /// <summary>
    /// One arm winds inward, rising from 1 to 2 to 3 and ending on a 2; the blanks between its
    /// turns keep them from touching.
    /// </summary>
    static Design Spiral() => new Design("Spiral")
        .Heights("""
            1 1 1 1 1 1 1 1 1 1 1
                                1
            1 1 1 1 1 1 1 1 2   1
            1               2   1
            1   3 3 3 2     2   1
            1   3           2   1
            1   2 2 2 2 2 2 2   1
            1                   1
            1 1 1 1 1 1 1 1 1 1 1
            """);

    /// <summary>
    /// Each step is two tiles wide and one tile higher than the last, 1 to 4 from left to right,
    /// above a flat row of ten.
    /// </summary>
    static Design Stairs() => new Design("Stairs")
        .Heights("""
                          4 4
                      3 3 4 4
                  2 2 3 3 4 4
              1 1 2 2 3 3 4 4
              1 1 2 2 3 3 4 4
            1 1 1 1 1 1 1 1 1 1
            """);

    static Design Hourglass() => new Design("Hourglass")
        .Heights("""
            3 2 2 2 2 2 2 2 3
              1 2 2 2 2 2 1
                1 2 2 2 1
                  1 2 1
                    1
                  1 1 1
                1 1 2 1 1
              1 1 2 2 2 1 1
            3 2 2 2 2 2 2 2 3
            """);

    /// <summary>
    /// Only layer 0 is drawn, with 44 tiles; layers 1 to 3 come from the ShrinkSides calls, so an
    /// edit to the picture can change their tile counts too.
    /// </summary>
    static Design PineTree() => new Design("Pine Tree")
        .Layer(0, """
                        #
                      # # #
                    # # # # #
                  # # # # # # #
                    # # # # #
                # # # # # # # # #
              # # # # # # # # # # #
                       # #
                        #
            """)
        .ShrinkSides(1).ShrinkSides(2).ShrinkSides(3);

    static Design Owl() => new Design("Owl")
        .Heights("""
              1 1           1 1
              1 1 1 1 1 1 1 1 1
            1 1 2 2 2 1 2 2 2 1 1
            1 1 2 3 2 1 2 3 2 1 1
            1 1 2 2 2 3 2 2 2 1 1
            1 1 1 1 1 2 1 1 1 1 1
              1 1 1 1 1 1 1 1 1
                1 1 1 1 1 1 1
                  1 1   1 1
            """);
}
