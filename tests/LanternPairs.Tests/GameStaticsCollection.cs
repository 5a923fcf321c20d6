using LanternPairs.Audio;
using LanternPairs.Localization;

namespace LanternPairs.Tests;

/// <summary>
/// Tests that touch the game's class-wide state (the event hub's lists, the string table, the
/// sound manager's instance and mute flag) run one at a time in this collection, each starting
/// with <see cref="Reset"/>.
/// </summary>
[CollectionDefinition("GameStatics", DisableParallelization = true)]
public class GameStaticsCollection
{
    /// <summary>Puts every piece of class-wide game state back to how the app starts.</summary>
    public static void Reset()
    {
        EventManager.ResetForTests();
        SoundManager.ResetForTests();
        Strings.ResetForTests();
    }
}
