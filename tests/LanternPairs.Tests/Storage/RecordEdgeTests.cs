/*
 * Puts extreme best times and game counts into an in-memory store, lets Records.CountFinish add
 * one finish, and checks that the returned record agrees with the stored keys.
 */
using System.Globalization;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Storage;

/// <summary>The finish dialog's bookkeeping at the edges of what a stored record can hold.</summary>
public class RecordEdgeTests
{
    /// <summary>
    /// A plain "time &lt; stored" would keep 0, -3 or NaN for ever, because 50 is below none of
    /// them. Such values count as no record, while a real 40 stands and a real 60 is beaten.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, true)]
    [InlineData(float.NaN, 50f, true)]
    [InlineData(-3f, 50f, true)]
    [InlineData(float.PositiveInfinity, 50f, true)]
    [InlineData(40f, 50f, false)]
    [InlineData(60f, 50f, true)]
    public void A_best_time_that_is_no_real_time_is_no_record(float stored, float time, bool newBest)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetFloat("Shape1BST", stored);
        var record = Records.CountFinish(prefs, "Shape1", time);
        Assert.Equal(newBest, record.NewBest);
        Assert.Equal(newBest ? time : stored, prefs.GetFloat("Shape1BST", -1f));
        Assert.Equal(newBest ? time : stored, record.Best);
    }

    /// <summary>
    /// One below the top still counts up to int.MaxValue; from there the count stays, where a plain
    /// increment would wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Games_played_stops_at_the_top_instead_of_turning_negative(int stored, int after)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("Shape1PLD", stored);
        Assert.Equal(after, Records.CountFinish(prefs, "Shape1", 10f).Played);
        Assert.Equal(after, prefs.GetInt("Shape1PLD", 0));
        Assert.Equal(1, prefs.SaveCount);
    }
}
