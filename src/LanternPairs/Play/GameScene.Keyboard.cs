using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Keys;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Scenes;

namespace LanternPairs.Play;

/// <summary>
/// Play by keyboard: the keys reach the keyboard focus, which says where the frame goes; here
/// the frame is drawn over its tile, and Enter's tile is taken as a tap would take it. The frame
/// hides when the mouse moves and comes back, where it was, with the next of those keys.
/// </summary>
public partial class GameScene
{
    static readonly Color4 FocusColor = new(1f, 1f, 1f, 1f);

    /// <summary>Which free tile the keyboard frame marks, and whether it is on show.</summary>
    internal readonly KeyFocus keyFocus = new();

    /// <summary>The tile the keyboard frame marks, and whether the frame is on show.</summary>
    internal Tile? focused => keyFocus.Focused;
    internal bool focusShown => keyFocus.Shown;

    Element? focusFrame;

    /// <summary>The frame's element, once a key has shown it.</summary>
    internal Element? FocusFrameView => focusFrame;

    /// <summary>
    /// The keyboard calls the same handlers as the buttons, and only what the buttons on show
    /// could call: while paused only the pause key and help, while the sound panel is open only its key.
    /// </summary>
    void ShortcutKeys(InputState input)
    {
        var accepted = soundPanelOpened ? GameKeys.SoundPanel : pause ? GameKeys.Paused : GameKeys.Playing;
        if (GameKeys.Table.First(input, accepted) is { } action) Do(action);
    }

    /// <summary>Enter continues to the layouts and R plays again, once the finish dialog is on show.</summary>
    void FinishDialogKeys(InputState input)
    {
        if (input.KeysDown.Count == 0 || !finishDialog.ActiveSelf || finishDialog.LocalScale.X < 0.99f) return;
        if (GameKeys.Table.First(input, GameKeys.FinishDialog) is { } action) Do(action);
    }

    /// <summary>The keys of play by keyboard, in the playing mode; true when one of them was used.</summary>
    bool KeyboardPlay(InputState input)
    {
        if (input.PointerMoved && !input.PointerDown && keyFocus.Shown)
        {
            keyFocus.Hide();
            focusFrame?.SetActive(false);
        }
        if (GameKeys.Table.First(input, GameKeys.Frame) is not { } action) return false;
        Do(action);
        return true;
    }

    /// <summary>The handler of each action that the playing screen answers.</summary>
    void Do(KeyAction action)
    {
        switch (action)
        {
            case KeyAction.Help: OnHelp(); break;
            case KeyAction.Undo: OnUndo(); break;
            case KeyAction.Redo: OnRedo(); break;
            case KeyAction.Pause: OnPause(); break;
            case KeyAction.Sound: OnSound(); break;
            case KeyAction.Hint: OnHint(); break;
            case KeyAction.KeepClearHint: OnKeepClearHint(); break;
            case KeyAction.StepBack: OnStepBack(); break;
            case KeyAction.Solve: OnSolve(); break;
            case KeyAction.Shuffle: OnShuffle(); break;
            case KeyAction.Fog: OnFogging(); break;
            case KeyAction.NewDeal: OnNewDeal(); break;
            case KeyAction.Restart: OnRestart(); break;
            case KeyAction.ZoomIn: OnZoomIn(); break;
            case KeyAction.ZoomOut: OnZooOut(); break;
            case KeyAction.FitBoard: OnFitBoard(); break;
            case KeyAction.FocusLeft: MoveFocus(KeyFocus.Move.Left); break;
            case KeyAction.FocusRight: MoveFocus(KeyFocus.Move.Right); break;
            case KeyAction.FocusUp: MoveFocus(KeyFocus.Move.Up); break;
            case KeyAction.FocusDown: MoveFocus(KeyFocus.Move.Down); break;
            case KeyAction.FocusNext: MoveFocus(KeyFocus.Move.Next); break;
            case KeyAction.FocusPrevious: MoveFocus(KeyFocus.Move.Previous); break;
            case KeyAction.Take: MoveFocus(KeyFocus.Move.Take); break;
            case KeyAction.Continue: OnContinue(); break;
            case KeyAction.Replay: OnReplay(); break;
        }
    }

    /// <summary>A key of the frame: it moves or shows the frame, or Enter takes its tile as a tap would.</summary>
    void MoveFocus(KeyFocus.Move move)
    {
        if (keyFocus.Press(move, tiles, PlacesOf(tiles)) is { } take) TouchTile(take);
    }

    /// <summary>
    /// Keeps the frame on its tile as the view moves; when the tile leaves the board or stops
    /// being free, the frame goes to the free tile nearest its home.
    /// </summary>
    void UpdateFocusFrame()
    {
        if (keyFocus is { Shown: true, Focused: { } marked } && (!tiles.Contains(marked) || !IsOpen(marked, log: false)))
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
            renderer.SortingOrder = DrawOrder.KeyFocus;
            if (white != null) e.LocalScale = new Vector3(bar.Size.X / white.WorldSize.X, bar.Size.Y / white.WorldSize.Y, 1f);
        }
        return frame;
    }
}
