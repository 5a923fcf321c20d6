/*
 * Seeds a temporary home with an old single-folder install, starts the real game on it, and checks
 * where each file ends up. The old files must exist before the start, because the checks on the
 * first settled screen already expect them moved. The lock check and the reading back of
 * preferences come after the game has stopped.
 */
using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Runtime;
using LanternPairs.Prefs;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>The real game on a home with the XDG folders, not one folder of its own.</summary>
[Collection(WindowCollection.Name)]
public sealed class FoldersWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_folder_an_earlier_version_left_is_moved_read_and_the_exit_leaves_no_lock()
    {
        string home = Path.Combine(Path.GetTempPath(), "lp-xdg-" + Guid.NewGuid().ToString("N")[..12]);
        string old = Path.Combine(home, ".local", "share", "lantern-pairs");
        // Lies inside home, so the search for leftover locks at the end covers it too.
        string runtime = Path.Combine(home, "run");
        Directory.CreateDirectory(old);
        Directory.CreateDirectory(runtime);
        try
        {
            // What the earlier version left: everything in one folder, and its lock file.
            GameWindow.WritePreferences(old, new Dictionary<string, object> { [PrefKeys.Background] = 3, [PrefKeys.BestTime("Shape3")] = 80.5f });
            using (var log = new Log()) new WindowState(900, 700).Save(Path.Combine(old, WindowState.FileName), log);
            File.WriteAllText(Path.Combine(old, "running.lock"), "1\n");

            // Start points LANTERNPAIRS_HOME at home and then applies this dictionary, where null
            // removes a variable. The snapshot path is set separately and stays in home, so
            // waiting for snapshots still works.
            using var game = GameWindow.Start(new GameLaunch
            {
                Home = home,
                Size = null,
                Environment = new Dictionary<string, string?>
                {
                    ["LANTERNPAIRS_HOME"] = null,
                    ["HOME"] = home,
                    ["XDG_CONFIG_HOME"] = null,
                    ["XDG_STATE_HOME"] = null,
                    ["XDG_DATA_HOME"] = null,
                    ["XDG_RUNTIME_DIR"] = runtime,
                },
            }, output);

            // The window opens at the size the earlier version stored: the file was found in its new place.
            var menu = game.Settled(s => s.Scene == "MainScene");
            // No --size was passed, so 900 by 700 can only match through the saved window state.
            Assert.Equal((900, 700), (menu.ScreenWidth, menu.ScreenHeight));
            string config = Path.Combine(home, ".config", "lantern-pairs");
            string state = Path.Combine(home, ".local", "state", "lantern-pairs");
            Assert.True(File.Exists(Path.Combine(config, "preferences.txt")));
            Assert.True(File.Exists(Path.Combine(state, WindowState.FileName)));
            Assert.True(File.Exists(Path.Combine(state, "lantern-pairs.log")));
            Assert.True(File.Exists(Path.Combine(runtime, "lantern-pairs", "running.lock")));
            // An empty folder shows the files were moved, not copied, and that the old lock went
            // too.
            Assert.Empty(Directory.GetFiles(old));

            var exit = game.Stop();
            Assert.Equal(0, exit.ExitCode);
            // False when the game outlasts the wait after SIGTERM and has to be killed.
            Assert.True(exit.ExitedOnItsOwn);
            Assert.Empty(Directory.GetFiles(home, "*.lock", SearchOption.AllDirectories));
            // The moved preferences still hold the record.
            using var check = new Log();
            using var store = LanternPairs.Platform.Storage.PreferenceStore.Open(Path.Combine(config, "preferences.txt"), check, GameIdentity.Value);
            // The fallback of 0 differs from the seeded 80.5, so a lost key fails here.
            Assert.Equal(80.5f, store.GetFloat(PrefKeys.BestTime("Shape3"), 0f));
            Assert.Equal(3, store.GetInt(PrefKeys.Background, 0));
        }
        finally
        {
            // The game is disposed before this runs; a failed delete is ignored so it cannot hide
            // the test's result.
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
