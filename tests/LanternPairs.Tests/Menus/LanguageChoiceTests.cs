/*
 * Tests how the menu language is chosen. Three sources compete: the system language, the stored
 * preference and a command-line override held as an engine service. A valid stored choice beats
 * the system, the override beats the stored choice without changing it, and a pick in the menu
 * beats both. The tests read the result from the labels on screen, and start the scene again where
 * a choice has to last. The last test covers the tile-set names, which follow the same language.
 */
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Menus;

/// <summary>The language button of the main menu, the stored choice and the command line's.</summary>
public class LanguageChoiceTests
{
    /// <summary>
    /// The order is play, tiles, themes, so index 0 is the play label.
    /// </summary>
    static string[] Titles(MenuHarness h) =>
        new[] { "Title1", "Title2", "Title3" }.Select(n => h.Element(n).GetComponent<TextLabel>()!.Text).ToArray();

    [Fact]
    public void A_pick_in_the_list_relabels_the_menu_at_once_and_is_stored_for_the_next_start()
    {
        using var h = new MenuHarness();
        h.StartSettled(MainScene.Name);
        Assert.Equal("English \u25BE", h.Element("LanguageLabel").GetComponent<TextLabel>()!.Text);

        h.TapOn(h.Element("ButtonLanguage"));
        // The entries of the list are named after the language code, "Language_" plus "es" here.
        h.TapOn(h.Element("Language_es"));
        // Read without starting the scene again, so the pick has to relabel the menu that is
        // already open.
        Assert.Equal(new[] { "Jugar", "Fichas", "Temas" }, Titles(h));
        Assert.Equal("Español \u25BE", h.Element("LanguageLabel").GetComponent<TextLabel>()!.Text);
        Assert.Equal("es", h.Prefs.GetString(PrefKeys.Language, ""));
        Assert.False(h.Controller<MainScene>().language!.IsOpen);

        // The system still says English; the stored choice wins from now on.
        h.Start(MainScene.Name);
        Assert.Equal(new[] { "Jugar", "Fichas", "Temas" }, Titles(h));
        // Asks the table itself for an id that is not among the titles, to show that the whole
        // table changed and not just these labels.
        Assert.Equal("Atrás", Strings.Get("back"));
    }

    [Theory]
    [InlineData("", "it", "Gioca")]        // nothing chosen: the system decides, as before
    [InlineData("ru", "it", "Играть")]     // a stored choice stands over the system
    [InlineData("klingon", "fr", "Jouer")] // a stored value that is no language is no choice
    public void The_stored_choice_stands_over_the_system_language(string stored, string system, string play)
    {
        using var h = new MenuHarness();
        // Set before the scene starts, as the language is settled then.
        Strings.SystemLanguage = () => system;
        // An empty value leaves the key out altogether, so that case tests a missing preference.
        if (stored != "") h.Prefs.SetString(PrefKeys.Language, stored);
        h.Start(MainScene.Name);
        Assert.Equal(play, Titles(h)[0]);
    }

    [Fact]
    public void The_command_line_language_holds_for_the_run_until_the_player_picks_another()
    {
        using var h = new MenuHarness();
        h.Prefs.SetString(PrefKeys.Language, "ru");
        h.Engine.SetService(new LanguageOverride("fr"));
        h.StartSettled(MainScene.Name);
        Assert.Equal("Jouer", Titles(h)[0]);
        // The override decides what is shown but must not overwrite the player's stored choice.
        Assert.Equal("ru", h.Prefs.GetString(PrefKeys.Language, ""));

        h.Controller<MainScene>().OnLanguage(Languages.ByCode("it")!);
        // The override service is still registered on this engine, so the new start shows that a
        // pick outranks it for the rest of the run.
        h.Start(MainScene.Name);
        Assert.Equal("Gioca", Titles(h)[0]);
        Assert.Equal("it", h.Prefs.GetString(PrefKeys.Language, ""));
    }

    [Fact]
    public void Escape_or_a_tap_beside_the_list_closes_it_without_quitting_or_opening_a_screen()
    {
        using var h = new MenuHarness();
        h.StartSettled(MainScene.Name);
        var menu = h.Controller<MainScene>();
        h.TapOn(h.Element("ButtonLanguage"));
        Assert.True(menu.language!.IsOpen);
        h.Host.PressBack();
        Assert.False(menu.language.IsOpen);
        // With the list open, Back is used up by closing it; it must not reach the menu, where it
        // would quit.
        Assert.False(h.Host.QuitCalled);

        h.TapOn(h.Element("ButtonLanguage"));
        // This thumbnail would open the theme chooser. The tap may only close the list, and the
        // half second below gives a wrongly started change of scene time to show.
        h.TapOn(menu.thumbs[2]);
        h.Host.Run(0.5f);
        Assert.False(menu.language.IsOpen);
        Assert.Equal(MainScene.Name, h.Engine.CurrentScene!.Name);
        // Loaded holds a file code, so it is mapped back to its language; closing the list without
        // a pick leaves English.
        Assert.Equal("en", Languages.ByFile(Strings.Loaded)!.Code);
    }

    [Theory]
    [InlineData("en", new[] { "Classic", "Clear", "Night" })]
    [InlineData("ru", new[] { "Классический", "Контрастный", "Ночной" })]
    public void The_tile_set_chooser_names_each_set_under_it(string language, string[] names)
    {
        using var h = new MenuHarness();
        h.Prefs.SetString(PrefKeys.Language, language);
        // Reads the table again after the preference was set, so the chooser takes its names from
        // the right language.
        Strings.Init();
        h.StartSettled(TilesScene.Name);
        Assert.Equal(names, new[] { "SetName0", "SetName1", "SetName2" }.Select(n => h.Element(n).GetComponent<TextLabel>()!.Text));
        var chooser = h.Controller<TilesScene>();
        // Screen y grows upwards, so the top edge of the name has to lie below the bottom edge of
        // its thumbnail.
        for (int i = 0; i < 3; i++)
            Assert.True(h.Element("SetName" + i).Rect!.ScreenRect.YMax < chooser.thumbs[i].Rect!.ScreenRect.Y, "the name sits under its set");
    }
}
