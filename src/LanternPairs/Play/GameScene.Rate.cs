using LanternPairs.Ads;
using LanternPairs.Localization;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;
using LanternPairs.Prefs;
using LanternPairs.UiAnim;

namespace LanternPairs.Play;

public partial class GameScene
{
    public const string GooglePlayName = "Google Play";
    public const string AmazonName = "Amazon Appstore";

    /// <summary>Counts this game start and, every <see cref="Settings.RATE_FREQUENCY"/>th time, asks for a rating.</summary>
    internal IEnumerator<Wait> Rate()
    {
        var prefs = Preferences();
        if (prefs == null) yield break;
        int n = prefs.GetInt(PrefKeys.Rate, PrefKeys.DefaultRate);
        if (n == PrefKeys.RateNever) yield break;
        // The counter stops at the top rather than wrapping round to the "never" value.
        if (n < int.MaxValue) n++;
        prefs.SetInt(PrefKeys.Rate, n);
        prefs.Save();
        if (n % Math.Max(1, Settings.RATE_FREQUENCY) != 0) yield break;

        yield return Wait.Seconds(0.5f);
        // A prompt over the pause notice or the sound panel would, once answered, leave the
        // board uncovered while still paused and muted: it waits for the player to come back.
        while (pause) yield return Wait.EndOfFrame;

        mode.ShowRatePrompt();
        rateDialog.SetActive(true);
        SetLabel("ButtonRateYesLabel", Strings.Get("rate"));
        SetLabel("ButtonRateNoLabel", Strings.Get("not_now"));
        SetLabel("RateMessageLabel", Strings.Get("rate_messge") + (Settings.AMAZON_VERSION ? AmazonName : GooglePlayName));

        yield return Wait.For(ShowDialog(rateDialog));
    }

    public void OnRateYes()
    {
        mode.CloseRatePrompt();
        fade.RaycastTarget = false;
        FadeCover(fade.Color.A, 0f, 0.14f);
        var prefs = Preferences();
        if (prefs != null)
        {
            prefs.SetInt(PrefKeys.Rate, PrefKeys.RateNever);
            prefs.Save();
        }
        rateDialog.SetActive(false);
        Engine.GetService<IUrlOpener>()?.Open(Settings.AMAZON_VERSION ? Settings.AMAZON_RATE_URL : Settings.GOOGLEPLAY_RATE_URL);
    }

    public void OnRateNo() => CloseRateDialog();

    void CloseRateDialog()
    {
        mode.CloseRatePrompt();
        fade.RaycastTarget = false;
        FadeCover(fade.Color.A, 0f, 0.14f);
        rateDialog.SetActive(false);
    }
}
