using LanternPairs.Platform.Audio;
using LanternPairs.Platform.Runtime;
using Microsoft.Xna.Framework.Audio;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Plays the game's sounds through MonoGame (OpenAL). One-shots reuse stopped instances of
/// their clip, so a burst of taps does not allocate a voice each time; a player's own clip
/// (the music) has one instance of its own. Volumes are clamped to 0..1 here, and nowhere else.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    // More voices than this at once are not audible as separate sounds and OpenAL runs out of sources.
    const int MaxOneShots = 24;

    readonly Log _log;
    readonly Dictionary<AudioPlayer, SoundEffectInstance> _own = new();
    readonly List<(AudioPlayer Player, SoundEffectInstance Instance, SoundEffect Effect)> _oneShots = new();
    readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _idle = new();
    readonly HashSet<string> _broken = new(StringComparer.Ordinal);
    bool _failed;

    MonoGameAudioDevice(Log log) => _log = log;

    /// <summary>
    /// Opens the sound device, or falls back to a silent recording device when there is none.
    /// Exactly one log line tells when the game is silent.
    /// </summary>
    public static IAudioDevice Create(Log log)
    {
        try
        {
            // A tiny silent clip forces OpenAL to open the device now rather than at the first sound.
            using var probe = new SoundEffect(new byte[441 * 2], 44100, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            instance.Volume = 0f;
            return new MonoGameAudioDevice(log);
        }
        catch (Exception e)
        {
            log.Warn($"No audio device ({Describe(e)}); the game runs silently.");
            return new RecordingAudioDevice();
        }
    }

    static string Describe(Exception e)
    {
        while (e is TypeInitializationException && e.InnerException != null) e = e.InnerException;
        return e.GetType().Name + ": " + e.Message;
    }

    static float EffectiveVolume(AudioPlayer player) => EffectiveVolume(player.Volume, player.Mute);

    /// <summary>What the device plays at: silence when muted or not a number, else the volume within 0..1.</summary>
    public static float EffectiveVolume(float volume, bool mute) =>
        mute || float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    public void PlayOneShot(AudioPlayer player, AudioClip clip)
    {
        if (_failed) return;
        var effect = EffectFor(clip);
        if (effect == null) return;
        Guard(() =>
        {
            Prune();
            if (_oneShots.Count >= MaxOneShots)
            {
                // The oldest voice gives way to the newest tap.
                var (_, oldest, oldEffect) = _oneShots[0];
                oldest.Stop();
                _oneShots.RemoveAt(0);
                Recycle(oldEffect, oldest);
            }
            var instance = Rent(effect);
            instance.IsLooped = false;
            instance.Volume = EffectiveVolume(player);
            instance.Play();
            _oneShots.Add((player, instance, effect));
        });
    }

    public void Play(AudioPlayer player)
    {
        if (_failed) return;
        StopOwn(player);
        if (player.Clip == null) return;
        var effect = EffectFor(player.Clip);
        if (effect == null) return;
        Guard(() =>
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = player.Loop;
            instance.Volume = EffectiveVolume(player);
            instance.Play();
            _own[player] = instance;
        });
    }

    public void Stop(AudioPlayer player)
    {
        if (_failed) return;
        Guard(() => StopOwn(player));
    }

    public void Update(AudioPlayer player)
    {
        if (_failed) return;
        Guard(() =>
        {
            float v = EffectiveVolume(player);
            if (_own.TryGetValue(player, out var own)) own.Volume = v;
            foreach (var (p, instance, _) in _oneShots)
                if (ReferenceEquals(p, player) && instance.State == SoundState.Playing) instance.Volume = v;
        });
    }

    void StopOwn(AudioPlayer player)
    {
        if (_own.Remove(player, out var instance))
        {
            instance.Stop();
            instance.Dispose();
        }
    }

    SoundEffect? EffectFor(AudioClip clip)
    {
        if (clip.DeviceHandle is SoundEffect cached) return cached;
        if (_broken.Contains(clip.Name)) return null;
        try
        {
            using var stream = new MemoryStream(clip.Data, writable: false);
            var effect = SoundEffect.FromStream(stream);
            clip.DeviceHandle = effect;
            return effect;
        }
        catch (Exception e)
        {
            // A clip that cannot be decoded stays silent; one line per clip, not per play.
            _broken.Add(clip.Name);
            _log.Warn($"Sound '{clip.Name}' cannot be played: {e.Message}");
            return null;
        }
    }

    SoundEffectInstance Rent(SoundEffect effect)
    {
        if (_idle.TryGetValue(effect, out var stack) && stack.Count > 0) return stack.Pop();
        return effect.CreateInstance();
    }

    void Recycle(SoundEffect effect, SoundEffectInstance instance)
    {
        if (!_idle.TryGetValue(effect, out var stack)) _idle[effect] = stack = new Stack<SoundEffectInstance>();
        if (stack.Count < 4) stack.Push(instance);
        else instance.Dispose();
    }

    void Prune()
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (_, instance, effect) = _oneShots[i];
            if (instance.State != SoundState.Stopped) continue;
            _oneShots.RemoveAt(i);
            Recycle(effect, instance);
        }
    }

    /// <summary>A device that fails while playing (unplugged, lost) makes the game silent, not broken.</summary>
    void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _failed = true;
            _log.Warn($"The audio device failed ({Describe(e)}); the game goes on silently.");
        }
    }

    public void Dispose()
    {
        foreach (var i in _own.Values) i.Dispose();
        _own.Clear();
        foreach (var (_, i, _) in _oneShots) i.Dispose();
        _oneShots.Clear();
        foreach (var s in _idle.Values)
            foreach (var i in s) i.Dispose();
        _idle.Clear();
    }
}
