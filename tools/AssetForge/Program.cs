using AssetForge.Art;
using AssetForge.Layouts;
using AssetForge.Sound;

namespace AssetForge;

/// <summary>
/// Regenerates the packed resources of the game. Every forge writes only below the output
/// folder and must produce the same bytes on every run, so a clean checkout can check that
/// the committed resources are what the code makes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var forges = ForgeRegistry.All();
        string output = Path.GetFullPath(Path.Combine(FindRepoRoot(), "src", "LanternPairs", "resources"));
        var wanted = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) output = Path.GetFullPath(args[++i]);
            else if (args[i] is "--help" or "-h")
            {
                Console.WriteLine("usage: AssetForge [--out DIR] [forge...]   (no forge: all of them, in order)");
                Console.WriteLine("forges: " + string.Join(", ", forges.Select(f => f.Name)));
                return 0;
            }
            else wanted.Add(args[i]);
        }
        var run = wanted.Count == 0 ? forges : forges.Where(f => wanted.Contains(f.Name)).ToList();
        foreach (var name in wanted.Where(w => forges.All(f => f.Name != w)))
        {
            Console.Error.WriteLine($"unknown forge: {name}");
            return 2;
        }
        var ctx = new ForgeContext(output);
        foreach (var forge in run)
        {
            Console.WriteLine($"[{forge.Name}]");
            forge.Run(ctx);
        }
        return 0;
    }

    static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "LanternPairs.sln"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}

public interface IForge
{
    string Name { get; }
    void Run(ForgeContext ctx);
}

public sealed class ForgeContext(string outputRoot)
{
    public string OutputRoot { get; } = outputRoot;

    /// <summary>Full path of a resource file, its folder created.</summary>
    public string PathOf(string relative)
    {
        string full = Path.Combine(OutputRoot, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }

    public void WriteText(string relative, string text) =>
        File.WriteAllText(PathOf(relative), text.Replace("\r\n", "\n"), new System.Text.UTF8Encoding(false));

    public void WriteBytes(string relative, byte[] bytes) => File.WriteAllBytes(PathOf(relative), bytes);
}

/// <summary>
/// The forges in the order they must run: layouts first, because the layout previews are
/// drawn from the layout files.
/// </summary>
public static class ForgeRegistry
{
    public static List<IForge> All() =>
    [
        new LayoutForge(),
        new TilesForge(),
        new BackgroundsForge(),
        new ThumbsForge(),
        new UiForge(),
        new FontsForge(),
        new StringsForge(),
        new ContactForge(),
        new EffectsForge(),
        new MusicForge(),
    ];
}
