namespace LanternPairs.Audio;

public delegate void SoundEvent(string name);
public delegate void MusicEvent(int i);
public delegate void SoundVolumeEvent(float volume);
public delegate void MusicVolumeEvent(float volume);
public delegate void TimerEvent(bool stop);

/// <summary>
/// The hub through which screens ask for sounds, volume changes and a clock stop without
/// holding whoever serves them. Each list is an immutable multicast delegate: subscribing
/// appends, unsubscribing drops the last equal entry, and either one puts a new list in place
/// of the old. A raise reads its list once, so a handler that subscribes or unsubscribes while
/// it is being called changes the next raise only. Nothing is caught: a failing handler's
/// exception goes to the raiser and the handlers after it are not called. The lists belong to
/// the engine driven on this thread (see <see cref="GameStatics"/>).
/// </summary>
public static class EventManager
{
    public static event SoundEvent? OnSoundEvent
    {
        add => GameStatics.Current.OnSoundEvent += value;
        remove => GameStatics.Current.OnSoundEvent -= value;
    }

    public static event MusicEvent? OnMusicEvent
    {
        add => GameStatics.Current.OnMusicEvent += value;
        remove => GameStatics.Current.OnMusicEvent -= value;
    }

    public static event SoundVolumeEvent? OnSoundVolumeEvent
    {
        add => GameStatics.Current.OnSoundVolumeEvent += value;
        remove => GameStatics.Current.OnSoundVolumeEvent -= value;
    }

    public static event MusicVolumeEvent? OnMusicVolumeEvent
    {
        add => GameStatics.Current.OnMusicVolumeEvent += value;
        remove => GameStatics.Current.OnMusicVolumeEvent -= value;
    }

    public static event TimerEvent? OnTimerStop
    {
        add => GameStatics.Current.OnTimerStop += value;
        remove => GameStatics.Current.OnTimerStop -= value;
    }

    /// <summary>Asks for the sound effect <paramref name="name"/>, or for the mute toggle "enable".</summary>
    public static void Sound(string name) => GameStatics.Current.OnSoundEvent?.Invoke(name);

    /// <summary>Passes a music choice number; nothing in the game listens to it yet.</summary>
    public static void Music(int i) => GameStatics.Current.OnMusicEvent?.Invoke(i);

    /// <summary>The new effects volume, passed on as given (no clamping).</summary>
    public static void SoundVolume(float volume) => GameStatics.Current.OnSoundVolumeEvent?.Invoke(volume);

    /// <summary>The new music volume, passed on as given (no clamping).</summary>
    public static void MusicVolume(float volume) => GameStatics.Current.OnMusicVolumeEvent?.Invoke(volume);

    /// <summary>Tells the game clock to stop (true) or run (false).</summary>
    public static void TimerStop(bool stop) => GameStatics.Current.OnTimerStop?.Invoke(stop);
}
