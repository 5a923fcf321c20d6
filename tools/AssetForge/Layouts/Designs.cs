namespace AssetForge.Layouts;

/// <summary>The 42 layouts, from a gentle first game to the largest and deepest stacks.</summary>
public static partial class Designs
{
    public static IReadOnlyList<Design> All { get; } = Make();

    static List<Design> Make() =>
    [
        new Design("Little Pagoda")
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
                """),
    ];
}
