using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Audio;

/// <summary>
/// A sound of the packed resources (PCM WAV); the device reads and decodes it on first play. A
/// resource clip keeps no bytes of its own: the music alone is megabytes that a silent game, or
/// a device that has made its own copy, never needs again.
/// </summary>
public sealed class AudioClip
{
    readonly byte[]? _data;
    readonly Func<byte[]?>? _read;

    public AudioClip(string name, byte[] data)
    {
        Name = name;
        _data = data;
    }

    /// <summary>A clip whose bytes <paramref name="read"/> gives each time they are asked for (none when unreadable).</summary>
    public AudioClip(string name, Func<byte[]?> read)
    {
        Name = name;
        _read = read;
    }

    public string Name { get; }

    /// <summary>The WAV bytes; empty when the resource can no longer be read.</summary>
    public byte[] Data => _data ?? _read?.Invoke() ?? [];

    /// <summary>The device's own object for this clip, made on first use.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>The WAV resource at <paramref name="path"/> ("Sounds/touch"), or none.</summary>
    public static AudioClip? Load(Engine engine, string path)
    {
        var resources = engine.Resources;
        if (resources.ResolveFile(path, [".wav"]) == null) return null;
        return new AudioClip(path, () => resources.LoadBytes(path, ".wav"));
    }
}

/// <summary>
/// What plays sound: the MonoGame device, or a recording one in tests and on machines
/// without audio. Volumes are passed as they come (no clamping here); the device decides
/// what a value outside 0..1 sounds like.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a one-shot of <paramref name="clip"/> that overlaps whatever else plays.</summary>
    void PlayOneShot(AudioPlayer player, AudioClip clip);

    /// <summary>Starts (or restarts) the player's own clip, looping if the player loops.</summary>
    void Play(AudioPlayer player);

    void Stop(AudioPlayer player);

    /// <summary>The player's volume or mute changed; sounds already playing follow.</summary>
    void Update(AudioPlayer player);
}

/// <summary>
/// An audio player on an element: one clip of its own (music, looping) and any number of
/// overlapping one-shots (effects). Volume and mute apply to both.
/// </summary>
public sealed class AudioPlayer : Controller
{
    float _volume = 1f;
    bool _mute;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            Device?.Update(this);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Device?.Update(this);
        }
    }

    /// <summary>True while the player's own clip plays (as far as the device knows).</summary>
    public bool IsPlaying { get; internal set; }

    IAudioDevice? Device => Engine.GetService<IAudioDevice>();

    public void PlayOneShot(AudioClip clip) => Device?.PlayOneShot(this, clip);

    public void Play()
    {
        IsPlaying = Clip != null;
        Device?.Play(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Device?.Stop(this);
    }

    protected override void OnStarted()
    {
        if (PlayOnStart && Clip != null) Play();
    }

    protected override void OnDestroyed()
    {
        if (IsPlaying) Stop();
    }
}

/// <summary>A device that plays nothing and remembers what it was asked, for tests and silent machines.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<(AudioPlayer Player, string Clip, float Volume, bool Mute)> OneShots = new();
    public readonly List<(AudioPlayer Player, string Clip)> Started = new();

    public void PlayOneShot(AudioPlayer player, AudioClip clip) => OneShots.Add((player, clip.Name, player.Volume, player.Mute));

    public void Play(AudioPlayer player)
    {
        if (player.Clip != null) Started.Add((player, player.Clip.Name));
    }

    public void Stop(AudioPlayer player) { }

    public void Update(AudioPlayer player) { }
}
