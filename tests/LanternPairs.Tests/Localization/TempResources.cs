/*
 * Gives a test its own resources folder under the system's temporary path, filled by relative path
 * and deleted on Dispose.
 */
namespace LanternPairs.Tests.Localization;

/// <summary>A throwaway resources folder for one test: files written by relative path, removed afterwards.</summary>
sealed class TempResources : IDisposable
{
    public TempResources()
    {
        // The GUID keeps tests that run in parallel out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "lp-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public TempResources Text(string relativePath, string text)
    {
        File.WriteAllText(Prepare(relativePath), text);
        return this;
    }

    public TempResources Bytes(string relativePath, byte[] bytes)
    {
        File.WriteAllBytes(Prepare(relativePath), bytes);
        return this;
    }

    /// <summary>
    /// Creates missing parent folders first, since the File.Write methods do not.
    /// </summary>
    string Prepare(string relativePath)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    public void Dispose()
    {
        // A file still held open must not fail the test; the folder is then left behind.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
