/*
 * Checks the move counter's text for sample counts in five languages. Each case loads its language
 * into the class-wide string table and then asks GameScene.MovesText for the text, so the load
 * must come first. Zero has a wording of its own without a digit.
 */
using LanternPairs.Localization;
using LanternPairs.Platform.Backend;
using LanternPairs.Play;

namespace LanternPairs.Tests.Localization;

/// <summary>Counted texts ("12 moves") in the plural forms of each packed language.</summary>
public sealed class PluralTests
{
    /// <summary>
    /// The Russian form follows the last digits: 1, 21 and 101 take "ход", 2, 4, 22 and 123 take
    /// "хода", and the rest "ходов". Counts ending in 11, 12 or 14 break the last-digit pattern,
    /// hence 111 and 112 beside 101 and 123.
    /// </summary>
    [Theory]
    [InlineData("EN", 0, "No moves")]
    [InlineData("EN", 1, "1 move")]
    [InlineData("EN", 2, "2 moves")]
    [InlineData("EN", 21, "21 moves")]
    [InlineData("RU", 0, "Нет ходов")]
    [InlineData("RU", 1, "1 ход")]
    [InlineData("RU", 2, "2 хода")]
    [InlineData("RU", 4, "4 хода")]
    [InlineData("RU", 5, "5 ходов")]
    [InlineData("RU", 11, "11 ходов")]
    [InlineData("RU", 12, "12 ходов")]
    [InlineData("RU", 14, "14 ходов")]
    [InlineData("RU", 21, "21 ход")]
    [InlineData("RU", 22, "22 хода")]
    [InlineData("RU", 25, "25 ходов")]
    [InlineData("RU", 111, "111 ходов")]
    [InlineData("RU", 101, "101 ход")]
    [InlineData("RU", 112, "112 ходов")]
    [InlineData("RU", 123, "123 хода")]
    [InlineData("SP", 0, "Sin movimientos")]
    [InlineData("SP", 1, "1 movimiento")]
    [InlineData("SP", 3, "3 movimientos")]
    [InlineData("FR", 0, "Aucun coup")]
    [InlineData("FR", 1, "1 coup")]
    [InlineData("FR", 2, "2 coups")]
    [InlineData("IT", 0, "Nessuna mossa")]
    [InlineData("IT", 1, "1 mossa")]
    [InlineData("IT", 7, "7 mosse")]
    public void The_moves_count_takes_the_plural_form_of_each_language(string language, int count, string text)
    {
        _ = new HeadlessHost(Platform.Resources.ResourceLoader.DefaultRoot);
        Strings.Load(language);
        Assert.Equal(text, GameScene.MovesText(count));
    }
}
