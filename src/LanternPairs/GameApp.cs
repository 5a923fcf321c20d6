namespace LanternPairs;

/// <summary>Starts the game: options, data folder, log, then the window.</summary>
public static class GameApp
{
    public static int Run(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine("Lantern Pairs - a mahjong solitaire");
            Console.WriteLine("usage: LanternPairs [--help]");
            return 0;
        }
        Console.Error.WriteLine("The window is not built yet.");
        return 1;
    }
}
