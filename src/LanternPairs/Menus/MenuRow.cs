using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.UiAnim;

namespace LanternPairs;

/// <summary>
/// The row of thumbnails that the main menu and the two look choosers share: where each one
/// stands, and the entrance in which they drop in from above one after another.
/// </summary>
public static class MenuRow
{
    /// <summary>Layout units between two neighbouring thumbnails.</summary>
    public const float Gap = 40f;

    /// <summary>
    /// Puts the row centred on the screen at world height <paramref name="y"/> (screen pixels).
    /// Only the first thumbnail's width is read: the row is built of equal thumbnails.
    /// </summary>
    public static void Place(Engine engine, Element[] thumbs, float y)
    {
        float s = CanvasScale(engine);
        float w = thumbs[0].Rect!.Width;
        int n = thumbs.Length;
        float b = s * (w + Gap);
        int half = engine.Screen.Width / 2;
        for (int i = 0; i < n; i++)
            thumbs[i].Position = new Vector3(half + b * (n - 1) * -0.5f + b * i, y, 0f);
    }

    /// <summary>The scale factor of the scene's interface root "Canvas": screen pixels per layout unit.</summary>
    public static float CanvasScale(Engine engine) =>
        (engine.Find("Canvas") ?? throw new InvalidOperationException("The scene has no \"Canvas\"."))
            .GetComponent<Canvas>()!.ScaleFactor;

    /// <summary>
    /// The entrance: each thumbnail glides down to the middle of the screen over
    /// <paramref name="moveTime"/>, the next one starting <paramref name="interval"/> later. The
    /// moves run on <paramref name="owner"/> without being waited for; their handles go into
    /// <paramref name="moves"/> so that an orientation change can stop them.
    /// </summary>
    public static IEnumerator<Wait> Show(Controller owner, Element[] thumbs, float moveTime, float interval, List<TaskHandle> moves)
    {
        int y = owner.Engine.Screen.Height / 2;
        foreach (var thumb in thumbs)
        {
            var p = thumb.Position;
            moves.Add(owner.StartTask(UIHelpers.MoveTo(thumb, new Vector3(p.X, y, p.Z), moveTime)));
            yield return Wait.Seconds(interval);
        }
    }

    /// <summary>Ends an entrance: the task itself and every move it started that still runs.</summary>
    public static void StopEntrance(Controller owner, ref TaskHandle? entrance, List<TaskHandle> moves)
    {
        if (entrance != null)
        {
            owner.StopTask(entrance);
            entrance = null;
        }
        foreach (var move in moves) owner.StopTask(move);
        moves.Clear();
    }

    /// <summary>
    /// A tap while the row still drops: the row is put at its final place first. The jump moves
    /// the same thumbnail as its drop does, and two moves of one element that each wait to find
    /// their own target in place would pull against each other for ever, so the screen the tap
    /// asked for would never open.
    /// </summary>
    public static void SettleForTap(Controller owner, ref TaskHandle? entrance, List<TaskHandle> moves, Element[] thumbs)
    {
        if (!EntranceRunning(entrance, moves)) return;
        StopEntrance(owner, ref entrance, moves);
        Place(owner.Engine, thumbs, owner.Engine.Screen.Height * 0.5f);
    }

    /// <summary>True while the entrance or one of the moves it started still runs.</summary>
    public static bool EntranceRunning(TaskHandle? entrance, List<TaskHandle> moves) =>
        (entrance != null && !entrance.IsDone) || moves.Exists(m => !m.IsDone);

    /// <summary>
    /// True when the window's size differs from <paramref name="seen"/>, which then takes the
    /// new size. A desktop window can be resized without turning: the entrance moves aim at
    /// screen pixels of the old size, so a resize during them must end them as a turn does.
    /// </summary>
    public static bool Resized(Engine engine, ref (int W, int H) seen)
    {
        var now = (engine.Screen.Width, engine.Screen.Height);
        if (now == seen) return false;
        seen = now;
        return true;
    }

    /// <summary>
    /// Hides a back button just below the bottom edge: its own height in layout units, in
    /// pixels, under the screen.
    /// </summary>
    public static void HideBelowScreen(Element backButton, float s)
    {
        float h = backButton.Rect!.Height;
        backButton.Position = new Vector3(backButton.Position.X, -(s * h), 0f);
    }

    /// <summary>The back button's slide up until its y is 0, the bottom of the screen.</summary>
    public static IEnumerator<Wait> SlideUp(Element backButton, float duration)
    {
        var p = backButton.Position;
        return UIHelpers.MoveTo(backButton, new Vector3(p.X, 0f, p.Z), duration);
    }

    /// <summary>The back button at the bottom middle of the screen, where its entrance would have left it.</summary>
    public static void PlaceBackButton(Engine engine, Element backButton) =>
        backButton.Position = new Vector3(engine.Screen.Width * 0.5f, 0f, 0f);

    /// <summary>Makes <paramref name="border"/> frame <paramref name="thumb"/> and follow it from now on.</summary>
    public static void MoveBorder(Element border, Element thumb)
    {
        border.Position = thumb.Position;
        border.SetParent(thumb, worldPositionStays: true);
    }
}
