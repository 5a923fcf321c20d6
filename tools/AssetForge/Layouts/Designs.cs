/*
 * Builds each design once, when the class is initialised, and fixes the order in which LayoutForge
 * numbers them.
 */
namespace AssetForge.Layouts;

/// <summary>The 42 layouts, from a gentle first game to the largest and deepest stacks.</summary>
public static partial class Designs
{
    /// <summary>
    /// Index n names Shapes/Shape{n}.xml and seeds its random deal, so moving an entry renumbers
    /// files and deals other names.
    /// </summary>
    public static IReadOnlyList<Design> All { get; } =
    [
        LittlePagoda(), Cat(), MoonAndStar(), Diamond(), Cross(), Arrow(), Crown(), Star(),
        Heart(), Fish(), Lantern(), Butterfly(), TwinBridges(), Sailboat(), Spiral(), Stairs(),
        Hourglass(), PineTree(), Owl(), Key(), Bell(), Mushroom(), Frog(), Anchor(), Snowflake(),
        Clover(), Swan(), Castle(), Teapot(), Serpent(), Lotus(), Letters(), Temple(), Crab(),
        MountainRange(), TwinTowers(), Rocket(), Tortoise(), DragonGate(), Elephant(),
        StepPyramid(), EmperorsPalace(),
    ];
}
