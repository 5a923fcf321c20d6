using System.Globalization;
using LanternPairs.Audio;
using LanternPairs.Platform.Audio;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Tests.Localization;

namespace LanternPairs.Tests.Audio;

/// <summary>
/// The hub between the screens that ask for sounds, volumes and a clock stop and whoever serves
/// them: each request reaches the listeners of its own kind, of the engine driven on this
/// thread, as it was raised; a listener that comes or goes while a request is passed round
/// counts from the next one; and a failing listener is not hidden from the screen that asked.
/// </summary>
public sealed class EventManagerTests : IDisposable
{
    readonly TempResources _res = new();
    readonly RecordingAudioDevice _device = new();

    public void Dispose() => _res.Dispose();

    /// <summary>Listens to all five kinds and writes down what it hears.</summary>
    sealed class Recorder
    {
        public readonly List<string> Heard = new();

        void OnSound(string name) => Heard.Add("Sound " + name);
        void OnMusic(int i) => Heard.Add("Music " + i.ToString(CultureInfo.InvariantCulture));
        void OnSoundVolume(float v) => Heard.Add("SoundVolume " + v.ToString("R", CultureInfo.InvariantCulture));
        void OnMusicVolume(float v) => Heard.Add("MusicVolume " + v.ToString("R", CultureInfo.InvariantCulture));
        void OnTimerStop(bool stop) => Heard.Add("TimerStop " + stop);

        public void Subscribe()
        {
            EventManager.OnSoundEvent += OnSound;
            EventManager.OnMusicEvent += OnMusic;
            EventManager.OnSoundVolumeEvent += OnSoundVolume;
            EventManager.OnMusicVolumeEvent += OnMusicVolume;
            EventManager.OnTimerStop += OnTimerStop;
        }

        public void Unsubscribe(string kind)
        {
            switch (kind)
            {
                case "Sound": EventManager.OnSoundEvent -= OnSound; break;
                case "Music": EventManager.OnMusicEvent -= OnMusic; break;
                case "SoundVolume": EventManager.OnSoundVolumeEvent -= OnSoundVolume; break;
                case "MusicVolume": EventManager.OnMusicVolumeEvent -= OnMusicVolume; break;
                case "TimerStop": EventManager.OnTimerStop -= OnTimerStop; break;
                default: throw new ArgumentOutOfRangeException(nameof(kind));
            }
        }
    }

    static readonly string[] Kinds = ["Sound", "Music", "SoundVolume", "MusicVolume", "TimerStop"];

    public static TheoryData<string> EachKind => new(Kinds);

    /// <summary>Raises one request of the kind; volumes outside 0..1 show that nothing clamps them on the way.</summary>
    static string Raise(string kind)
    {
        switch (kind)
        {
            case "Sound": EventManager.Sound("touch"); return "Sound touch";
            case "Music": EventManager.Music(3); return "Music 3";
            case "SoundVolume": EventManager.SoundVolume(1.7f); return "SoundVolume 1.7";
            case "MusicVolume": EventManager.MusicVolume(-0.2f); return "MusicVolume -0.2";
            case "TimerStop": EventManager.TimerStop(true); return "TimerStop True";
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [MemberData(nameof(EachKind))]
    public void Each_kind_reaches_its_own_listeners_as_raised_and_an_unsubscription_ends_only_that_kind(string kind)
    {
        _ = new Engine();
        // Screens ask for sounds before anything serves them (the first menu comes before the sound element).
        foreach (var k in Kinds) Raise(k);

        var recorder = new Recorder();
        recorder.Subscribe();
        string heard = Raise(kind);
        Assert.Equal([heard], recorder.Heard);

        recorder.Heard.Clear();
        recorder.Unsubscribe(kind);
        var others = Kinds.Where(k => k != kind).Select(Raise).ToList();
        Raise(kind);
        Assert.Equal(others, recorder.Heard);
    }

    [Fact]
    public void The_listeners_are_those_of_the_engine_driven_on_this_thread()
    {
        var first = new Engine();
        var firstRecorder = new Recorder();
        firstRecorder.Subscribe();

        var second = new Engine(); // now the engine of this thread
        foreach (var k in Kinds) Raise(k);
        Assert.Empty(firstRecorder.Heard);
        // Leaving under the wrong engine does not take a listener off the first one's lists.
        firstRecorder.Unsubscribe("Sound");
        var secondRecorder = new Recorder();
        secondRecorder.Subscribe();

        first.MakeCurrent();
        Raise("Sound");
        Assert.Equal(["Sound touch"], firstRecorder.Heard);
        Assert.Empty(secondRecorder.Heard);

        second.MakeCurrent();
        Raise("TimerStop");
        Assert.Equal(["TimerStop True"], secondRecorder.Heard);
        Assert.Equal(["Sound touch"], firstRecorder.Heard);
    }

    [Fact]
    public void A_reset_engine_starts_with_no_listeners()
    {
        var engine = new Engine();
        var recorder = new Recorder();
        recorder.Subscribe();
        engine.ResetClassWide();
        foreach (var k in Kinds) Raise(k);
        Assert.Empty(recorder.Heard);
    }

    // ---- through the sound manager the game builds ------------------------------------------

    /// <summary>A host whose scene carries the game's sound element, with every clip packed.</summary>
    (HeadlessHost Host, SoundManager Manager) StartWithSound(Action? beforeTheManager = null)
    {
        foreach (var name in new[] { "touch", "shuh", "box", "move", "select", "hint", "finish" })
            _res.Bytes($"Sounds/{name}.wav", [1, 2, 3]);
        _res.Bytes("Music/music.wav", [4, 5, 6]);
        var host = new HeadlessHost(_res.Root);
        host.Engine.SetService<IAudioDevice>(_device);
        host.Engine.RegisterScene("Main", scene => SoundManager.Build(scene));
        beforeTheManager?.Invoke();
        host.Engine.LoadSceneNow("Main");
        host.Step();
        return (host, SoundManager.GetInstance()!);
    }

    List<string> Played => _device.OneShots.Select(s => s.Clip).ToList();

    [Fact]
    public void A_listener_that_takes_the_sound_manager_away_during_a_sound_leaves_that_sound_playing_and_silences_the_next()
    {
        SoundManager? manager = null;
        var (_, m) = StartWithSound(() => EventManager.OnSoundEvent += name =>
        {
            if (name == "box") manager!.Element.SetActive(false);
        });
        manager = m;

        EventManager.Sound("box");
        Assert.Equal(["Sounds/box"], Played);
        EventManager.Sound("touch");
        Assert.Equal(["Sounds/box"], Played);
    }

    [Fact]
    public void A_listener_that_brings_the_sound_manager_back_during_a_sound_lets_it_play_from_the_next_one()
    {
        var (_, m) = StartWithSound();
        m.Element.SetActive(false);
        EventManager.OnSoundEvent += name =>
        {
            if (name == "hint") m.Element.SetActive(true);
        };

        EventManager.Sound("hint");
        Assert.Empty(Played);
        EventManager.Sound("hint");
        Assert.Equal(["Sounds/hint"], Played);
    }

    [Fact]
    public void A_failing_listener_s_exception_reaches_the_screen_that_asked_and_the_listeners_after_it_hear_nothing()
    {
        _ = StartWithSound(() => EventManager.OnSoundEvent += name =>
        {
            if (name == "shuh") throw new InvalidOperationException("broken listener");
        });

        var e = Assert.Throws<InvalidOperationException>(() => EventManager.Sound("shuh"));
        Assert.Equal("broken listener", e.Message);
        Assert.Empty(Played);

        // The hub is whole afterwards: the next request reaches the manager.
        EventManager.Sound("touch");
        Assert.Equal(["Sounds/touch"], Played);
    }
}
