using System.Globalization;
using LanternPairs.Platform.Device;

namespace LanternPairs;

/// <summary>The exit codes of the game, as its help and manual page list them.</summary>
public static class ExitStatus
{
    public const int Ended = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;
    public const int DamagedResources = 3;
    public const int AlreadyRunning = 4;
}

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

    /// <summary>--help-all: the player's text with the options for testing and measuring added.</summary>
    public bool HelpAll { get; init; }
    public bool Version { get; init; }

    /// <summary>The command players type once the game is installed.</summary>
    public const string InstalledCommand = "lantern-pairs";

    /// <summary>
    /// The command as the player typed it: the file name the program was started by (a launcher
    /// passes its own on), or <see cref="InstalledCommand"/> when it was started through the
    /// dotnet host, where no command of its own was typed.
    /// </summary>
    public static string CommandName(string? startedAs)
    {
        var name = Path.GetFileName(startedAs?.TrimEnd('/', '\\') ?? "");
        if (name.EndsWith(".exe", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        return name.Length == 0 || name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? InstalledCommand : name;
    }

    /// <summary>What --help prints: the options a player uses, the keys, where data lives, the exit codes.</summary>
    public static string Usage(string command) => Usage(command, EnglishWords());

    /// <summary><see cref="Usage(string)"/> with the keys' words looked up in <paramref name="words"/> (id to text).</summary>
    internal static string Usage(string command, IReadOnlyDictionary<string, string> words) =>
        $"""
        Usage: {command} [OPTION...]
        Lantern Pairs, a mahjong solitaire: clear the board by removing pairs of
        matching free tiles.

        Options:
          -h, --help           show this help and exit
              --help-all       show also the options for testing and measuring
          -v, --version        show the version and exit
              --size=WxH       open the window at this size in pixels (at least
                               480x480)
              --windowed       open in a window
              --fullscreen     open over the whole screen (F11 switches while
                               playing)
              --language=CODE  play in en, ru, es, fr or it for this run (the main
                               menu's choice is stored; with neither, the system's
                               language)
        An option's value may also follow as the next word: --size 1280x800.

        {KeysText(words)}

        {Files()}

        Exit status:
          0  the game ended, or the copy already running was brought to the front
          1  the game stopped on an unexpected error (the log has the details)
          2  the command line was not understood
          3  the game's own files are missing or damaged
          4  the game already runs on the same data and could not be brought forward
        """;

    /// <summary>The English words of the keys, from the packed string file; none where it cannot be read.</summary>
    static IReadOnlyDictionary<string, string> EnglishWords()
    {
        string file = Path.Combine(Platform.Resources.ResourceLoader.DefaultRoot, "XML", "Strings", "EN.xml");
        try
        {
            // No larger than a string file could be: it is read before anything checks the resources.
            return Localization.Strings.ReadTable(System.Text.Encoding.UTF8.GetString(Platform.Storage.RegularFile.ReadAll(file, 1 << 20)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Dictionary<string, string>();
        }
    }

    const int KeyColumn = 24, LineWidth = 78;

    /// <summary>The keys of the game and of the menus, and what the pointer does, as the key tables list them.</summary>
    internal static string KeysText(IReadOnlyDictionary<string, string> words)
    {
        string Words(string id) => words.TryGetValue(id, out var text) ? text : id;
        var text = new System.Text.StringBuilder();
        text.AppendLine("Keys in the game:");
        foreach (var line in Keys.GameKeys.Table.HelpLines()) Row(text, line.TerminalKeys, Words(line.Words));
        text.AppendLine("The mouse on the board:");
        foreach (var (gesture, action) in Keys.GameKeys.PointerLines) Row(text, Words(gesture), Words(action));
        text.AppendLine("Keys in the menus:");
        foreach (var line in Keys.MenuKeys.Table.HelpLines()) Row(text, line.TerminalKeys, Words(line.Words));
        return text.ToString().TrimEnd();
    }

    /// <summary>One line of keys and words: the words in a column of their own, wrapped to the terminal's width.</summary>
    static void Row(System.Text.StringBuilder text, string keys, string words)
    {
        var row = new System.Text.StringBuilder("  " + keys);
        if (row.Length > KeyColumn - 2)
        {
            text.AppendLine(row.ToString());
            row.Clear();
        }
        foreach (var word in words.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (row.Length > KeyColumn && row.Length + 1 + word.Length > LineWidth)
            {
                text.AppendLine(row.ToString());
                row.Clear();
            }
            if (row.Length < KeyColumn) row.Append(' ', KeyColumn - row.Length);
            else row.Append(' ');
            row.Append(word);
        }
        text.AppendLine(row.ToString());
    }

    /// <summary>Where this system keeps the player's files, as --help tells it.</summary>
    static string Files() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? $"""
              Files: the settings, best times, journal of games, window place, kept games
              and the log (lantern-pairs.log) are in {(OperatingSystem.IsWindows() ? @"%APPDATA%\lantern-pairs" : "~/Library/Application Support/lantern-pairs")}.
              LANTERNPAIRS_HOME names another folder for them.
              """
            : """
              Files: settings and best times in $XDG_CONFIG_HOME/lantern-pairs
              (~/.config/...), the window place, kept games and the log
              (lantern-pairs.log) in $XDG_STATE_HOME/lantern-pairs (~/.local/state/...),
              layouts of your own and the journal of games in $XDG_DATA_HOME/lantern-pairs
              (~/.local/share/...).
              LANTERNPAIRS_HOME names one folder for all of them instead.
              """;

    /// <summary>What --help-all prints: <see cref="Usage"/> and the options for testing and measuring.</summary>
    public static string UsageAll(string command) =>
        Usage(command) +
        """


        Options for testing and measuring:
              --scene=NAME       open this scene first instead of the main menu
              --frame-stats=FILE write each frame's update, draw and present time
                                 (ms) to a CSV file at exit

        Environment for testing and measuring:
          LANTERNPAIRS_AUTOMATION    a file the game rewrites with what the screen
                                     shows (scene, controls, tiles) when it changes
          LANTERNPAIRS_PROMO_SERVER  address of the promotion feed (ending in
                                     /api/feed.php); unset, the game asks an
                                     address that never answers and shows no
                                     promotion (tools/PromoFeed serves one)
          LANTERNPAIRS_URL_LOG       a file: links the game would open (store
                                     pages, the promoted app, the house ad) are
                                     appended to it, one a line, instead of going
                                     to the browser
          LANTERNPAIRS_FULL_PRESENT  1: under software GL, swap the whole window
                                     every frame
          LANTERNPAIRS_FRAME_DAMAGE  1: --frame-stats also writes, for each drawn
                                     frame, the boxes drawn again and the draw
                                     commands that changed
          LANTERNPAIRS_DETAILED_LOG  1: the log also gets why each tile the
                                     free-tile rule judged is not free ("Closed
                                     above", "Closed at side"), thousands of
                                     lines a game
          LANTERNPAIRS_NO_JUDGE      1: never ask the solver whether the board can
                                     still be cleared (its mark stays hidden)
        """;

    /// <summary>
    /// Settles what needs no game: help and version are printed to <paramref name="stdout"/>, a
    /// command line not understood and resources that cannot carry a game are told on
    /// <paramref name="stderr"/>, each message led by the command typed. The exit code then, or
    /// none when the game is to start with <paramref name="options"/>.
    /// </summary>
    public static int? Settle(IReadOnlyList<string> args, string command, string version, Func<string?> missingResources,
        TextWriter stdout, TextWriter stderr, out GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(missingResources);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        options = Parse(args, out var error);
        if (error != null)
        {
            stderr.WriteLine($"{command}: {error}");
            stderr.WriteLine($"Try '{command} --help' for more information.");
            return ExitStatus.BadUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(options.HelpAll ? UsageAll(command) : Usage(command));
            return ExitStatus.Ended;
        }
        if (options.Version)
        {
            stdout.WriteLine($"{InstalledCommand} {version}");
            return ExitStatus.Ended;
        }
        if (missingResources() is { } missing)
        {
            stderr.WriteLine($"{command}: {missing}");
            return ExitStatus.DamagedResources;
        }
        return null;
    }

    /// <summary>Reads the arguments; an unknown or malformed option is an error with a message.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        // --name=value reads as --name value, as getopt, GLib and Qt programs take it.
        var words = new List<string>(args.Count);
        foreach (var arg in args)
        {
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 && ValueOptions.Contains(arg[..eq]))
            {
                words.Add(arg[..eq]);
                words.Add(arg[(eq + 1)..]);
            }
            else words.Add(arg);
        }
        args = words;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--help-all":
                    o = o with { Help = true, HelpAll = true };
                    break;
                case "--version" or "-v":
                    o = o with { Version = true };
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
                    o = o with { Language = language.Code };
                    break;
                case "--size":
                    if (i + 1 >= args.Count || ParseSize(args[i + 1]) is not { } size)
                    {
                        error = "--size needs WIDTHxHEIGHT, at least 480x480, for example 1280x800";
                        return o;
                    }
                    i++;
                    o = o with { Size = size };
                    break;
                default:
                    int eq = a.IndexOf('=', StringComparison.Ordinal);
                    error = eq > 2 && a.StartsWith("--", StringComparison.Ordinal) && Flags.Contains(a[..eq])
                        ? $"{a[..eq]} takes no value"
                        : $"unknown option '{a}'";
                    return o;
            }
        }
        return o;
    }

    static readonly HashSet<string> ValueOptions = ["--size", "--scene", "--frame-stats", "--language"];
    static readonly HashSet<string> Flags = ["--help", "--help-all", "--version", "--windowed", "--fullscreen"];

    /// <summary>The word after option <c>args[i]</c>; none, with the error, when it is missing or is another option.</summary>
    static string? Value(IReadOnlyList<string> args, ref int i, string what, out string? error)
    {
        error = null;
        if (i + 1 < args.Count && args[i + 1].Length > 0 && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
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
