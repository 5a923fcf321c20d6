/*
 * Checks that ClockText drops fractions and has no hours, so minutes run on past 59: 7507 s is 125
 * × 60 + 7 and reads 125:07.
 */
using LanternPairs.Audio;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

public class ClockTextTests
{
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(5f, "0:05")]
    [InlineData(59.9f, "0:59")]
    [InlineData(60f, "1:00")]
    [InlineData(599.99f, "9:59")]
    [InlineData(600f, "10:00")]
    [InlineData(3600f, "60:00")]
    [InlineData(7507f, "125:07")]
    [InlineData(7507.99f, "125:07")]
    public void The_clock_shows_whole_minutes_and_two_digit_seconds(float seconds, string text)
    {
        Assert.Equal(text, GameScene.ClockText(seconds));
    }
}
