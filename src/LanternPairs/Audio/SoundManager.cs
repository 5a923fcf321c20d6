using LanternPairs.Platform.Audio;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Audio;

/// <summary>
/// The game's one sound player. It lives on a kept element, takes its orders only through
/// <see cref="EventManager"/> (named sounds and the two volumes) and never touches the stored
/// preferences. The music player plays its looping clip by itself; the manager only sets that
/// player's volume and mute.
/// </summary>
public sealed class SoundManager : Controller
{
    /// <summary>True while sound is on. Lives for the whole run and is never stored, so the game always starts with sound.</summary>
    public static bool soundEnabled => GameStatics.Current.SoundEnabled;

    public AudioPlayer? audioMusic;
    public AudioPlayer? audioSound;

    public AudioClip? touch;
    public AudioClip? shuh;
    public AudioClip? box;
    public AudioClip? move;
    public AudioClip? select;
    public AudioClip? hint;
    public AudioClip? finish;

    /// <summary>The kept instance, or none before the first sound element exists.</summary>
    public static SoundManager? GetInstance() => GameStatics.CurrentOrNull is { } statics ? InstanceOf(statics) : null;

    static SoundManager? InstanceOf(GameStatics statics) => statics.SoundManager is { IsDestroyed: false } kept ? kept : null;

    protected override void OnCreated()
    {
        // This engine's manager: one of another engine (another test's) is none of its business.
        var statics = GameStatics.Of(Engine);
        var kept = InstanceOf(statics);
        if (kept != null && kept != this)
        {
            // A later scene brought its own sound element: the first one stays in charge.
            Element.Destroy();
            return;
        }
        statics.SoundManager = this;
        Engine.KeepAcrossScenes(Element);
    }

    protected override void OnEnabled()
    {
        EventManager.OnSoundEvent += OnSound;
        EventManager.OnSoundVolumeEvent += OnSoundVolume;
        EventManager.OnMusicVolumeEvent += OnMusicVolume;
    }

    protected override void OnDisabled()
    {
        EventManager.OnSoundEvent -= OnSound;
        EventManager.OnSoundVolumeEvent -= OnSoundVolume;
        EventManager.OnMusicVolumeEvent -= OnMusicVolume;
    }

    /// <summary>Plays the effect called <paramref name="name"/> (case-sensitive), or toggles the mute on "enable".</summary>
    public void OnSound(string name)
    {
        if (name == "enable") Enable();
        if (name == "touch") Play(touch);
        if (name == "shuh") Play(shuh);
        if (name == "box") Play(box);
        if (name == "move") Play(move);
        if (name == "select") Play(select);
        if (name == "hint") Play(hint);
        if (name == "finish") Play(finish);
    }

    // Effects overlap: each one is a one-shot on the effects player, under its volume and mute.
    // A clip whose file was not packed is skipped rather than failing the button that asked.
    void Play(AudioClip? clip)
    {
        if (clip != null) audioSound?.PlayOneShot(clip);
    }

    public void OnSoundVolume(float volume)
    {
        if (audioSound != null) audioSound.Volume = volume;
    }

    public void OnMusicVolume(float volume)
    {
        if (audioMusic != null) audioMusic.Volume = volume;
    }

    /// <summary>
    /// The mute toggle. The game raises "enable" both on pause and on resume, so each call
    /// flips the state; it carries no on or off of its own. Volumes are left alone.
    /// </summary>
    public void Enable()
    {
        var statics = GameStatics.Of(Engine);
        statics.SoundEnabled = !statics.SoundEnabled;
        bool mute = !statics.SoundEnabled;
        if (audioSound != null) audioSound.Mute = mute;
        if (audioMusic != null) audioMusic.Mute = mute;
    }

    /// <summary>The element "SoundManager" with its music and effects players and the clips, in <paramref name="scene"/>.
    /// When a kept manager already exists the new one removes itself at once, so its clips are not even read.</summary>
    public static SoundManager Build(Scene scene)
    {
        var engine = scene.Engine;
        bool duplicate = InstanceOf(GameStatics.Of(engine)) != null;

        var root = scene.CreateElement("SoundManager");
        var music = scene.CreateElement("Music", root).AddComponent<AudioPlayer>();
        music.Loop = true;
        music.PlayOnStart = true;
        var sound = scene.CreateElement("Sound", root).AddComponent<AudioPlayer>();

        var manager = new SoundManager { audioMusic = music, audioSound = sound };
        if (!duplicate)
        {
            music.Clip = Clip(engine, "Music/music", required: true);
            manager.touch = Clip(engine, "Sounds/touch", required: true);
            manager.shuh = Clip(engine, "Sounds/shuh", required: true);
            manager.box = Clip(engine, "Sounds/box", required: true);
            manager.move = Clip(engine, "Sounds/move", required: true);
            manager.select = Clip(engine, "Sounds/select", required: true);
            manager.hint = Clip(engine, "Sounds/hint", required: true);
            manager.finish = Clip(engine, "Sounds/finish", required: false);
        }
        // The fields are in place before the manager is attached, as the creation step expects.
        return root.AddComponent(manager);
    }

    static AudioClip? Clip(Engine engine, string path, bool required)
    {
        var clip = AudioClip.Load(engine, path);
        if (clip == null && required) engine.Log.Warn("Sound file missing: " + path);
        return clip;
    }
}
