using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Play;

/// <summary>
/// Play by keyboard: the arrows move a frame between the free tiles (by their homes), Tab and
/// Shift+Tab walk them in reading order, Enter takes the framed tile as a tap would. The frame
/// hides when the mouse moves and comes back, where it was, with the next of those keys.
/// </summary>
public partial class GameScene
{
    /// <summary>Sorting order of the frame: over every tile of the board, under the flying pair.</summary>
    public const int FocusOrder = 9000;

    static readonly Color4 FocusColor = new(1f, 1f, 1f, 1f);

    /// <summary>The tile the keyboard frame marks, and whether the frame is on show.</summary>
    internal Tile? focused;
    internal bool focusShown;

    Element? focusFrame;

    /// <summary>The frame's element, once a key has shown it.</summary>
    internal Element? FocusFrameView => focusFrame;

    /// <summary>The keys of play by keyboard, in the playing mode; true when one of them was used.</summary>
    bool KeyboardPlay(InputState input)
    {
        if (input.PointerMoved && !input.PointerDown && focusShown)
        {
            focusShown = false;
            focusFrame?.SetActive(false);
        }
        if (input.KeysDown.Count == 0) return false;

        Vector2? direction =
            input.IsKeyDown(Key.Left) ? -Vector2.UnitX :
            input.IsKeyDown(Key.Right) ? Vector2.UnitX :
            input.IsKeyDown(Key.Up) ? Vector2.UnitY :
            input.IsKeyDown(Key.Down) ? -Vector2.UnitY : null;
        bool tab = input.IsKeyDown(Key.Tab);
        bool enter = input.IsKeyDown(Key.Enter);
        if (direction == null && !tab && !enter) return false;

        var places = PlacesOf(tiles);
        var free = FreeIndices(places);
        int at = focused != null ? tiles.IndexOf(focused) : -1;
        if (at < 0 || !free.Contains(at))
        {
            // The frame starts on the first free tile, or goes to the free tile nearest the one it marked.
            at = focused != null ? KeyFocus.Nearest(places, free, new Vector2(focused.normal_position.X, focused.normal_position.Y))
                : KeyFocus.ReadingOrder(places, free).DefaultIfEmpty(-1).First();
            focused = at >= 0 ? tiles[at] : null;
        }
        if (focused == null)
        {
            focusShown = false;
            return true;
        }
        // The first key after the mouse moved (or the first of all) shows the frame where it is.
        if (!focusShown)
        {
            focusShown = true;
            return true;
        }

        if (direction is Vector2 d) focused = tiles[KeyFocus.Step(places, free, at, d)];
        else if (tab) focused = tiles[KeyFocus.Walk(places, free, at, input.IsKeyHeld(Key.Shift) ? -1 : 1)];
        else TouchTile(focused);
        return true;
    }

    static List<int> FreeIndices(IReadOnlyList<TilePlace> places)
    {
        var judged = BoardRules.JudgeAll(places);
        var free = new List<int>();
        for (int i = 0; i < judged.Length; i++)
            if (judged[i] == Openness.Open) free.Add(i);
        return free;
    }

    /// <summary>
    /// Keeps the frame on its tile as the view moves; when the tile leaves the board or stops
    /// being free, the frame goes to the free tile nearest its home.
    /// </summary>
    void UpdateFocusFrame()
    {
        if (focusShown && focused != null && (!tiles.Contains(focused) || !IsOpen(focused, log: false)))
        {
            var places = PlacesOf(tiles);
            int next = KeyFocus.Nearest(places, FreeIndices(places), new Vector2(focused.normal_position.X, focused.normal_position.Y));
            focused = next >= 0 ? tiles[next] : null;
        }
        bool show = focusShown && focused != null && !pause && !finish;
        if (!show)
        {
            focusFrame?.SetActive(false);
            return;
        }
        focusFrame ??= BuildFocusFrame();
        focusFrame.SetActive(true);
        var view = focused!.view;
        float s = view.LocalScale.X;
        var drawn = DepthOffset(focused.layer) * s;
        focusFrame.Position = new Vector3(view.Position.X + drawn.X, view.Position.Y + drawn.Y, 0f);
        focusFrame.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>Four bright bars round a tile's picture, in world units.</summary>
    Element BuildFocusFrame()
    {
        var frame = Engine.CreateElement("KeyFocusFrame");
        var white = Engine.Resources.LoadSprite("UI/white");
        const float t = 0.07f, w = BoardGeometry.TileWidth + 0.1f, h = BoardGeometry.TileHeight + 0.1f;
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
