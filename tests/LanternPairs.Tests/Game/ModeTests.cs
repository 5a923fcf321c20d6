/*
 * Exercises the states that interrupt play: pause, the sound panel, dialogs, leaving for another
 * scene and frozen time. Each test starts a scene through its own harness, brings it into a state
 * by calling a handler or sending input, and lets the host run so that fades and slides can
 * finish. It then reads the scene's fields, the stored preferences, the recorded sounds and the
 * static sound switch. Pausing and opening the panel are toggles, so a second call to the same
 * handler undoes the first.
 */
using System.Globalization;
using System.Numerics;
using LanternPairs.Ads;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

/// <summary>Pause, the sound panel, the back key in every mode, the sliders, frozen time and the mute that a pause holds.</summary>
public sealed class ModeTests : IDisposable
{
    readonly GameHarness h;

    public ModeTests()
    {
        h = new GameHarness();
    }

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>Two free tiles of one face far apart and a blocked middle one between two free ends.</summary>
    List<Tile> SmallBoard() =>
        h.SetBoard(("dot_1", 0, -3f, 0f), ("dot_1", 0, 3f, 0f), ("wind_1", 0, -0.82f, -2f), ("wind_2", 0, 0f, -2f), ("wind_3", 0, 0.82f, -2f));

    // ---- pause ----------------------------------------------------------------------------------

    [Fact]
    public void Pause_dims_mutes_and_stops_the_clock_and_a_tap_anywhere_resumes()
    {
        var game = h.StartDealt();
        SmallBoard();
        game.OnPause();
        Assert.True(game.pause);
        Assert.True(game.pauseLabel.ActiveSelf);
        Assert.True(game.fade.RaycastTarget);
        Assert.False(SoundManager.soundEnabled);
        Assert.Equal("enable", h.Sounds[^1]);

        // The first second lets the cover settle at 0.65. The clock is read after that, and a
        // further second shows that it no longer moves.
        h.Host.Run(1f, GameHarness.Coarse);
        Assert.Equal(0.65f, game.fade.Color.A, 3);
        float stopped = game.timer;
        h.Host.Run(1f, GameHarness.Coarse);
        Assert.Equal(stopped, game.timer);

        // On the bare table, where no control sits.
        h.Host.Tap(h.Camera.WorldToScreen(new Vector3(1.6f, 2.5f, 0f)));
        Assert.False(game.pause);
        Assert.False(game.pauseLabel.ActiveSelf);
        Assert.False(game.fade.RaycastTarget);
        Assert.True(SoundManager.soundEnabled);
        // No run stands between the tap and this check, so the clock already moves within the
        // frames that the tap itself takes.
        Assert.True(game.timer > stopped);
    }

    [Fact]
    public void The_tap_that_resumes_also_reaches_the_board()
    {
        var game = h.StartDealt();
        var b = SmallBoard();
        game.OnPause();
        h.Host.Run(0.3f);

        // One tap must do both jobs. If the cover swallowed it, the game would resume but nothing
        // would be selected.
        h.Tap(b[0]);
        Assert.False(game.pause);
        Assert.Same(b[0], game.first);
    }

    [Fact]
    public void While_paused_the_cover_takes_a_tap_on_the_pause_button_and_the_game_resumes_once()
    {
        var game = h.StartDealt();
        game.OnPause();
        h.Host.Run(0.3f);
        // Drops the sound of the pause itself, so that the list below holds only what the tap
        // causes.
        h.Sounds.Clear();

        // The button lies under the cover. If both took the tap, the game would resume and pause
        // again at once, and "enable" would be recorded twice.
        h.Host.Tap(h.ControlCentre("ButtonPause"));
        h.Host.Run(0.3f);
        Assert.False(game.pause);
        Assert.Equal(new[] { "enable" }, h.Sounds);
        Assert.True(SoundManager.soundEnabled);
    }

    // ---- the sound panel -------------------------------------------------------------------------

    [Theory]
    [InlineData(376f, false)] // above 1.5 × 250 layout units at scale 1: closes
    [InlineData(370f, true)] // above the panel but below the line: stays
    [InlineData(120f, true)] // level with the panel, beside it
    public void A_tap_closes_the_sound_panel_only_above_one_and_a_half_times_its_height(float y, bool staysOpen)
    {
        var game = h.StartDealt();
        Assert.Equal(250f, game.soundPanel.Rect.Height);
        game.OnSound();
        Assert.True(game.soundPanelOpened);
        // The panel pauses the game as it opens, which is why closing it must also end the pause.
        Assert.True(game.pause);
        h.Host.Run(0.5f);
        Assert.Equal(0f, game.soundPanel.Rect.AnchoredPosition.Y);

        h.Host.Tap(new Vector2(100f, y));
        Assert.Equal(staysOpen, game.soundPanelOpened);
        Assert.Equal(staysOpen, game.pause);
        h.Host.Run(0.5f);
        // The hidden position is the height of 250 plus one unit below the edge, so nothing of the
        // panel shows.
        Assert.Equal(staysOpen ? 0f : -251f, game.soundPanel.Rect.AnchoredPosition.Y);
    }

    [Fact]
    public void The_sound_panel_starts_hidden_below_the_screen_and_its_tap_to_close_reaches_the_board()
    {
        var game = h.StartDealt();
        Assert.Equal(-251f, game.soundPanel.Rect.AnchoredPosition.Y);
        // The tiles sit at height 1 so that their screen points fall above the closing line of 1.5
        // × 250 = 375.
        var b = h.SetBoard(("dot_1", 0, -3f, 1f), ("dot_1", 0, 3f, 1f));
        game.OnSound();
        h.Host.Run(0.5f);
        var point = h.ScreenPointOf(b[1]);
        // Guards the setup: a point below the line would leave the panel open, and the tap would
        // test something else.
        Assert.True(point.Y > 375f);

        h.Host.Tap(point);
        Assert.False(game.soundPanelOpened);
        Assert.Same(b[1], game.first);
    }

    // ---- the back key ----------------------------------------------------------------------------

    public enum Mode { Playing, Paused, SoundPanel, FinishDialog, RatePrompt, DealIn }

    [Theory]
    [InlineData(Mode.Playing)]
    [InlineData(Mode.DealIn)]
    [InlineData(Mode.Paused)]
    [InlineData(Mode.SoundPanel)]
    [InlineData(Mode.FinishDialog)]
    [InlineData(Mode.RatePrompt)]
    public void The_back_key_leads_to_the_layout_chooser_in_every_mode(Mode mode)
    {
        // One short of the frequency, so the start below brings the counter to the value that
        // prompts. It has to be stored before the scene starts.
        if (mode == Mode.RatePrompt) h.Prefs.SetInt(PrefKeys.Rate, Settings.RATE_FREQUENCY - 1);
        var game = h.Start();
        // The deal-in case skips the wait, so the key arrives while tiles are still being dealt.
        if (mode != Mode.DealIn) h.WaitDealt();
        switch (mode)
        {
            case Mode.Paused: game.OnPause(); break;
            case Mode.SoundPanel: game.OnSound(); break;
            case Mode.FinishDialog:
                h.TakeLastPair();
                h.WaitFinishDialog();
                break;
            case Mode.RatePrompt:
                // Nothing is opened here, because the prompt came up by itself during the wait.
                // The checks only confirm that the mode was reached.
                Assert.True(game.rateDialog.ActiveSelf);
                Assert.True(game.finish);
                break;
        }
        h.Host.Run(0.3f);

        h.Host.PressBack();
        // The key press alone must not switch the scene. The switch comes after the cover has
        // faded, within the half second that follows.
        Assert.Equal(GameScene.SceneName, h.SceneName);
        h.Host.Run(0.5f);
        Assert.Equal(ShapesScene.Name, h.SceneName);
        // Leaving by the back key is no answer to the prompt: the counter keeps the value of this
        // start and the counting can go on.
        if (mode == Mode.RatePrompt) Assert.Equal(Settings.RATE_FREQUENCY, h.Prefs.GetInt(PrefKeys.Rate, 0));
    }

    public enum Fading { StartUp, Pausing, Resuming, PanelOpening, PanelClosing, PauseWhileLeaving }

    /// <summary>The back key while the cover is still fading for something else: the switch must still come, with the screen black.</summary>
    [Theory]
    [InlineData(Fading.StartUp)]
    [InlineData(Fading.Pausing)]
    [InlineData(Fading.Resuming)]
    [InlineData(Fading.PanelOpening)]
    [InlineData(Fading.PanelClosing)]
    [InlineData(Fading.PauseWhileLeaving)]
    public void The_back_key_leaves_even_while_the_cover_is_still_fading(Fading fading)
    {
        // For the start-up case the wait for the deal is left out, as the opening fade would be
        // over by then.
        var game = fading == Fading.StartUp ? h.Start() : h.StartDealt();
        switch (fading)
        {
            case Fading.Pausing: game.OnPause(); break;
            // The second call resumes at once, so the fade back to clear has just begun when the
            // key comes.
            case Fading.Resuming: game.OnPause(); game.OnPause(); break;
            case Fading.PanelOpening: game.OnSound(); break;
            // The run lets the panel open fully first, otherwise the closing would start from a
            // half-open panel.
            case Fading.PanelClosing: game.OnSound(); h.Host.Run(0.5f); game.OnSound(); break;
        }
        h.Host.PressBack();
        // Here the order is reversed: the pause comes after the key and must not cancel the switch
        // already under way.
        if (fading == Fading.PauseWhileLeaving) game.OnPause();
        float alpha = 0f;
        Assert.True(h.Host.RunUntil(() =>
        {
            // Read only while the game scene is up, so after the loop alpha holds the cover's last
            // opacity before the switch.
            if (h.SceneName == GameScene.SceneName) alpha = game.fade.Color.A;
            return h.SceneName == ShapesScene.Name;
        }, 60), "the scene never switched");
        // The pause pressed while leaving is held only to the switch itself, not to a fully black
        // cover.
        if (fading != Fading.PauseWhileLeaving) Assert.Equal(1f, alpha);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    public void A_second_back_key_during_the_cover_fade_finishes_the_fade_from_where_it_is(int framesBetween)
    {
        var game = h.StartDealt();
        h.Host.PressBack();
        // Counts from 1, so a value of 1 adds no step between the presses and 9 adds eight.
        for (int i = 1; i < framesBetween; i++) h.Host.Step();
        float at = game.fade.Color.A;
        h.Host.PressBack();
        // Begins with the opacity at the second press. The list is later compared with its sorted
        // copy, so a single drop in opacity fails the test.
        var alphas = new List<float> { at };
        Assert.True(h.Host.RunUntil(() =>
        {
            if (h.SceneName == GameScene.SceneName) alphas.Add(game.fade.Color.A);
            return h.SceneName == ShapesScene.Name;
        }, 60), "the scene never switched");
        // No flash back to clear, and no switch before the cover is opaque.
        Assert.Equal(alphas.Order(), alphas);
        Assert.Equal(1f, alphas[^1]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Leaving_by_the_back_key_gives_the_sound_back_when_the_pause_held_it(bool pause, bool resume)
    {
        var game = h.StartDealt();
        if (pause) game.OnPause();
        if (resume) game.OnPause();
        // Sound is off only in the row that pauses without resuming. The other two rows check that
        // leaving does not disturb sound that is already on.
        Assert.Equal(!pause || resume, SoundManager.soundEnabled);

        h.Host.PressBack();
        h.Host.Run(0.5f);
        Assert.Equal(ShapesScene.Name, h.SceneName);
        // Fetched after the switch, since the sound manager serves the next scene too. The static
        // switch and the mute of both sources have to agree.
        var kept = SoundManager.GetInstance()!;
        Assert.True(SoundManager.soundEnabled);
        Assert.False(kept.audioSound!.Mute);
        Assert.False(kept.audioMusic!.Mute);

        // The next game pauses and resumes as before.
        var next = h.StartDealt();
        // A hold left over from the last scene would show here, as a pause that fails to mute or a
        // resume that fails to give the sound back.
        next.OnPause();
        Assert.False(SoundManager.soundEnabled);
        next.OnPause();
        Assert.True(SoundManager.soundEnabled);
    }

    [Fact]
    public void The_menu_button_while_paused_also_gives_the_sound_back()
    {
        var game = h.StartDealt();
        game.OnPause();
        // The menu button sits behind the cover, but a held mute must not outlive the scene however it is left.
        game.OnMain();
        // Gives the fade time to end and the main scene time to load before its name is read.
        h.Host.Run(0.5f);
        Assert.Equal(MainScene.Name, h.SceneName);
        Assert.True(SoundManager.soundEnabled);
    }

    // ---- the sliders -----------------------------------------------------------------------------

    [Theory]
    [InlineData("SoundSlider", PrefKeys.SoundVolume, 1.75f)]
    [InlineData("SoundSlider", PrefKeys.SoundVolume, -0.25f)]
    [InlineData("MusicSlider", PrefKeys.MusicVolume, 1.75f)]
    [InlineData("MusicSlider", PrefKeys.MusicVolume, -0.25f)]
    [InlineData("MusicSlider", PrefKeys.MusicVolume, 0.3f)]
    public void A_slider_value_is_logged_stored_and_passed_on_as_it_comes(string slider, string key, float value)
    {
        var game = h.StartDealt();
        game.OnSound();
        h.Host.Run(0.5f);
        var heard = new List<float>();
        if (key == PrefKeys.SoundVolume) EventManager.OnSoundVolumeEvent += heard.Add;
        else EventManager.OnMusicVolumeEvent += heard.Add;

        // A wider range than the panel's own lets values outside 0..1 through the control.
        var s = h.Slider(slider);
        s.MinValue = -1f;
        s.MaxValue = 2f;
        // Changing the range may itself move the value, so the list is emptied here and only the
        // assignment below counts.
        heard.Clear();
        int saves = h.Prefs.SaveCount;
        s.Value = value;

        // NaN as the fallback makes a key that was not written fail, as it equals none of the
        // values in the rows.
        Assert.Equal(value, h.Prefs.GetFloat(key, float.NaN));
        Assert.Equal(new[] { value }, heard);
        Assert.True(h.Prefs.SaveCount > saves);
        // The invariant culture keeps the decimal point on every machine, for example "-0.25" and
        // not "-0,25".
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), h.Log[^1]);
    }

    [Theory]
    [InlineData("SoundSlider", PrefKeys.SoundVolume)]
    [InlineData("MusicSlider", PrefKeys.MusicVolume)]
    public void A_drag_of_sixty_steps_sets_every_value_and_writes_the_store_once(string slider, string key)
    {
        h.StartDealt();
        h.Game.OnSound();
        h.Host.Run(0.5f);
        var heard = new List<float>();
        if (key == PrefKeys.SoundVolume) EventManager.OnSoundVolumeEvent += heard.Add;
        else EventManager.OnMusicVolumeEvent += heard.Add;
        var s = h.Slider(slider);
        // The drag runs from 2 pixels inside the left end to 2 pixels inside the right, in 60
        // equal steps. On a track 244 wide that is 240 / 60 = 4 pixels a step.
        var track = s.Rect!.ScreenRect;
        float y = track.Center.Y;
        int saves = h.Prefs.SaveCount;

        h.Host.PointerPress(new System.Numerics.Vector2(track.X + 2f, y));
        h.Host.Step();
        for (int i = 1; i <= 60; i++)
        {
            h.Host.PointerMove(new System.Numerics.Vector2(track.X + 2f + (track.Width - 4f) * i / 60f, y));
            h.Host.Step();
            // The value is set in the preferences at each step, while the save count below shows
            // that none of these steps wrote the store.
            Assert.Equal(s.Value, h.Prefs.GetFloat(key, float.NaN));
        }
        Assert.Equal(saves, h.Prefs.SaveCount);
        // A step need not raise an event, so the test asks for 50 and not for all 60.
        Assert.True(heard.Count >= 50, $"only {heard.Count} values reached the sound player");

        h.Host.PointerRelease(new System.Numerics.Vector2(track.XMax - 2f, y));
        h.Host.Step();
        h.Host.Run(0.5f);
        // Exactly one write, even after another half second, so the release and a delayed save
        // must not both write.
        Assert.Equal(saves + 1, h.Prefs.SaveCount);
        Assert.False(h.Prefs.HasUnsavedChanges);
        Assert.Equal(heard[^1], h.Prefs.GetFloat(key, float.NaN));
    }

    [Fact]
    public void A_drag_cut_short_by_leaving_the_screen_is_saved_as_the_screen_goes()
    {
        h.StartDealt();
        h.Game.OnSound();
        h.Host.Run(0.5f);
        var track = h.Slider("MusicSlider").Rect!.ScreenRect;
        h.Host.PointerPress(new System.Numerics.Vector2(track.X + 2f, track.Center.Y));
        h.Host.Step();
        h.Host.PointerMove(track.Center);
        h.Host.Step();
        int saves = h.Prefs.SaveCount;
        // The pointer is still down, so no release will trigger the save. Destroying the element
        // has to write the pending value itself.
        h.Game.Element.Destroy();
        Assert.Equal(saves + 1, h.Prefs.SaveCount);
        Assert.False(h.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void On_a_first_launch_the_sliders_show_what_the_sound_player_plays()
    {
        var game = h.Start();
        game.OnSound();
        h.Host.Run(0.5f);
        Assert.Equal(PrefKeys.DefaultSoundVolume, h.Slider("SoundSlider").Value);
        Assert.Equal(PrefKeys.DefaultMusicVolume, h.Slider("MusicSlider").Value);
        // Pins the numbers as well: the two checks above would still pass if a default and its
        // slider changed together.
        Assert.Equal(1f, PrefKeys.DefaultSoundVolume);
        Assert.Equal(0.5f, PrefKeys.DefaultMusicVolume);
    }

    [Fact]
    public void The_sliders_show_the_stored_volumes_and_their_labels()
    {
        // Stored before the start so that the scene finds it. Music is left unset, so one test
        // covers both the stored value and the default.
        h.Prefs.SetFloat(PrefKeys.SoundVolume, 0.25f);
        var game = h.Start();
        game.OnSound();
        h.Host.Run(0.5f);
        Assert.Equal(0.25f, h.Slider("SoundSlider").Value);
        Assert.Equal(PrefKeys.DefaultMusicVolume, h.Slider("MusicSlider").Value);
        Assert.Equal("Sound", h.Label("SoundLabel").Text);
        Assert.Equal("Music", h.Label("MusicLabel").Text);
    }

    // ---- frozen time -----------------------------------------------------------------------------

    public static TheoryData<string> Buttons => new() { "OnPause", "OnSound", "OnMain", "OnHint", "OnShuffle", "OnFogging", "OnZoomIn", "OnZooOut" };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_does_nothing_and_plays_nothing_while_time_is_frozen(string handler)
    {
        var game = h.StartDealt();
        float size = h.Camera.OrthographicSize;
        // ToList copies the homes now. A lazy query would read the tiles again at the comparison
        // and so compare them with themselves.
        var homes = game.tiles.Select(t => t.normal_position).ToList();
        // Stops game time only: the host still steps frames below, so a handler that had started
        // something would have its chance to show it.
        h.Engine.Clock.TimeScale = 0f;
        h.Sounds.Clear();

        // Handlers are found by name, so a renamed method must be renamed in the list too.
        // Otherwise GetMethod returns null and the row fails.
        typeof(GameScene).GetMethod(handler)!.Invoke(game, null);
        h.Host.Run(1f, GameHarness.Coarse);

        Assert.Empty(h.Sounds);
        Assert.False(game.pause);
        Assert.False(game.soundPanelOpened);
        Assert.True(game.fogging);
        Assert.False(game.shuffling);
        Assert.All(game.hintTiles, Assert.Null);
        Assert.Equal(size, h.Camera.OrthographicSize);
        Assert.Equal(homes, game.tiles.Select(t => t.normal_position).ToList());
        // A leave that was merely requested would show here before the scene name changes, which
        // matters for the menu button.
        Assert.Null(h.Engine.PendingScene);
        Assert.Equal(GameScene.SceneName, h.SceneName);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Space)]
    public void The_pause_keys_pause_and_resume(Key key)
    {
        var game = h.StartDealt();
        h.Host.PressKey(key);
        Assert.True(game.pause);
        // A key for a hint must have no effect during the pause. No time passes between the
        // presses beyond what they take themselves.
        h.Host.PressKey(Key.H);
        Assert.All(game.hintTiles, Assert.Null);
        h.Host.PressKey(key);
        Assert.False(game.pause);
    }
}
