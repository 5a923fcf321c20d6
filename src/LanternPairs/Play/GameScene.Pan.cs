using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Play;

/// <summary>
/// The mouse's view of the board: the wheel zooms by the zoom steps about the pointer (the point
/// under it stays put), and dragging with the right or middle button, or with the left one on
/// empty felt, moves the view; the board can never be dragged out of it.
/// </summary>
public partial class GameScene
{
    bool feltDrag;
    Vector2 lastPan;

    /// <summary>Wheel and drags of the playing mode; <paramref name="tap"/> is this frame's left press.</summary>
    void WheelAndPan(InputState input, bool tap)
    {
        var ui = UiSystem.For(Engine);
        var pointer = input.PointerPosition;
        if (input.Wheel != 0f && ui.Raycast(pointer) == null) WheelZoom(input.Wheel, pointer);

        if (tap && ui.Raycast(pointer) == null && TileUnder(pointer) == null) feltDrag = true;
        if (!input.PointerHeld) feltDrag = false;
        // A drag moves the view from its second frame on: the first one only marks where it began.
        if ((input.PanHeld && panWasHeld) || (feltDrag && !input.PointerDown)) PanBy(pointer - lastPan);
        panWasHeld = input.PanHeld;
        lastPan = pointer;
    }

    bool panWasHeld;

    Tile? TileUnder(Vector2 screen)
    {
        var camera = Camera.Main(Engine);
        if (camera == null) return null;
        var world = camera.ScreenToWorld(screen);
        var point = new Vector2(world.X, world.Y);
        foreach (var tile in tiles)
            if (tile.view.GetComponent<BoxCollider2D>() is { } c && c.Bounds.Contains(point)) return tile;
        return null;
    }

    Vector2 ScreenSize => new(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>Zooms by whole steps about <paramref name="pointer"/>; a notch up zooms in.</summary>
    internal void WheelZoom(float notches, Vector2 pointer)
    {
        if (Frozen) return;
        var camera = MainCamera();
        float current = camera.OrthographicSize;
        float target = Math.Clamp(current - notches * ZoomStep * fitScale, ZoomMin * fitScale, ZoomMax * fitScale);
        var centre = new Vector2(camera.Element.Position.X, camera.Element.Position.Y);
        var anchor = ViewMath.WorldAt(centre, current, ScreenSize, pointer);
        StopTask(zoomCorotine);
        zoomCorotine = StartTask(ZoomAbout(current, target, anchor, pointer));
    }

    /// <summary>As <see cref="ZoomTo"/>, with the view moved at each step so <paramref name="anchor"/> stays under <paramref name="pointer"/>.</summary>
    IEnumerator<Wait> ZoomAbout(float startZoom, float endZoom, Vector2 anchor, Vector2 pointer)
    {
        float startTime = Engine.Clock.TimeF;
        var camera = MainCamera();
        while (true)
        {
            float t = Math.Clamp((Engine.Clock.TimeF - startTime) / ZoomDuration, 0f, 1f);
            float size = t >= 1f ? endZoom : startZoom + (endZoom - startZoom) * t;
            camera.OrthographicSize = size;
            MoveView(ViewMath.CentreKeeping(anchor, pointer, size, ScreenSize));
            if (t >= 1f) yield break;
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Drags the view with the pointer by <paramref name="pixels"/>: the board follows the pointer.</summary>
    internal void PanBy(Vector2 pixels)
    {
        if (pixels == Vector2.Zero) return;
        var camera = MainCamera();
        var centre = new Vector2(camera.Element.Position.X, camera.Element.Position.Y);
        MoveView(centre - pixels * ViewMath.UnitsPerPixel(camera.OrthographicSize, ScreenSize));
    }

    /// <summary>Puts the view's centre at <paramref name="centre"/>, or at the nearest place from which the board cannot leave the view.</summary>
    internal void MoveView(Vector2 centre)
    {
        var camera = MainCamera();
        var (min, max) = BoardRect();
        var c = ViewMath.Clamp(centre, camera.OrthographicSize, ScreenSize, min, max);
        var z = camera.Element.Position.Z;
        camera.Element.Position = new Vector3(c.X, c.Y, z);
    }

    /// <summary>Keeps the board in view after a change of size (a zoom about the centre).</summary>
    internal void KeepBoardInView()
    {
        var camera = MainCamera();
        MoveView(new Vector2(camera.Element.Position.X, camera.Element.Position.Y));
    }

    /// <summary>The world rectangle of the board's homes with half a tile round them; the origin's neighbourhood when empty.</summary>
    (Vector2 Min, Vector2 Max) BoardRect()
    {
        if (tiles.Count == 0) return (-FitHalfExtent, FitHalfExtent);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var tile in tiles)
        {
            var home = new Vector2(tile.normal_position.X, tile.normal_position.Y);
            min = Vector2.Min(min, home);
            max = Vector2.Max(max, home);
        }
        return (min - FitHalfExtent, max + FitHalfExtent);
    }
}
