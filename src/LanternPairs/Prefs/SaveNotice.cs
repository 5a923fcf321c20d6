using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;

namespace LanternPairs.Prefs;

/// <summary>
/// Tells the player, once per run, that what they do is not being kept: the first save that
/// fails (a read-only or full disk, a data folder that cannot be made) puts a card with the
/// folder's path at the top of the screen for a few seconds. The card lets every tap through
/// and survives scene switches; the game plays on underneath.
/// </summary>
public sealed class SaveNotice : Controller
{
    public const string ElementName = "SaveNotice";
    public const string TextId = "save_failed";

    /// <summary>Game seconds the card stays, fades included.</summary>
    public const float ShowSeconds = 8f;

    const float FadeSeconds = 0.3f;

    Image _card = null!;
    TextLabel _label = null!;

    /// <summary>The card's text: the localized sentence, then the folder on a line of its own.</summary>
    public string Text => _label.Text;

    /// <summary>Looks at the store and the kept games after every frame; the first failure of the run shows the card.</summary>
    public static void Watch(Engine engine, PreferenceStore store)
    {
        bool shown = false;
        engine.AfterFrameSteps += () =>
        {
            if (shown) return;
            string? folder = store.SaveFailure is not null ? store.Folder ?? ""
                : engine.GetService<KeptGames>() is { SaveFailure: not null } kept ? kept.Folder : null;
            if (folder is null) return;
            shown = true;
            Show(engine, folder);
        };
    }

    static void Show(Engine engine, string folder)
    {
        var canvas = UiFactory.Canvas(engine, ElementName, DrawOrder.SaveNotice, new Vector2(1280f, 800f));
        engine.KeepAcrossScenes(canvas.Element);
        var card = UiFactory.Image(canvas.Element, "Card", color: new Color4(0.08f, 0.07f, 0.06f, 0.9f), raycastTarget: false);
        card.Rect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(760f, 96f));
        var label = UiFactory.Text(card.Element, "Text", Localization.Strings.Get(TextId) + "\n" + folder, 22f,
            color: new Color4(1f, 0.94f, 0.8f, 1f));
        label.Rect.Stretch(20f, 10f, 20f, 10f);
        label.Wrap = true;
        var notice = canvas.Element.AddComponent<SaveNotice>();
        notice._card = card;
        notice._label = label;
        notice.StartTask(notice.Run());
    }

    IEnumerator<Wait> Run()
    {
        foreach (var wait in Fade(0f, 1f)) yield return wait;
        yield return Wait.Seconds(ShowSeconds - 2f * FadeSeconds);
        foreach (var wait in Fade(1f, 0f)) yield return wait;
        Element.Destroy();
    }

    IEnumerable<Wait> Fade(float from, float to)
    {
        double start = Engine.Clock.Time;
        while (true)
        {
            float t = Math.Clamp((float)((Engine.Clock.Time - start) / FadeSeconds), 0f, 1f);
            float alpha = from + (to - from) * t;
            _card.Color = _card.Color with { A = 0.9f * alpha };
            _label.Color = _label.Color with { A = alpha };
            if (t >= 1f) yield break;
            yield return Wait.EndOfFrame;
        }
    }
}
