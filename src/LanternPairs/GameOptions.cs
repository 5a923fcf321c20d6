/*
 * Turns the command-line words into an immutable record of choices that the program reads at
 * start. Parse walks the words once from left to right and, for each option it knows, replaces the
 * record with a changed copy. Options that take a word get it through Value or ParseSize, and the
 * loop index then moves past that word. The first bad option ends the walk, and the record
 * returned with the error holds only what was read before it. Callers must therefore look at the
 * error first.
 */
using System.Globalization;
using LanternPairs.Platform.Device;

namespace LanternPairs;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public bool Help { get; init; }
    public string? FrameStatsPath { get; init; }
    public (int Width, int Height)? Size { get; init; }
    /// <summary>
    /// Null when neither --windowed nor --fullscreen was given, which differs from false. When both
    /// are given, the later one wins.
    /// </summary>
    public bool? Fullscreen { get; init; }
    /// <summary>
    /// Taken as typed; whether such a scene exists can only be checked once the scenes are
    /// registered.
    /// </summary>
    public string? FirstScene { get; init; }
    /// <summary>The code given with --language, checked: one of the five languages.</summary>
    public string? Language { get; init; }

    /// <summary>
    /// Parse does not read this text, so a new or changed option has to be edited in both places.
    /// </summary>
    public const string Usage =
        """
        Lantern Pairs - a mahjong solitaire

        usage: LanternPairs [options]

          --help, -h             show this text and quit
          --size WxH             open the window at this size in pixels (at least 480x480)
          --windowed             open in a window
          --fullscreen           open over the whole screen (F11 switches while playing)
          --frame-stats <file>   write each frame's update, draw and present time (ms) to a CSV file at exit
          --scene <name>         open this scene first instead of the main menu (for testing)
          --language <code>      play in en, ru, es, fr or it for this run (the main menu's
                                 choice is stored; with neither, the system's language)

        keys while playing: the arrows and Tab (Shift+Tab) move a frame between the free
        tiles, Enter takes the framed tile; H hint, S shuffle, P or Space pause, F dimming,
        + and - zoom, M volume panel, F1 help, Escape back; in the menus the arrows, Enter,
        F1 and Escape.

        Player data lives in $LANTERNPAIRS_HOME, else $XDG_DATA_HOME/lantern-pairs, else
        ~/.local/share/lantern-pairs; the log is lantern-pairs.log there.

        environment:
          LANTERNPAIRS_PROMO_SERVER  address of the promotion feed (ending in /api/feed.php);
                                     unset, the game asks an address that never answers and
                                     shows no promotion (tools/PromoFeed serves one locally)
          LANTERNPAIRS_URL_LOG       a file: links the game would open (store pages, the
                                     promoted app, the house ad) are appended to it, one a
                                     line, instead of going to the browser
        """;

    /// <summary>Reads the arguments; an unknown or malformed option is an error with a message.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                // Reading goes on after this, so a bad option later in the line still reports an
                // error.
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--windowed":
                    o = o with { Fullscreen = false };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--frame-stats":
                    if (Value(args, ref i, "a file name", out error) is not string file) return o;
                    o = o with { FrameStatsPath = file };
                    break;
                case "--scene":
                    if (Value(args, ref i, "a scene name", out error) is not string scene) return o;
                    o = o with { FirstScene = scene };
                    break;
                case "--language":
                    if (Value(args, ref i, "a language: en, ru, es, fr or it", out error) is not string code) return o;
                    if (Localization.Languages.ByCode(code) is not { } language)
                    {
                        error = $"--language needs en, ru, es, fr or it, not '{code}'";
                        return o;
                    }
                    // Stores the code from the language table rather than the typed word.
                    o = o with { Language = language.Code };
                    break;
                case "--size":
                    // One message covers both a missing and a malformed size, so this case does
                    // without Value and steps over its word itself.
                    if (i + 1 >= args.Count || ParseSize(args[i + 1]) is not { } size)
                    {
                        error = "--size needs WIDTHxHEIGHT, at least 480x480, for example 1280x800";
                        return o;
                    }
                    i++;
                    o = o with { Size = size };
                    break;
                // A bare word lands here too, as does an option in other letter case, such as
                // "--Size".
                default:
                    error = $"unknown option '{a}'";
                    return o;
            }
        }
        return o;
    }

    /// <summary>The word after option <c>args[i]</c>; none, with the error, when it is missing or is another option.</summary>
    static string? Value(IReadOnlyList<string> args, ref int i, string what, out string? error)
    {
        error = null;
        // Moves the caller's index onto the value, so the loop's own step goes past it. On failure
        // the index stays, and the message names the option: "--scene --windowed" gives "--scene
        // needs a scene name".
        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
        error = $"{args[i]} needs {what}";
        return null;
    }

    internal static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        // "1280x800" splits into two parts; "1280" gives one and "1x2x3" three, and both are
        // refused.
        if (parts.Length != 2) return null;
        // NumberStyles.None admits digits only, so signs, spaces and an empty part fail, as does a
        // number too large for an int.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        // Both limits are inclusive: a side of 16384 passes, 16385 does not.
        if (w < Screen.MinWindowWidth || h < Screen.MinWindowHeight || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
