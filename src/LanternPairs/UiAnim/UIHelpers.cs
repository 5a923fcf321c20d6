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
/// whatever the task before it left behind. The animations are <see cref="Tween"/>s: these are
/// their unowned forms, and <see cref="Owned"/> holds the same ones owning their value.
/// </summary>
public static partial class UIHelpers
{
    /// <summary>Within this distance a move counts as arrived and lands on its target at once.</summary>
    const float SnapDistance = 0.01f;

    // ---- interpolating tasks ----------------------------------------------------------------
    // Each is one tween that ends when it finds its own end value in place: the end value is
    // written at the first step past the duration and the task notices it one frame later, so
    // every task leaves its value in place for at least one drawn frame. The owned forms (see
    // Owned) are the same tweens with a key.

    /// <summary>Uniform local scale from the element's current x-scale to <paramref name="endScale"/>.</summary>
    public static IEnumerator<Wait> ScaleTo(Element dialog, float endScale, float duration) =>
        UniformScale(dialog, null, endScale, duration).Run(() => dialog.LocalScale.X, endScale, v => SetUniformScale(dialog, v));

    /// <summary>Uniform local scale from <paramref name="startScale"/> to <paramref name="endScale"/>.</summary>
    public static IEnumerator<Wait> ScaleTo(Element dialog, float startScale, float endScale, float duration) =>
        UniformScale(dialog, null, endScale, duration).Run(startScale, endScale, v => SetUniformScale(dialog, v));

    /// <summary>Local y-scale alone, from its current value; x and z stay as they are.</summary>
    public static IEnumerator<Wait> ScaleYTo(Element dialog, float endScale, float duration) =>
        ScaleY(dialog, null, endScale, duration);

    /// <summary>Alpha of an image; red, green and blue are left as they are at each step.</summary>
    public static IEnumerator<Wait> FadeTo(Image image, float startAlpha, float endAlpha, float duration) =>
        Fade(image.Engine, null, () => image.Color, c => image.Color = c, startAlpha, endAlpha, duration);

    /// <summary>Alpha of a text label; red, green and blue are left as they are at each step.</summary>
    public static IEnumerator<Wait> FadeTo(TextLabel image, float startAlpha, float endAlpha, float duration) =>
        Fade(image.Engine, null, () => image.Color, c => image.Color = c, startAlpha, endAlpha, duration);

    /// <summary>World position from where the element is to <paramref name="position"/>.</summary>
    public static IEnumerator<Wait> MoveTo(Element dialog, Vector3 position, float duration) =>
        MoveWorld(dialog, null, null, position, duration);

    /// <summary>World position from <paramref name="startPosition"/> to <paramref name="endPosition"/>.</summary>
    public static IEnumerator<Wait> MoveTo(Element dialog, Vector3 startPosition, Vector3 endPosition, float duration) =>
        MoveWorld(dialog, null, startPosition, endPosition, duration);

    /// <summary>
    /// Anchored position of an interface rectangle, in layout units, from where it is to the
    /// (x, y) of <paramref name="position"/>. Only x and y are written and compared: a z given
    /// by mistake must not keep the task from ever reaching its target.
    /// </summary>
    public static IEnumerator<Wait> MoveTo(RectTransform rect, Vector3 position, float duration) =>
        MoveAnchored(rect, null, position, duration);

    /// <summary>
    /// Turn about z from <paramref name="startRotation"/> to <paramref name="endRotation"/> degrees.
    /// The task tests the angle it last set, not the element's, so equal angles end it at once.
    /// </summary>
    public static IEnumerator<Wait> RotateTo(Element dialog, float startRotation, float endRotation, float duration) =>
        Rotate(dialog, null, startRotation, endRotation, duration);

    // The tweens behind both families; key is null for the plain operations.

    static Tween UniformScale(Element dialog, TaskKey? key, float endScale, float duration) => new()
    {
        Engine = dialog.Engine,
        Key = key,
        Duration = duration,
        Gone = () => dialog.IsDestroyed,
        Arrived = () => dialog.LocalScale.X == endScale,
    };

    static void SetUniformScale(Element dialog, float v) => dialog.LocalScale = new Vector3(v, v, v);

    static IEnumerator<Wait> ScaleY(Element dialog, TaskKey? key, float endScale, float duration) =>
        new Tween
        {
            Engine = dialog.Engine,
            Key = key,
            Duration = duration,
            Gone = () => dialog.IsDestroyed,
            Arrived = () => dialog.LocalScale.Y == endScale,
        }.Run(() => dialog.LocalScale.Y, endScale, v =>
        {
            var current = dialog.LocalScale;
            dialog.LocalScale = new Vector3(current.X, v, current.Z);
        });

    static IEnumerator<Wait> Fade(Engine engine, TaskKey? key, Func<Color4> get, Action<Color4> set,
        float startAlpha, float endAlpha, float duration, bool takeOver = false) =>
        new Tween
        {
            Engine = engine,
            Key = key,
            Duration = duration,
            WritesStart = true,
            Arrived = () => get().A == endAlpha,
        }.Run(startAlpha, endAlpha, a => set(get().WithAlpha(a)), takeOver ? () => get().A : null);

    static IEnumerator<Wait> MoveWorld(Element dialog, TaskKey? key, Vector3? startPosition, Vector3 endPosition, float duration)
    {
        Vector3 start = default;
        return new Tween
        {
            Engine = dialog.Engine,
            Key = key,
            Duration = duration,
            Begin = () => start = startPosition ?? dialog.Position,
            Arrived = () =>
            {
                if (Vector3.Distance(dialog.Position, endPosition) > SnapDistance) return false;
                dialog.Position = endPosition;
                return true;
            },
        }.Run(t => dialog.Position = new Vector3(
            Tween.Lerp(start.X, endPosition.X, t),
            Tween.Lerp(start.Y, endPosition.Y, t),
            Tween.Lerp(start.Z, endPosition.Z, t)));
    }

    static IEnumerator<Wait> MoveAnchored(RectTransform rect, TaskKey? key, Vector3 position, float duration)
    {
        var target = new Vector2(position.X, position.Y);
        Vector2 start = default;
        return new Tween
        {
            Engine = rect.Engine,
            Key = key,
            Duration = duration,
            Begin = () => start = rect.AnchoredPosition,
            Arrived = () =>
            {
                if (Vector2.Distance(rect.AnchoredPosition, target) > SnapDistance) return false;
                rect.AnchoredPosition = target;
                return true;
            },
        }.Run(t => rect.AnchoredPosition = new Vector2(Tween.Lerp(start.X, target.X, t), Tween.Lerp(start.Y, target.Y, t)));
    }

    static IEnumerator<Wait> Rotate(Element dialog, TaskKey? key, float startRotation, float endRotation, float duration)
    {
        float rotation = startRotation;
        return new Tween
        {
            Engine = dialog.Engine,
            Key = key,
            Duration = duration,
            Begin = () => rotation = startRotation,
            Arrived = () => rotation == endRotation,
        }.Run(t =>
        {
            rotation = Tween.Lerp(startRotation, endRotation, t);
            // Elements turn about z only, so the tilt about x and y is zero and stays so.
            dialog.Rotation = rotation;
        });
    }

    // ---- control tasks ----------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="actions"/> one after another on <paramref name="parent"/>. Each one is
    /// started only when its turn comes, so it reads its start values after the one before it
    /// has finished. The actions belong to <paramref name="parent"/>: stopping this task alone
    /// leaves the running action to finish on its own.
    /// </summary>
    public static IEnumerator<Wait> Sequence(Controller parent, params IEnumerator<Wait>[]? actions) =>
        InTurn(parent, tied: false, actions);

    /// <summary>
    /// The one sequence behind both families. Tied, it lives and dies with its actions: it gives
    /// way as soon as one of them is stopped rather than ended, and stopping it stops the action
    /// it is running. Untied, an action stopped from outside only lets the next one start, and
    /// stopping the sequence leaves the running action alone.
    /// </summary>
    static IEnumerator<Wait> InTurn(Controller parent, bool tied, IEnumerator<Wait>[]? actions)
    {
        if (actions == null || actions.Length == 0) yield break;
        TaskHandle? running = null;
        try
        {
            foreach (var action in actions)
            {
                if (action == null) continue;
                running = parent.StartTask(action);
                yield return Wait.For(running);
                if (tied && running.WasStopped) yield break;
            }
        }
        finally
        {
            if (tied) running?.Stop();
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
