/*
 * Checks how a clip loaded by name from a resource folder gets its data: the file is read at each
 * request, and a name without a file gives no clip. Each test has its own temporary folder.
 */
using LanternPairs.Audio;
using LanternPairs.Platform.Audio;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Tests.Localization;

namespace LanternPairs.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    readonly TempResources _res = new();

    public void Dispose() => _res.Dispose();

    [Fact]
    public void A_packed_clip_reads_its_bytes_each_time_a_device_asks_and_keeps_none()
    {
        _res.Bytes("Music/music.wav", new byte[] { 4, 5, 6 });
        var host = new HeadlessHost(_res.Root);
        var clip = AudioClip.Load(host.Engine, "Music/music");
        Assert.NotNull(clip);
        Assert.Equal(new byte[] { 4, 5, 6 }, clip.Data);

        // The file changes (or goes) after the start: the device sees what is there now.
        _res.Bytes("Music/music.wav", new byte[] { 7 });
        Assert.Equal(new byte[] { 7 }, clip.Data);
        File.Delete(Path.Combine(_res.Root, "Music", "music.wav"));
        // Assert.Empty rejects null, so a clip whose file has gone must give an empty result,
        // neither null nor an exception.
        Assert.Empty(clip.Data);
    }

    [Fact]
    public void A_clip_that_is_not_packed_is_none()
    {
        var host = new HeadlessHost(_res.Root);
        Assert.Null(AudioClip.Load(host.Engine, "Music/absent"));
    }

}
