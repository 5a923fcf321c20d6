using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Play;

/// <summary>
/// The camera's handlers: the fit, the zoom buttons, the wheel and the drags. The arithmetic
/// and the limits are the board camera's; here the screen's input and clock reach it.
/// </summary>
public partial class GameScene
{
    /// <summary>The world rectangle a camera shows: centre and size (depth 0).</summary>
    internal readonly record struct CameraBox(Vector3 Center, Vector3 Size)
    {
        public float Top => Center.Y + Size.Y / 2f;
        public float Bottom => Center.Y - Size.Y / 2f;
        public float Left => Center.X - Size.X / 2f;
        public float Right => Center.X + Size.X / 2f;
    }

    BoardCamera? boardCamera;

    /// <summary>Fit, zoom and look-at of the board's view, over the scene's main camera.</summary>
    internal BoardCamera BoardCamera => boardCamera ??= new BoardCamera(new MainCameraLens(this), BoardHomes);

    /// <summary>The middles of the tiles' pictures at home: a raised tile is drawn a step aside from its home.</summary>
    IEnumerable<Vector2> BoardHomes()
    {
        foreach (var tile in tiles) yield return new Vector2(tile.normal_position.X, tile.normal_position.Y) + BoardView.DepthOffset(tile.layer);
    }

    /// <summary>
    /// The interface pieces the board keeps clear of: the buttons, the clock, the collection box.
    /// Their rectangles are read in screen pixels at each fit; a hidden one does not count.
    /// </summary>
    public List<RectTransform> boardKeepClear = new();

    /// <summary>The provisional size before the layout is known.</summary>
    internal void UpdateCameraSize() => BoardCamera.ShowStart();

    /// <summary>
    /// Fits the camera to the tiles' homes, clear of the buttons, the clock, the moves label and
    /// the collection box. The moves label goes to whichever of its places leaves the board the
    /// more room, beside the clock when that costs the board little. A zoom still animating is
    /// stopped: the fit wins.
    /// </summary>
    internal void CameraAutoSize()
    {
        PlaceNoMovesNotice();
        StopTask(zoomCorotine);
        var places = MovesLabelChoices();
        if (movesPlaces is not { Panel: var panel } || places.Count == 0)
        {
            BoardCamera.Fit(KeepClearRects(), NoMovesRoom());
            return;
        }
        var choices = new List<IReadOnlyList<RectF>>();
        foreach (var place in places)
        {
            panel.AnchoredPosition = place;
            choices.Add(KeepClearRects());
        }
        panel.AnchoredPosition = places[BoardCamera.FitBest(choices, NoMovesRoom())];
    }

    List<RectF> KeepClearRects()
    {
        var keepClear = new List<RectF>();
        foreach (var rect in boardKeepClear)
            if (rect.Element.ActiveInHierarchy) keepClear.Add(rect.ScreenRect);
        return keepClear;
    }

    /// <summary>What the main camera shows now: top edge at centre y + size, bottom at centre y − size.</summary>
    internal CameraBox CameraBounds() => new(MainCamera().Element.Position, new Vector3(BoardCamera.ViewSize, 0f));

    Camera MainCamera() =>
        Camera.Main(Engine) ?? throw new InvalidOperationException("The game scene has no camera.");

    /// <summary>The scene's main camera as the board camera sees it; its depth stays as the scene set it.</summary>
    sealed class MainCameraLens(GameScene scene) : BoardCamera.ILens
    {
        public Vector2 Screen => new(scene.Engine.Screen.Width, scene.Engine.Screen.Height);

        public float Size
        {
            get => scene.MainCamera().OrthographicSize;
            set => scene.MainCamera().OrthographicSize = value;
        }

        public Vector2 Centre
        {
            get
            {
                var at = scene.MainCamera().Element.Position;
                return new Vector2(at.X, at.Y);
            }
            set
            {
                var camera = scene.MainCamera();
                camera.Element.Position = new Vector3(value.X, value.Y, camera.Element.Position.Z);
            }
        }
    }

    // ---- the zoom buttons -----------------------------------------------------------------------

    public void OnZoomIn() => Zoom(-BoardCamera.ZoomStep);

    /// <summary>Zooms out: shows more of the table.</summary>
    public void OnZooOut() => Zoom(+BoardCamera.ZoomStep);

    /// <summary>
    /// Fits the board to the window again at once, as at the deal: back from any zoom or drag in
    /// one press, where the zoom's steps would take a score of them.
    /// </summary>
    public void OnFitBoard()
    {
        if (Frozen) return;
        EventManager.Sound("touch");
        CameraAutoSize();
    }

    void Zoom(float change)
    {
        if (Frozen) return;
        EventManager.Sound("touch");
        float current = BoardCamera.Size;
        float target = BoardCamera.ZoomTarget(change);
        StopTask(zoomCorotine);
        zoomCorotine = StartTask(ZoomTo(current, target));
    }

    /// <summary>
    /// Animates the camera size on game time about the view's centre; it reaches the end value
    /// exactly and ends one step later, when it finds the size there.
    /// </summary>
    internal IEnumerator<Wait> ZoomTo(float startZoom, float endZoom) =>
        new Tween { Engine = Engine, Key = null, Duration = BoardCamera.ZoomDuration, Arrived = () => BoardCamera.Size == endZoom }
            .Run(startZoom, endZoom, BoardCamera.ZoomToSize);

    // ---- the mouse ------------------------------------------------------------------------------

    bool feltDrag;
    bool panWasHeld;
    Vector2 lastPan;

    /// <summary>
    /// The mouse's view of the board in the playing mode: the wheel zooms by the zoom steps about
    /// the pointer (the point under it stays put), and dragging with the right or middle button,
    /// or with the left one on empty felt, moves the view. <paramref name="tap"/> is this frame's
    /// left press.
    /// </summary>
    void WheelAndPan(InputState input, bool tap)
    {
        var ui = UiSystem.For(Engine);
        var pointer = input.PointerPosition;
        if (input.Wheel != 0f && ui.Raycast(pointer) == null) WheelZoom(input.Wheel, pointer);

        if (tap && ui.Raycast(pointer) == null && TileUnder(pointer) == null) feltDrag = true;
        if (!input.PointerHeld) feltDrag = false;
        // A drag moves the view from its second frame on: the first one only marks where it began.
        if ((input.PanHeld && panWasHeld) || (feltDrag && !input.PointerDown)) BoardCamera.PanBy(pointer - lastPan);
        panWasHeld = input.PanHeld;
        lastPan = pointer;
    }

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

    /// <summary>Zooms by whole steps about <paramref name="pointer"/>; a notch up zooms in.</summary>
    internal void WheelZoom(float notches, Vector2 pointer)
    {
        if (Frozen) return;
        var (from, to, step) = BoardCamera.WheelZoom(notches, pointer);
        // The wheel's zoom ends in the step that writes its end size.
        var zoom = new Tween { Engine = Engine, Key = null, Duration = BoardCamera.ZoomDuration, EndsOnLastWrite = true }.Run(from, to, step);
        StopTask(zoomCorotine);
        zoomCorotine = StartTask(zoom);
    }
}
