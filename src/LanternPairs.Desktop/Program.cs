/*
 * Passes the arguments to GameApp.Run, whose result becomes the process exit code.
 */
namespace LanternPairs.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        return GameApp.Run(args);
    }
}
