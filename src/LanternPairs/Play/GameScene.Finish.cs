using System.Globalization;
using System.Numerics;
using LanternPairs.Ads;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Localization;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.UiAnim;

namespace LanternPairs.Play;

public partial class GameScene
{
    /// <summary>Minutes (not zero-filled, no limit) and two-digit seconds of the whole seconds in <paramref name="seconds"/>.</summary>
    public static string ClockText(float seconds)
    {
        int s = (int)seconds;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }

    /// <summary>The clock step of the playing mode.</summary>
    internal void Timer()
    {
        // Asked to stop, behind the house ad, or under the notice of a stuck board (the player
        // is reading it): the clock stands still.
        if (timerStop || AdShown || mode.Current == Mode.NoMoves) return;
        timer += Engine.Clock.DeltaTime;
        string text = ClockText(timer);
        // The label changes once a second; writing it only then keeps a still board from being redrawn.
        if (text != shownClock)
        {
            shownClock = text;
            timerLabel.Text = text;
        }
        // A still board sleeps between frames: the next frame comes when the label next changes.
        Engine.WakeBy(Engine.Clock.Time + (MathF.Floor(timer) + 1f - timer));
    }

    void OnTimerStop(bool stop) => timerStop = stop;

    /// <summary>
    /// The interstitial is up over the game. Read from the ad manager as well as through the
    /// clock stop it raises: the time spent on the ad is never the player's time on the board,
    /// whatever order the ad's notices come in.
    /// </summary>
    internal static bool AdShown => ADSManager.GetInstance()?.InterstitialShown == true;

    /// <summary>The finish dialog and the layout's records: games played and the best time.</summary>
    internal IEnumerator<Wait> FinishCorotine()
    {
        End(autoPlay.TookAny ? Record.GameEnd.Solved : Record.GameEnd.Won);
        finishDialog.SetActive(true);
        finishDialogRibbon.SetActive(false);

        SetLabel("ButtonContinueLabel", Strings.Get("continue"));
        SetLabel("ButtonReplayLabel", Strings.Get("replay"));

        var prefs = Preferences();

        // A board the game cleared for the player (it took a pair of it) is no win of theirs:
        // nothing is counted, no best time kept, and the dialog says so.
        bool solved = autoPlay.TookAny;
        var (played, best, newBest) = solved ? Records.Peek(prefs, dealLayout) : Records.CountFinish(prefs, dealLayout, timer);
        if (!solved && session.Id?.Daily is DateOnly day) DailyRecords.CountWin(prefs, day, timer);
        if (newBest) finishDialogRibbon.SetActive(true);

        if (finishDialogLabels.Length >= 4)
        {
            finishDialogLabels[0].Text = Strings.Get(solved ? "solved_title" : "congratulation");
            finishDialogLabels[1].Text = Strings.Get("your_time") + " " + ClockText(timer);
            finishDialogLabels[2].Text = solved ? Strings.Get("solved_not_counted") : Strings.Get("best_time") + " " + ClockText(best);
            finishDialogLabels[3].Text = Strings.Get("games_won") + " " + played.ToString(CultureInfo.InvariantCulture);
        }
        if (finishDialogLabels.Length >= 5) finishDialogLabels[4].Text = DealText(session.Id);

        EventManager.Sound("finish");
        yield return Wait.Seconds(0.5f);

        yield return Wait.For(ShowDialog(finishDialog));

        if (!solved && best == timer) starsParticles.SetActive(true);
    }

    /// <summary>"Deal No. 4821", and "Daily deal" before it for the day's deal; empty for a deal without a number.</summary>
    internal static string DealText(DealId? id)
    {
        if (id?.Number is not int n) return id?.Daily != null ? Strings.Get("daily_deal") : "";
        string number = Strings.Get("deal_number").Replace("{0}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return id.Daily != null ? Strings.Get("daily_deal") + " \u00B7 " + number : number;
    }

    /// <summary>Dims the board behind <paramref name="dialog"/>, places it a little above the centre and pops it in.</summary>
    TaskHandle ShowDialog(Element dialog)
    {
        var screen = Engine.Screen;
        fade.RaycastTarget = true;
        FadeCover(0f, 0.65f, 0.14f);
        dialog.LocalScale = Vector3.One;
        dialog.Position = new Vector3(screen.Width / 2, screen.Height / 2 + 50, 0f);
        return StartTask(UIHelpers.ScaleDialogEffect(this, dialog, null));
    }
}
