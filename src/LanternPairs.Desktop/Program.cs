using System.Runtime.InteropServices;

namespace LanternPairs.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The Windows program is a windowed one, with no console of its own; started from a
        // command prompt with options, it writes its help, version and messages to that prompt.
        if (OperatingSystem.IsWindows() && args.Length > 0) _ = Native.AttachConsole(Native.AttachParentProcess);
        return GameApp.Run(args);
    }

    static class Native
    {
        public const int AttachParentProcess = -1;

        [DllImport("kernel32", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool AttachConsole(int processId);
    }
}
