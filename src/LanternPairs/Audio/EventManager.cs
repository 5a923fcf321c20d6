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
/// exception goes to the raiser and the handlers after it are not called.
/// </summary>
public static class EventManager
{
    public static event SoundEvent? OnSoundEvent;
    public static event MusicEvent? OnMusicEvent;
    public static event SoundVolumeEvent? OnSoundVolumeEvent;
    public static event MusicVolumeEvent? OnMusicVolumeEvent;
    public static event TimerEvent? OnTimerStop;

    /// <summary>Asks for the sound effect <paramref name="name"/>, or for the mute toggle "enable".</summary>
    public static void Sound(string name) => OnSoundEvent?.Invoke(name);

    /// <summary>Passes a music choice number; nothing in the game listens to it yet.</summary>
    public static void Music(int i) => OnMusicEvent?.Invoke(i);

    /// <summary>The new effects volume, passed on as given (no clamping).</summary>
    public static void SoundVolume(float volume) => OnSoundVolumeEvent?.Invoke(volume);

    /// <summary>The new music volume, passed on as given (no clamping).</summary>
    public static void MusicVolume(float volume) => OnMusicVolumeEvent?.Invoke(volume);

    /// <summary>Tells the game clock to stop (true) or run (false).</summary>
    public static void TimerStop(bool stop) => OnTimerStop?.Invoke(stop);

    /// <summary>The lists live as long as the app; tests start each case from empty ones.</summary>
    internal static void ResetForTests()
    {
        OnSoundEvent = null;
        OnMusicEvent = null;
        OnSoundVolumeEvent = null;
        OnMusicVolumeEvent = null;
        OnTimerStop = null;
    }
}
