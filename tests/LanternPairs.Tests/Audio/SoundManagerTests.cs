/*
 * Drives the sound manager through the static events and reads the outcome from a recording audio
 * device and the manager's two players, one for effects and one for music. A test first packs
 * sound files into a temporary folder, then calls StartMain, which loads a scene with a manager in
 * it. That order matters, because missing files are noticed when the manager is built. The current
 * manager and the enabled flag are static to read but belong to the engine current on the thread.
 */
using LanternPairs.Audio;
using LanternPairs.Platform.Audio;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Tests.Localization;

namespace LanternPairs.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    static readonly string[] Effects = { "touch", "shuh", "box", "move", "select", "hint", "finish" };

    readonly TempResources _res = new();
    readonly RecordingAudioDevice _device = new();

    public void Dispose()
    {
        _res.Dispose();
    }

    void PackSounds(params string[] except)
    {
        // The names in "except" get no file, while the music is written in any case. The few bytes
        // are not real audio; the tests compare clip names and player states only.
        foreach (var name in Effects.Except(except)) _res.Bytes($"Sounds/{name}.wav", new byte[] { 1, 2, 3 });
        _res.Bytes("Music/music.wav", new byte[] { 4, 5, 6 });
    }

    /// <summary>A host whose scenes "Main" and "Game" each carry their own sound element, the way the real scenes do.</summary>
    (HeadlessHost Host, SoundManager Manager) StartMain(List<SoundManager>? built = null)
    {
        var host = new HeadlessHost(_res.Root);
        // The device must be registered before the scene loads, so that the music starting there
        // is recorded.
        host.Engine.SetService<IAudioDevice>(_device);
        foreach (var name in new[] { "Main", "Game" })
            host.Engine.RegisterScene(name, scene =>
            {
                // Each load of either scene builds another manager, which is how a scene switch
                // produces a duplicate. "built" collects them in order, so its last entry is the
                // newest.
                var manager = SoundManager.Build(scene);
                built?.Add(manager);
                scene.CreateElement(name + " marker");
            });
        host.Engine.LoadSceneNow("Main");
        host.Step();
        return (host, SoundManager.GetInstance()!);
    }

    /// <summary>
    /// Filters by player, so music and the players of other managers on the same device do not
    /// count. The order of playing is kept.
    /// </summary>
    List<string> EffectsPlayed(SoundManager m) =>
        _device.OneShots.Where(s => s.Player == m.audioSound).Select(s => s.Clip).ToList();

    /// <summary>
    /// A null clip means the name must play nothing. Matching is exact: case and a leading space
    /// matter, and "music" is a file but not an effect.
    /// </summary>
    public static TheoryData<string, string?> SoundNames => new()
    {
        { "touch", "Sounds/touch" },
        { "shuh", "Sounds/shuh" },
        { "box", "Sounds/box" },
        { "move", "Sounds/move" },
        { "select", "Sounds/select" },
        { "hint", "Sounds/hint" },
        { "finish", "Sounds/finish" },
        { "Touch", null },
        { "FINISH", null },
        { " touch", null },
        { "music", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void A_sound_name_plays_its_clip_once_on_the_effects_player(string name, string? clip)
    {
        PackSounds();
        var (host, m) = StartMain();

        EventManager.Sound(name);
        Assert.Equal(clip == null ? Array.Empty<string>() : new[] { clip }, EffectsPlayed(m));
        Assert.DoesNotContain(_device.OneShots, s => s.Player == m.audioMusic);
        // An unknown name leaves no log line either, so a mistyped name at a caller goes
        // unnoticed.
        Assert.Empty(host.Engine.Log.Lines);
    }

    [Fact]
    public void Effects_overlap_instead_of_cutting_each_other_off()
    {
        PackSounds();
        var (_, m) = StartMain();
        EventManager.Sound("touch");
        EventManager.Sound("shuh");
        EventManager.Sound("touch");
        // The repeated "touch" is recorded as its own one-shot, so no effect replaces or
        // suppresses another.
        Assert.Equal(new[] { "Sounds/touch", "Sounds/shuh", "Sounds/touch" }, EffectsPlayed(m));
    }

    [Fact]
    public void A_missing_finish_clip_is_skipped_quietly()
    {
        PackSounds(except: "finish");
        var (host, m) = StartMain();
        // "finish" is treated as optional: without its file the field is null and the log stays
        // empty, whereas a missing "move" is logged.
        Assert.Null(m.finish);

        EventManager.Sound("finish");
        Assert.Empty(EffectsPlayed(m));
        Assert.Empty(host.Engine.Log.Lines);
    }

    [Fact]
    public void A_missing_effect_file_is_logged_when_built_and_its_name_plays_nothing()
    {
        PackSounds(except: "move");
        var (host, m) = StartMain();
        Assert.Equal(new[] { "Sound file missing: Sounds/move" }, host.Engine.Log.Lines);

        EventManager.Sound("move");
        EventManager.Sound("touch");
        Assert.Equal(new[] { "Sounds/touch" }, EffectsPlayed(m));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Each_enable_flips_the_sound_state_of_both_players(int toggles, bool soundOn)
    {
        PackSounds();
        var (_, m) = StartMain();
        // Sound starts enabled, so an odd number of toggles ends muted and an even number audible:
        // one gives off, two on, three off.
        for (int i = 0; i < toggles; i++) EventManager.Sound("enable");

        Assert.Equal(soundOn, SoundManager.soundEnabled);
        Assert.Equal(!soundOn, m.audioSound!.Mute);
        Assert.Equal(!soundOn, m.audioMusic!.Mute);
        Assert.Empty(_device.OneShots); // "enable" is a toggle, not a sound
    }

    [Fact]
    public void The_toggle_skips_a_missing_music_player()
    {
        PackSounds();
        var (_, m) = StartMain();
        // Held in a local because the field is cleared next; the player can then still be checked
        // for having been left alone.
        var music = m.audioMusic!;
        m.audioMusic = null;

        m.Enable();
        Assert.False(SoundManager.soundEnabled);
        Assert.True(m.audioSound!.Mute);
        Assert.False(music.Mute);
    }

    [Fact]
    public void Volume_zero_silences_without_muting_and_the_toggle_leaves_the_volume_alone()
    {
        PackSounds();
        var (_, m) = StartMain();

        // Volume and mute are separate states: a volume of zero sets neither the mute nor the
        // enabled flag, and toggling must not restore a volume.
        EventManager.SoundVolume(0f);
        Assert.Equal(0f, m.audioSound!.Volume);
        Assert.False(m.audioSound.Mute);
        Assert.True(SoundManager.soundEnabled);

        EventManager.Sound("enable");
        Assert.True(m.audioSound.Mute);
        Assert.Equal(0f, m.audioSound.Volume);

        EventManager.Sound("enable");
        Assert.False(m.audioSound.Mute);
        Assert.Equal(0f, m.audioSound.Volume);
    }

    [Theory]
    [InlineData(1.7f)]
    [InlineData(-0.2f)]
    [InlineData(0.35f)]
    public void Volumes_reach_their_own_player_unchanged(float volume)
    {
        PackSounds();
        var (_, m) = StartMain();

        EventManager.SoundVolume(volume);
        Assert.Equal(volume, m.audioSound!.Volume);
        // The music player still has its starting volume of 1, so the effects volume did not spill
        // over.
        Assert.Equal(1f, m.audioMusic!.Volume);

        // Half the value keeps the two players apart: with 1.7 the music gets 0.85, and a mix-up
        // of players would show.
        EventManager.MusicVolume(volume / 2f);
        Assert.Equal(volume / 2f, m.audioMusic.Volume);
        Assert.Equal(volume, m.audioSound.Volume);
    }

    [Fact]
    public void The_music_player_loops_the_music_by_itself()
    {
        PackSounds();
        var (_, m) = StartMain();
        // No event was raised, so this single start comes from loading the scene.
        Assert.Equal(new[] { "Music/music" }, _device.Started.Select(s => s.Clip));
        Assert.Same(m.audioMusic, _device.Started[0].Player);
        Assert.True(m.audioMusic!.Loop);
        Assert.True(m.audioMusic.IsPlaying);
    }

    [Fact]
    public void A_disabled_manager_hears_nothing_and_hears_once_again_when_enabled()
    {
        PackSounds();
        var (_, m) = StartMain();

        // Events raised while the element is inactive are lost, not queued: the volume stays at 1.
        m.Element.SetActive(false);
        EventManager.Sound("touch");
        EventManager.SoundVolume(0.25f);
        Assert.Empty(EffectsPlayed(m));
        Assert.Equal(1f, m.audioSound!.Volume);

        m.Element.SetActive(true);
        EventManager.Sound("touch");
        // Exactly one entry shows that enabling subscribed the handler once; a subscription left
        // over from before would have played the clip twice.
        Assert.Equal(new[] { "Sounds/touch" }, EffectsPlayed(m));
    }

    [Fact]
    public void The_first_manager_is_kept_across_scene_switches_and_a_later_duplicate_removes_itself()
    {
        PackSounds();
        var built = new List<SoundManager>();
        var (host, kept) = StartMain(built);
        Assert.Same(built[0], kept);
        Assert.True(kept.Element.IsKept);
        EventManager.Sound("enable"); // a pause: the mute must outlive the switches

        // Main was loaded first, then come Game and Main again. Each load builds one manager that
        // removes itself, which makes three built in all with the first still in charge.
        foreach (var next in new[] { "Game", "Main" })
        {
            host.Engine.LoadScene(next);
            host.Step();
            Assert.Equal(next, host.Engine.CurrentScene!.Name);
            Assert.NotNull(host.Engine.Find(next + " marker"));

            var duplicate = built[^1];
            Assert.NotSame(kept, duplicate);
            Assert.True(duplicate.IsDestroyed);
            Assert.True(duplicate.Element.IsDestroyed);
            Assert.Same(kept, SoundManager.GetInstance());
            Assert.False(kept.IsDestroyed);
            Assert.Single(host.Engine.AllElements(), e => e.Name == "SoundManager");
        }

        Assert.Equal(3, built.Count);
        Assert.False(SoundManager.soundEnabled);
        Assert.True(kept.audioSound!.Mute && kept.audioMusic!.Mute);

        EventManager.Sound("enable");
        EventManager.Sound("touch");
        // A single unmuted entry shows that the second toggle undid the first and that no
        // duplicate is still listening, since its player would have added another.
        Assert.Equal(new[] { ("Sounds/touch", false) }, _device.OneShots.Select(s => (s.Clip, s.Mute)));
        Assert.Single(_device.Started); // the music was started once, by the kept player
    }

    [Fact]
    public void There_is_no_instance_before_the_first_sound_element()
    {
        // The host is not kept, but its engine is now the current one, and no scene with a manager
        // has been loaded into it. Raising a sound must then do nothing, and the flag must read
        // enabled.
        _ = new HeadlessHost(_res.Root);
        Assert.Null(SoundManager.GetInstance());
        EventManager.Sound("touch");
        Assert.True(SoundManager.soundEnabled);
    }

    [Fact]
    public void Each_engine_keeps_its_own_manager_and_its_own_mute()
    {
        PackSounds();
        var (first, firstManager) = StartMain();
        // Both hosts share one recording device, so the checks below tell the managers apart by
        // their players.
        var (second, secondManager) = StartMain(); // the engine of this thread from here on

        // The second engine's manager is not taken for a duplicate of the first one's.
        Assert.NotSame(firstManager, secondManager);
        Assert.False(secondManager.IsDestroyed);

        EventManager.Sound("enable");
        Assert.False(SoundManager.soundEnabled);
        Assert.True(secondManager.audioSound!.Mute);
        Assert.False(firstManager.audioSound!.Mute);

        first.Engine.MakeCurrent();
        // The flag follows the current engine: muting the second engine left the first enabled.
        Assert.True(SoundManager.soundEnabled);
        Assert.Same(firstManager, SoundManager.GetInstance());
        EventManager.Sound("touch");
        Assert.Equal(new[] { "Sounds/touch" }, EffectsPlayed(firstManager));
        Assert.Empty(EffectsPlayed(secondManager));
        second.Engine.MakeCurrent();
        Assert.Same(secondManager, SoundManager.GetInstance());
    }
}
