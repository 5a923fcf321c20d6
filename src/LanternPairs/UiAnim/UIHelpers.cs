using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.UiAnim;

/// <summary>
/// Builders of frame tasks that animate one value of one element, wait, change a setting,
/// run other tasks one after another or switch the scene. Every operation returns a fresh
/// routine that does nothing until a controller starts it: the caller picks the controller
/// (and so the lifetime) and whether to wait for it. Start values are read when the task
/// takes its first step, not when it is built, so a task queued in a sequence picks up
/// whatever the task before it left behind.
/// </summary>
public static partial class UIHelpers
{
    /// <summary>Within this distance a move counts as arrived and lands on its target at once.</summary>
    const float SnapDistance = 0.01f;

    // ---- interpolating tasks ----------------------------------------------------------------
    // Each step recomputes the value from the clock, so a slow frame skips values but never
    // stretches the animation. The end value is written at the first step past the duration
    // and the task notices it one frame later: every task leaves its value in place for at
    // least one drawn frame.

    /// <summary>Uniform local scale from the element's current x-scale to <paramref name="endScale"/>.</summary>
    public static IEnumerator<Wait> ScaleTo(Element dialog, float endScale, float duration)
    {
        float startTime = Now(dialog.Engine);
        float startScale = dialog.LocalScale.X;
        while (true)
        {
            if (dialog.IsDestroyed) yield break;
            if (dialog.LocalScale.X == endScale) yield break;
            float v = Lerp(startScale, endScale, Progress(dialog.Engine, startTime, duration));
            dialog.LocalScale = new Vector3(v, v, v);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Uniform local scale from <paramref name="startScale"/> to <paramref name="endScale"/>.</summary>
    public static IEnumerator<Wait> ScaleTo(Element dialog, float startScale, float endScale, float duration)
    {
        float startTime = Now(dialog.Engine);
        while (true)
        {
            if (dialog.IsDestroyed) yield break;
            if (dialog.LocalScale.X == endScale) yield break;
            float v = Lerp(startScale, endScale, Progress(dialog.Engine, startTime, duration));
            dialog.LocalScale = new Vector3(v, v, v);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Local y-scale alone, from its current value; x and z stay as they are.</summary>
    public static IEnumerator<Wait> ScaleYTo(Element dialog, float endScale, float duration)
    {
        float startTime = Now(dialog.Engine);
        float startScale = dialog.LocalScale.Y;
        while (true)
        {
            if (dialog.IsDestroyed) yield break;
            var current = dialog.LocalScale;
            if (current.Y == endScale) yield break;
            float v = Lerp(startScale, endScale, Progress(dialog.Engine, startTime, duration));
            dialog.LocalScale = new Vector3(current.X, v, current.Z);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Alpha of an image; red, green and blue are left as they are at each step.</summary>
    public static IEnumerator<Wait> FadeTo(Image image, float startAlpha, float endAlpha, float duration)
    {
        float startTime = Now(image.Engine);
        image.Color = image.Color.WithAlpha(startAlpha);
        while (true)
        {
            if (image.Color.A == endAlpha) yield break;
            float a = Lerp(startAlpha, endAlpha, Progress(image.Engine, startTime, duration));
            image.Color = image.Color.WithAlpha(a);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Alpha of a text label; red, green and blue are left as they are at each step.</summary>
    public static IEnumerator<Wait> FadeTo(TextLabel image, float startAlpha, float endAlpha, float duration)
    {
        float startTime = Now(image.Engine);
        image.Color = image.Color.WithAlpha(startAlpha);
        while (true)
        {
            if (image.Color.A == endAlpha) yield break;
            float a = Lerp(startAlpha, endAlpha, Progress(image.Engine, startTime, duration));
            image.Color = image.Color.WithAlpha(a);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>World position from where the element is to <paramref name="position"/>.</summary>
    public static IEnumerator<Wait> MoveTo(Element dialog, Vector3 position, float duration)
    {
        float startTime = Now(dialog.Engine);
        Vector3 startPosition = dialog.Position;
        foreach (var wait in MoveWorld(dialog, startTime, startPosition, position, duration)) yield return wait;
    }

    /// <summary>World position from <paramref name="startPosition"/> to <paramref name="endPosition"/>.</summary>
    public static IEnumerator<Wait> MoveTo(Element dialog, Vector3 startPosition, Vector3 endPosition, float duration)
    {
        float startTime = Now(dialog.Engine);
        foreach (var wait in MoveWorld(dialog, startTime, startPosition, endPosition, duration)) yield return wait;
    }

    /// <summary>
    /// Anchored position of an interface rectangle, in layout units, from where it is to the
    /// (x, y) of <paramref name="position"/>. Only x and y are written and compared: a z given
    /// by mistake must not keep the task from ever reaching its target.
    /// </summary>
    public static IEnumerator<Wait> MoveTo(RectTransform rect, Vector3 position, float duration)
    {
        float startTime = Now(rect.Engine);
        var start = rect.AnchoredPosition;
        var target = new Vector2(position.X, position.Y);
        while (true)
        {
            if (Vector2.Distance(rect.AnchoredPosition, target) <= SnapDistance)
            {
                rect.AnchoredPosition = target;
                yield break;
            }
            float t = Progress(rect.Engine, startTime, duration);
            rect.AnchoredPosition = new Vector2(Lerp(start.X, target.X, t), Lerp(start.Y, target.Y, t));
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// Turn about z from <paramref name="startRotation"/> to <paramref name="endRotation"/> degrees.
    /// The task tests the angle it last set, not the element's, so equal angles end it at once.
    /// </summary>
    public static IEnumerator<Wait> RotateTo(Element dialog, float startRotation, float endRotation, float duration)
    {
        float startTime = Now(dialog.Engine);
        float rotation = startRotation;
        while (true)
        {
            if (rotation == endRotation) yield break;
            rotation = Lerp(startRotation, endRotation, Progress(dialog.Engine, startTime, duration));
            // Elements turn about z only, so the tilt about x and y is zero and stays so.
            dialog.Rotation = rotation;
            yield return Wait.EndOfFrame;
        }
    }

    // The loop of both world moves; the caller has already taken the first step's captures
    // (inside its own first step, since the caller is an iterator too).
    static IEnumerable<Wait> MoveWorld(Element dialog, float startTime, Vector3 startPosition, Vector3 endPosition, float duration)
    {
        while (true)
        {
            if (Vector3.Distance(dialog.Position, endPosition) <= SnapDistance)
            {
                dialog.Position = endPosition;
                yield break;
            }
            float t = Progress(dialog.Engine, startTime, duration);
            dialog.Position = new Vector3(
                Lerp(startPosition.X, endPosition.X, t),
                Lerp(startPosition.Y, endPosition.Y, t),
                Lerp(startPosition.Z, endPosition.Z, t));
            yield return Wait.EndOfFrame;
        }
    }

    static float Now(Engine engine) => engine.Clock.TimeF;

    /// <summary>Elapsed share of the duration, clamped to 0..1, without easing.</summary>
    static float Progress(Engine engine, float startTime, float duration)
    {
        // A zero or negative duration means "be there now" rather than dividing by zero into NaN.
        if (!(duration > 0f)) return 1f;
        float t = (Now(engine) - startTime) / duration;
        return t < 0f ? 0f : t > 1f ? 1f : t;
    }

    /// <summary>Linear interpolation that lands on <paramref name="b"/> exactly at t = 1, so the end tests match.</summary>
    static float Lerp(float a, float b, float t) => t >= 1f ? b : a + (b - a) * t;

    // ---- control tasks ----------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="actions"/> one after another on <paramref name="parent"/>. Each one is
    /// started only when its turn comes, so it reads its start values after the one before it
    /// has finished. The actions belong to <paramref name="parent"/>: stopping this task alone
    /// leaves the running action to finish on its own.
    /// </summary>
    public static IEnumerator<Wait> Sequence(Controller parent, params IEnumerator<Wait>[]? actions)
    {
        if (actions == null || actions.Length == 0) yield break;
        foreach (var action in actions)
        {
            if (action == null) continue;
            var handle = parent.StartTask(action);
            yield return Wait.For(handle);
        }
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time.</summary>
    public static IEnumerator<Wait> Delay(float delay)
    {
        yield return Wait.Seconds(delay);
    }

    /// <summary>Shows or hides an element, then lets one frame be drawn with it so.</summary>
    public static IEnumerator<Wait> SetActive(Element dialog, bool active)
    {
        dialog.SetActive(active);
        yield return Wait.EndOfFrame;
    }

    /// <summary>Re-parents an element, keeping where it is, how it is turned and how big it looks.</summary>
    public static IEnumerator<Wait> SetParent(Element element, Element parentElement)
    {
        element.SetParent(parentElement, worldPositionStays: true);
        yield break;
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds, then asks for the scene <paramref name="name"/>. The
    /// switch itself happens at the next frame boundary and takes this task's scene with it.
    /// </summary>
    public static IEnumerator<Wait> RunSceneWithDelay(string name, float delay) =>
        OwnedRoutine.Of(owner => LoadSceneAfter(owner.Engine, name, delay));

    static IEnumerator<Wait> LoadSceneAfter(Engine engine, string name, float delay)
    {
        yield return Wait.Seconds(delay);
        engine.LoadScene(name);
    }

    // ---- composite effects ------------------------------------------------------------------
    // Each reads the element's resting value at its first step, runs its legs on the given
    // controller and waits for them, so the caller can in turn wait for the whole effect.

    /// <summary>Pop-in of a dialog: from half size past its resting scale, back under it, and onto it.</summary>
    public static IEnumerator<Wait> ScaleDialogEffect(Controller context, Element dialog, Action? action)
    {
        float s = dialog.LocalScale.X;
        var legs = Sequence(context,
            ScaleTo(dialog, 0.5f, s + 0.03f, 0.1f),
            ScaleTo(dialog, s + 0.03f, s - 0.015f, 0.05f),
            ScaleTo(dialog, s - 0.015f, s, 0.05f));
        yield return Wait.For(context.StartTask(legs));
        action?.Invoke();
    }

    /// <summary>Shrink of a dialog to 0.6 of its scale; the dialog is left shrunk and shown.</summary>
    public static IEnumerator<Wait> ScaleOutDialogEffect(Controller context, Element dialog, Action? action)
    {
        float s = dialog.LocalScale.X;
        yield return Wait.For(context.StartTask(ScaleTo(dialog, s, 0.6f * s, 0.1f)));
        action?.Invoke();
    }

    /// <summary>A short pulse of a button, back to the scale it had.</summary>
    public static IEnumerator<Wait> ScaleButtonEffect(Controller context, Element button)
    {
        float s = button.LocalScale.X;
        var legs = Sequence(context,
            ScaleTo(button, s, s + 0.08f, 0.05f),
            ScaleTo(button, s + 0.08f, s, 0.05f));
        yield return Wait.For(context.StartTask(legs));
    }

    /// <summary>A thumbnail hops 12 layout units up and lands exactly where it was.</summary>
    public static IEnumerator<Wait> ThumbJumpEffect(Controller context, RectTransform thumbRect)
    {
        var p = thumbRect.AnchoredPosition;
        var legs = Sequence(context,
            MoveTo(thumbRect, new Vector3(p.X, p.Y + 12f, 0f), 0.08f),
            MoveTo(thumbRect, new Vector3(p.X, p.Y, 0f), 0.1f));
        yield return Wait.For(context.StartTask(legs));
    }
}
