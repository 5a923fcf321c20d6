/*
 * Turns text drawings into tile layouts: each method builds a fresh Design, passes a mask to
 * Heights (or Layer and derived layers), and returns it without centring, which Design.Centred
 * does separately. A digit n at line r, column c becomes n places at I = c, J = -2r, on layers 0
 * to n - 1. Side neighbours stand two characters apart, so one extra space shifts the rest of a
 * line by half a tile. The compiler strips the closing quotes' indentation from each line. Every
 * design totals an even number of tiles, from 82 to 144, and changing one digit by one breaks
 * that.
 */
namespace AssetForge.Layouts;

public static partial class Designs
{
    /// <summary>
    /// The ring stays hollow because blanks at columns 6 to 10 on three lines add no places. The
    /// digits add up to 100 tiles.
    /// </summary>
    static Design Key() => new Design("Key")
        .Heights("""
                1 2 2 2 1
              1 2 1 1 1 2 1
              2 1       1 2 1 1 1 1 1 1 1 1
              2 1       1 2 2 2 2 2 2 2 2 3
              2 1       1 2 1 1 1 1 1 1 1 1
              1 2 1 1 1 2 1         2 2   2
                1 2 2 2 1           2 2   2
                                    1 1   1
            """);

    /// <summary>
    /// The widest line has 14 tiles at columns 0 to 26, so Centred computes di = -13 and the two 4s
    /// at columns 12 and 14 land at -1 and 1, either side of the origin.
    /// </summary>
    static Design Bell() => new Design("Bell")
        .Heights("""
                        1 1
                    1 1 1 1 1 1
                  1 1 2 2 2 2 1 1
                  1 2 2 3 3 2 2 1
                1 1 2 2 4 4 2 2 1 1
                1 2 2 2 2 2 2 2 2 1
              1 1 1 1 2 2 2 2 1 1 1 1
            1 1 1 1 1 1 1 1 1 1 1 1 1 1
                        1 1
            """);

    /// <summary>
    /// The line below the two 4s holds eleven 2s in a row, so its layer 1 is an unbroken run that
    /// opens only from its ends inward.
    /// </summary>
    static Design Mushroom() => new Design("Mushroom")
        .Heights("""
                      1 1 1 1 1 1
                  1 1 2 2 2 2 2 2 1 1
                1 2 2 3 3 2 2 3 3 2 2 1
              1 2 3 3 4 3 3 4 3 3 2 1
              1 2 2 2 2 2 2 2 2 2 2 2 1
                      1 2 2 1
                      1 2 2 1
                      1 2 2 1
                  1 1 1 1 1 1 1 1
            """);

    /// <summary>
    /// Each eye is a 3 between two 1s, so its layers 1 and 2 have no side neighbours and wait only
    /// for the tile above.
    /// </summary>
    static Design Frog() => new Design("Frog")
        .Heights("""
                1 3 1           1 3 1
              1 1 2 1 1 1 1 1 1 1 2 1 1
              1 1 1 2 2 2 2 2 2 2 1 1 1
            1 1 1 1 2 2 3 3 3 2 2 1 1 1 1
            1   1 1 2 3 3 3 3 3 2 1 1   1
                1 1 2 2 2 2 2 2 2 1 1
              1 1 1 1 1 1 1 1 1 1 1 1 1
            1 1 1                   1 1 1
            """);

    /// <summary>
    /// The crossbar has six tiles left of the 3 and five right of it; with that uneven bar the
    /// total is 82, and a matching sixth tile would make it odd.
    /// </summary>
    static Design Anchor() => new Design("Anchor")
        .Heights("""
                        1 3 1
                      1 1   1 1
              1 1 1 1 1 1 3 1 1 1 1 1
                        1 2 1
                        1 2 1
              1         1 2 1         1
            1 2 1       1 2 1       1 2 1
              1 2 1 1 1 1 3 1 1 1 1 2 1
                  1 2 2 2 2 2 2 2 1
            """);

    /// <summary>
    /// The vertical arm is a single 2 per line at column 14, with empty places on both sides, so
    /// both of its layers are open sideways.
    /// </summary>
    static Design Snowflake() => new Design("Snowflake")
        .Heights("""
            1 1         1 1 1         1 1
              1 2         2         2 1
                1 2       2       2 1
                  1 2 2 2 3 2 2 2 1
            1 1 2 2 2 3 3 4 3 3 2 2 2 1 1
                  1 2 2 2 3 2 2 2 1
                1 2       2       2 1
              1 2         2         2 1
            1 1         1 1 1         1 1
            """);

    /// <summary>
    /// The two 1s at the lower right form the stalk and break the mirror symmetry; they raise the
    /// total from 116 to 118.
    /// </summary>
    static Design Clover() => new Design("Clover")
        .Heights("""
                1 1 1       1 1 1
              1 2 2 2 1   1 2 2 2 1
              1 2 3 2 1 1 1 2 3 2 1
                1 2 2 1 2 1 2 2 1
                      1 4 1
                1 2 2 1 2 1 2 2 1
              1 2 3 2 1 1 1 2 3 2 1
              1 2 2 2 1   1 2 2 2 1   1
                1 1 1       1 1 1   1
            """);

    /// <summary>
    /// The neck is one stack wide on the third line, where a lone 2 at column 6 joins the head to
    /// the body.
    /// </summary>
    static Design Swan() => new Design("Swan")
        .Heights("""
                2 2
            1 1 2 1
                  2
                  2 1
                  2 1               1 1
                1 2 2 1 1 1 1 1 1 1 2 1
                1 2 3 3 3 3 3 3 3 2 1
                  1 2 3 3 3 3 3 2 1
                    1 1 2 2 2 1 1
            """);

    /// <summary>
    /// The 2s at columns 12 to 16 form a lintel exactly over the blank gateway, and the battlements
    /// above leave one empty tile place between neighbours.
    /// </summary>
    static Design Castle() => new Design("Castle")
        .Heights("""
            2 2                       2 2
            3 3   1   1   1   1   1   3 3
            3 3 1 1 1 1 1 1 1 1 1 1 1 3 3
            3 3 1 1 1 1 2 2 2 1 1 1 1 3 3
            2 2 1 1 1 2       2 1 1 1 2 2
            2 2 1 1 1 2       2 1 1 1 2 2
            1 1 1 1 1 1       1 1 1 1 1 1
            """);

    /// <summary>
    /// The handle is a loop of single tiles around an empty space at columns 26 and 28, so those
    /// places must stay blank on the two lines beside the outer 1s.
    /// </summary>
    static Design Teapot() => new Design("Teapot")
        .Heights("""
                          1 1
                      1 1 2 2 1 1
                    1 1 2 2 2 2 1 1   1 1
              1   1 1 2 3 3 3 3 2 1 1     1
                1 1 2 2 3 3 3 3 2 2 1     1
                  1 2 2 3 3 3 3 2 2 1 1 1
                  1 1 2 2 2 2 2 2 1 1
                    1 1 1 1 1 1 1 1
                      1 1 1 1 1 1
            """);

    /// <summary>
    /// The seven places at the lower left form a separate island: the line above them is empty left
    /// of column 12.
    /// </summary>
    static Design Serpent() => new Design("Serpent")
        .Heights("""
                                    1 1
                                  1 2 2 1
              1 1 1 1           1 2 3 2 1
            1 2 2 2 2 1       1 2 2 1 1
            1 2 1 1 2 2 1   1 2 2 1
            1 1       1 2 2 2 2 1
                        1 2 2 1
            1 1 1         1 1
              1 2 1 1
            """);

    /// <summary>
    /// Heights fall away evenly from the 5 at column 14, which supplies the only tile on layer 4.
    /// </summary>
    static Design Lotus() => new Design("Lotus")
        .Heights("""
                          1
                  1     1 2 1     1
              1   2 1   2 3 2   1 2   1
            1 2   1 2 1 2 4 2 1 2 1   2 1
            1 2 2 1 2 3 4 5 4 3 2 1 2 2 1
              1 2 2 2 2 3 3 3 2 2 2 2 1
                1 1 1 2 2 2 2 2 1 1 1
                    1 1 1 1 1 1 1
                        1 1 1
            """);

    /// <summary>
    /// No digit is below 2, so layers 0 and 1 share one outline and no ground tile is free until
    /// the tile on top of it has gone.
    /// </summary>
    static Design Letters() => new Design("Letters L P")
        .Heights("""
            2 3               3 2 2 2 2 3
            2 2               2 2       2 2
            2 2               2 2       2 2
            2 2               2 2       2 2
            2 2               3 2 2 2 2 3
            2 2               2 2
            2 2               2 2
            3 2 2 2 2 2 3     3 2
            """);

    /// <summary>
    /// The pillars stand at columns 2, 8, 14, 20 and 26, six half widths apart, which leaves two
    /// empty tile places between them and both sides of each pillar open.
    /// </summary>
    static Design Temple() => new Design("Temple")
        .Heights("""
                        1 2 1
                    1 2 2 2 3 3 3 2 2 2 1
            1 1 2 2 3 3 3 4 3 3 3 2 2 1 1
              2     2     3     2     2
              2     2     3     2     2
              2     2     3     2     2
            1 1 1 1 1 1 1 1 1 1 1 1 1 1 1
            1 1 1 1 1 1 1 1 1 1 1 1 1 1 1
            """);

    /// <summary>
    /// The three 5s put a row of three on layer 4; the middle one is closed on both sides until an
    /// end tile is removed.
    /// </summary>
    static Design Crab() => new Design("Crab")
        .Heights("""
              1 2             2 1
            1 2   1         1   2 1
            1 2 2 1         1 2 2 1
              1 2   1 2   2 1   2 1
                1 1 2 2 3 2 2 1 1
            1 1 2 3 4 5 5 5 4 3 2 1 1
              1 2 3 3 4 4 4 3 3 2 1
            1 1 1 2 2 2 2 2 2 2 1 1 1
              1       1   1       1
            """);

    /// <summary>
    /// The left peak drops by one level per tile from its 5, so each layer along that line is two
    /// tiles narrower than the one below.
    /// </summary>
    static Design MountainRange() => new Design("Mountain Range")
        .Heights("""
                    1
                  1 2 1             1
                1 2 3 2 1         1 2 1
              1 2 3 4 3 2 1     1 2 3 2 1
            1 2 3 4 5 4 3 2 1 1 2 3 3 3 2 1
            1 2 3 3 4 4 3 3 2 2 2 2 2 2 2 1
            1 1 2 2 2 2 2 2 1 1 1 1 1 1 1 1
            """);

    /// <summary>
    /// The tower cores rise to 4 or 5 between 2s, so from layer 2 upward they have no side
    /// neighbours and are held only by the tile above.
    /// </summary>
    static Design TwinTowers() => new Design("Twin Towers")
        .Heights("""
                  1               1
                1 2 1           1 2 1
                2 5 2           2 5 2
                2 5 2           2 5 2
                2 4 2 2 2 2 2 2 2 4 2
                2 4 2           2 4 2
                2 4 2           2 4 2
            1 1 2 3 2 1 1 1 1 1 2 3 2 1 1
            1 1 1 1 1 1 1 1 1 1 1 1 1 1 1
            """);

    /// <summary>
    /// Layer 4 is the single tile of the 5 at column 14, and the blanks on the last line separate
    /// the fins from the nozzle.
    /// </summary>
    static Design Rocket() => new Design("Rocket")
        .Heights("""
                          1
                        1 2 1
                      1 2 3 2 1
                      1 3 4 3 1
                      2 3 5 3 2
                      1 3 4 3 1
                    1 2 3 4 3 2 1
                  1 2 1 2 3 2 1 2 1
                  1 1   1 2 1   1 1
            """);

    /// <summary>
    /// The drawing mirrors top to bottom around the line with the two 5s, so an edit above that
    /// line needs its twin below to keep the shape.
    /// </summary>
    static Design Tortoise() => new Design("Tortoise")
        .Heights("""
                    1 1           1 1
                      1 1 1 1 1 1 1
              1     1 1 2 2 2 2 2 1 1
            1 2 1 1 2 2 3 3 3 3 2 2 1 1
            1 2 2 1 2 3 4 5 5 4 3 2 1 1
            1 2 1 1 2 2 3 3 3 3 2 2 1 1
              1     1 1 2 2 2 2 2 1 1
                      1 1 1 1 1 1 1
                    1 1           1 1
            """);

    /// <summary>
    /// The 6s are the tallest stacks Heights accepts; a 7 would throw a FormatException.
    /// </summary>
    static Design DragonGate() => new Design("Dragon Gate")
        .Heights("""
            1 2 2 2 3 3 3 3 3 3 3 2 2 2 1
              1 1 2 2 2 2 2 2 2 2 2 1 1
                1 6 1     3     1 6 1
                1 5 1     1     1 5 1
                1 4 1 1 1 1 1 1 1 4 1
                1 4 1           1 4 1
                1 3 1           1 3 1
              1 1 2 1 1       1 1 2 1 1
            """);

    // Facing right: tail on the left, four legs, the ear a low fold behind the head, the
    // trunk hanging from the brow and curling in at the floor.
    static Design Elephant() => new Design("Elephant")
        .Heights("""
                  1 1 1 1 1     1 1
                1 1 2 2 2 1 1 1 2 2 1
              1 1 2 3 3 3 2 1 1 2 3 2 1
            1 1 2 2 3 4 4 3 2 1 2 2 2 1 1
              1 2 3 4 5 4 3 2 1 1 2 1   1
              1 1 2 2 2 2 2 1 1       1 1
              1 2 1     1 2 1         1
              1 1 1     1 1 1       1 1
            """);

    // A wide stepped pyramid, each course resting on the joints of the one below, with a
    // two-tile shrine across its ridge.
    static Design StepPyramid() => new Design("Step Pyramid")
        .Layer(0, """
            # # # # # # # # # #
            # # # # # # # # # #
            # # # # # # # # # #
            # # # # # # # # # #
            # # # # # # # # # #
            """)
        .Bridge4(1).Bridge4(2).Bridge4(3).Bridge4(4)
        .Derive(5, ridge =>
        {
            int left = ridge.Min(p => p.I), j = ridge.First().J;
            return [(left + 3, j), (left + 7, j)];
        });

    /// <summary>
    /// The centre 6 stands between two 4s, so its layers 4 and 5 hold one tile each and come off
    /// strictly from the top.
    /// </summary>
    static Design EmperorsPalace() => new Design("Emperor's Palace")
        .Heights("""
            2 3       1 1 1 1 1       3 2
            3 2 1 1 1 1 1 2 1 1 1 1 1 2 3
                1 1 2 2 3 3 3 2 2 1 1
                1 1 2 3 4 6 4 3 2 1 1
                1 1 2 2 3 3 3 2 2 1 1
            2 3 1 1 1 1 1 2 1 1 1 1 1 3 2
            3 2       1 1 1 1 1       2 3
            """);

}
