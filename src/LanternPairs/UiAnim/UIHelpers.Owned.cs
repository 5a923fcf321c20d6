using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.UiAnim;

public static partial class UIHelpers
{
    /// <summary>
    /// The same moves, scales and fades as their owners: each is the tween of its plain form with
    /// its element's value (position, scale, colour, angle) as its key, which it takes at its
    /// first step and so stops the task that animated that value before. Two of them on one
    /// value therefore never pull against each other. A scale or fade that names its start and
    /// takes over a value still moving starts from where the other one left it rather than
    /// jumping back to its own start, and takes the time that is left of its way.
    /// </summary>
    public static class Owned
    {
        public static IEnumerator<Wait> ScaleTo(Element dialog, float endScale, float duration) =>
            UniformScale(dialog, TaskKey.Scale(dialog), endScale, duration)
                .Run(() => dialog.LocalScale.X, endScale, v => SetUniformScale(dialog, v));

        /// <summary>The y-scale is part of the scale: it shares the key with the uniform scales.</summary>
        public static IEnumerator<Wait> ScaleYTo(Element dialog, float endScale, float duration) =>
            ScaleY(dialog, TaskKey.Scale(dialog), endScale, duration);

        public static IEnumerator<Wait> ScaleTo(Element dialog, float startScale, float endScale, float duration) =>
            UniformScale(dialog, TaskKey.Scale(dialog), endScale, duration)
                .Run(startScale, endScale, v => SetUniformScale(dialog, v), takeOverFrom: () => dialog.LocalScale.X);

        public static IEnumerator<Wait> FadeTo(Image image, float startAlpha, float endAlpha, float duration) =>
            Fade(image.Engine, TaskKey.Colour(image), () => image.Color, c => image.Color = c, startAlpha, endAlpha, duration, takeOver: true);

        public static IEnumerator<Wait> FadeTo(TextLabel image, float startAlpha, float endAlpha, float duration) =>
            Fade(image.Engine, TaskKey.Colour(image), () => image.Color, c => image.Color = c, startAlpha, endAlpha, duration, takeOver: true);

        public static IEnumerator<Wait> MoveTo(Element dialog, Vector3 position, float duration) =>
            MoveWorld(dialog, TaskKey.Position(dialog), null, position, duration);

        /// <summary>From <paramref name="startPosition"/> as given: a move that names its start means that start.</summary>
        public static IEnumerator<Wait> MoveTo(Element dialog, Vector3 startPosition, Vector3 endPosition, float duration) =>
            MoveWorld(dialog, TaskKey.Position(dialog), startPosition, endPosition, duration);

        /// <summary>The anchored position is the element's position: both forms of a move share one key.</summary>
        public static IEnumerator<Wait> MoveTo(RectTransform rect, Vector3 position, float duration) =>
            MoveAnchored(rect, TaskKey.Position(rect.Element), position, duration);

        public static IEnumerator<Wait> RotateTo(Element dialog, float startRotation, float endRotation, float duration) =>
            Rotate(dialog, TaskKey.Angle(dialog), startRotation, endRotation, duration);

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
                // The legs run inline and unowned: this task holds the key for both of them.
                foreach (var w in Routine.Inline(UIHelpers.MoveTo(thumbRect, new Vector3(p.X, p.Y + 12f, 0f), 0.08f))) yield return w;
                foreach (var w in Routine.Inline(UIHelpers.MoveTo(thumbRect, new Vector3(p.X, p.Y, 0f), 0.1f))) yield return w;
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
        public static IEnumerator<Wait> Sequence(Controller parent, params IEnumerator<Wait>[]? actions) =>
            InTurn(parent, tied: true, actions);
    }
}
