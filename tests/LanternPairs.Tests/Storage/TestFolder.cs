/*
 * Gives each test a folder with a random name, so tests running side by side do not meet.
 */
namespace LanternPairs.Tests.Storage;

/// <summary>A fresh folder under the system's temporary folder, removed with everything in it.</summary>
public sealed class TestFolder : IDisposable
{
    public TestFolder()
    {
        // System.IO.Path is written out because Path here means the property below.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lp-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] DamagedFiles(string mainFile) =>
        Directory.GetFiles(Path, System.IO.Path.GetFileName(mainFile) + ".damaged-*");

    public void Dispose()
    {
        // Cleaning up is best effort: a folder that is held open or already gone must not fail a
        // test that passed.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
