using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.UiAnim;

public static partial class UIHelpers
{
    /// <summary>
    /// The same moves, scales and fades as their owners: each takes its element's value
    /// (position, scale, colour, angle) at its first step, which stops the task that animated
    /// that value before. Two of them on one value therefore never pull against each other.
    /// A task that takes over a value still moving starts from where the other one left it
    /// rather than jumping back to its own start, and takes the time that is left of its way.
    /// </summary>
    public static class Owned
    {
        public static IEnumerator<Wait> ScaleTo(Element dialog, float endScale, float duration) =>
            Owning(TaskKey.Scale(dialog), UIHelpers.ScaleTo(dialog, endScale, duration));

        /// <summary>The y-scale is part of the scale: it shares the key with the uniform scales.</summary>
        public static IEnumerator<Wait> ScaleYTo(Element dialog, float endScale, float duration) =>
            Owning(TaskKey.Scale(dialog), UIHelpers.ScaleYTo(dialog, endScale, duration));

        public static IEnumerator<Wait> ScaleTo(Element dialog, float startScale, float endScale, float duration) =>
            TakingOver(dialog.Engine, TaskKey.Scale(dialog), () => dialog.LocalScale.X, startScale, endScale, duration,
                (from, time) => UIHelpers.ScaleTo(dialog, from, endScale, time));

        public static IEnumerator<Wait> FadeTo(Image image, float startAlpha, float endAlpha, float duration) =>
            TakingOver(image.Engine, TaskKey.Colour(image), () => image.Color.A, startAlpha, endAlpha, duration,
                (from, time) => UIHelpers.FadeTo(image, from, endAlpha, time));

        public static IEnumerator<Wait> FadeTo(TextLabel image, float startAlpha, float endAlpha, float duration) =>
            TakingOver(image.Engine, TaskKey.Colour(image), () => image.Color.A, startAlpha, endAlpha, duration,
                (from, time) => UIHelpers.FadeTo(image, from, endAlpha, time));

        public static IEnumerator<Wait> MoveTo(Element dialog, Vector3 position, float duration) =>
            Owning(TaskKey.Position(dialog), UIHelpers.MoveTo(dialog, position, duration));

        /// <summary>From <paramref name="startPosition"/> as given: a move that names its start means that start.</summary>
        public static IEnumerator<Wait> MoveTo(Element dialog, Vector3 startPosition, Vector3 endPosition, float duration) =>
            Owning(TaskKey.Position(dialog), UIHelpers.MoveTo(dialog, startPosition, endPosition, duration));

        /// <summary>The anchored position is the element's position: both forms of a move share one key.</summary>
        public static IEnumerator<Wait> MoveTo(RectTransform rect, Vector3 position, float duration) =>
            Owning(TaskKey.Position(rect.Element), UIHelpers.MoveTo(rect, position, duration));

        public static IEnumerator<Wait> RotateTo(Element dialog, float startRotation, float endRotation, float duration) =>
            Owning(TaskKey.Angle(dialog), UIHelpers.RotateTo(dialog, startRotation, endRotation, duration));

        /// <summary>
        /// The thumbnail's hop as one owner of its position. A hop cut short puts the thumbnail
        /// back where it rests, so the hop that replaced it starts and lands there too.
        /// </summary>
        public static IEnumerator<Wait> ThumbJumpEffect(RectTransform thumbRect)
        {
            yield return Wait.Own(TaskKey.Position(thumbRect.Element));
            var p = thumbRect.AnchoredPosition;
            bool landed = false;
            try
            {
                foreach (var w in Run(UIHelpers.MoveTo(thumbRect, new Vector3(p.X, p.Y + 12f, 0f), 0.08f))) yield return w;
                foreach (var w in Run(UIHelpers.MoveTo(thumbRect, new Vector3(p.X, p.Y, 0f), 0.1f))) yield return w;
                landed = true;
            }
            finally
            {
                if (!landed) thumbRect.AnchoredPosition = p;
            }
        }

        /// <summary>
        /// Runs <paramref name="actions"/> one after another on <paramref name="parent"/>, and gives
        /// way as soon as one of them is stopped rather than ended: another task took its value,
        /// and what comes after it (a scene switch behind a cover that is not opaque) would come
        /// too early. Stopping the sequence stops the action it is running.
        /// </summary>
        public static IEnumerator<Wait> Sequence(Controller parent, params IEnumerator<Wait>[]? actions)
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
                    if (running.WasStopped) yield break;
                }
            }
            finally
            {
                running?.Stop();
            }
        }

        // Takes the key at the first step; when another task held it, the value goes on from where
        // that task left it instead of jumping back to the start.
        static IEnumerator<Wait> TakingOver(Engine engine, TaskKey key, Func<float> current, float start, float end, float duration,
            Func<float, float, IEnumerator<Wait>> build)
        {
            bool takingOver = engine.Owners.Holder(key) != null;
            yield return Wait.Own(key);
            if (takingOver) (start, duration) = Rest(current(), start, end, duration);
            foreach (var w in Run(build(start, duration))) yield return w;
        }

        // What is left of a way from start to end when the value already stands at current:
        // the new start, and the share of the duration that the rest of the way takes.
        static (float Start, float Duration) Rest(float current, float start, float end, float duration)
        {
            float whole = end - start;
            if (whole == 0f) return (current, duration);
            float share = Math.Clamp((end - current) / whole, 0f, 1f);
            return (current, duration * share);
        }

        static IEnumerator<Wait> Owning(TaskKey key, IEnumerator<Wait> inner)
        {
            yield return Wait.Own(key);
            // The inner routine is lazy: it reads its start value only now, after the old owner stopped.
            foreach (var w in Run(inner)) yield return w;
        }

        static IEnumerable<Wait> Run(IEnumerator<Wait> inner)
        {
            using (inner)
                while (inner.MoveNext()) yield return inner.Current;
        }
    }
}
