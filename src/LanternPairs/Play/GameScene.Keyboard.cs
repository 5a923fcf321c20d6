using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Play;

/// <summary>
/// Play by keyboard: the keys reach the keyboard focus, which says where the frame goes; here
/// the frame is drawn over its tile, and Enter's tile is taken as a tap would take it. The frame
/// hides when the mouse moves and comes back, where it was, with the next of those keys.
/// </summary>
public partial class GameScene
{
    /// <summary>Sorting order of the frame: over every tile of the board, under the flying pair.</summary>
    public const int FocusOrder = 9000;

    static readonly Color4 FocusColor = new(1f, 1f, 1f, 1f);

    /// <summary>Which free tile the keyboard frame marks, and whether it is on show.</summary>
    internal readonly KeyFocus keyFocus = new();

    /// <summary>The tile the keyboard frame marks, and whether the frame is on show.</summary>
    internal Tile? focused => keyFocus.Focused;
    internal bool focusShown => keyFocus.Shown;

    Element? focusFrame;

    /// <summary>The frame's element, once a key has shown it.</summary>
    internal Element? FocusFrameView => focusFrame;

    /// <summary>The keys of play by keyboard, in the playing mode; true when one of them was used.</summary>
    bool KeyboardPlay(InputState input)
    {
        if (input.PointerMoved && !input.PointerDown && keyFocus.Shown)
        {
            keyFocus.Hide();
            focusFrame?.SetActive(false);
        }
        if (input.KeysDown.Count == 0) return false;

        KeyFocus.Move? move =
            input.IsKeyDown(Key.Left) ? KeyFocus.Move.Left :
            input.IsKeyDown(Key.Right) ? KeyFocus.Move.Right :
            input.IsKeyDown(Key.Up) ? KeyFocus.Move.Up :
            input.IsKeyDown(Key.Down) ? KeyFocus.Move.Down :
            input.IsKeyDown(Key.Tab) ? (input.IsKeyHeld(Key.Shift) ? KeyFocus.Move.Previous : KeyFocus.Move.Next) :
            input.IsKeyDown(Key.Enter) ? KeyFocus.Move.Take : null;
        if (move is not { } m) return false;
        if (keyFocus.Press(m, tiles, PlacesOf(tiles)) is { } take) TouchTile(take);
        return true;
    }

    /// <summary>
    /// Keeps the frame on its tile as the view moves; when the tile leaves the board or stops
    /// being free, the frame goes to the free tile nearest its home.
    /// </summary>
    void UpdateFocusFrame()
    {
        if (keyFocus is { Shown: true, Focused: { } marked } && (!tiles.Contains(marked) || !IsFree(marked)))
            keyFocus.MoveOff(tiles, PlacesOf(tiles));
        bool show = keyFocus.Shown && keyFocus.Focused != null && !pause && !finish;
        if (!show)
        {
            focusFrame?.SetActive(false);
            return;
        }
        focusFrame ??= BuildFocusFrame();
        focusFrame.SetActive(true);
        var tile = keyFocus.Focused!;
        var view = tile.view;
        float s = view.LocalScale.X;
        var drawn = DepthOffset(tile.layer) * s;
        focusFrame.Position = new Vector3(view.Position.X + drawn.X, view.Position.Y + drawn.Y, 0f);
        focusFrame.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>Four bright bars round a tile's picture, in world units.</summary>
    Element BuildFocusFrame()
    {
        var frame = Engine.CreateElement("KeyFocusFrame");
        var white = Engine.Resources.LoadSprite("UI/white");
        const float t = 0.07f, w = 0.82f + 0.1f, h = 1f + 0.1f;
        (string Name, Vector2 At, Vector2 Size)[] bars =
        {
            ("Top", new(0f, h / 2f), new(w + t, t)),
            ("Bottom", new(0f, -h / 2f), new(w + t, t)),
            ("Left", new(-w / 2f, 0f), new(t, h + t)),
            ("Right", new(w / 2f, 0f), new(t, h + t)),
        };
        foreach (var bar in bars)
        {
            var e = Engine.CreateElement("Focus" + bar.Name, frame);
            e.LocalPosition = new Vector3(bar.At, 0f);
            var renderer = e.AddComponent<SpriteRenderer>();
            renderer.Sprite = white;
            renderer.Color = FocusColor;
            renderer.SortingOrder = FocusOrder;
            if (white != null) e.LocalScale = new Vector3(bar.Size.X / white.WorldSize.X, bar.Size.Y / white.WorldSize.Y, 1f);
        }
        return frame;
    }
}
