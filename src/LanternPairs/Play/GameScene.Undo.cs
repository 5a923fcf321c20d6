using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Localization;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.UiAnim;

namespace LanternPairs.Play;

/// <summary>
/// Undo and redo: every take and shuffle goes into the session's <see cref="history"/>; undo
/// has the session step back and the board view send the last pair out of the box to its places
/// or give back the order before a shuffle, redo plays the step again. A press while anything
/// moves the board waits in <see cref="stepPresses"/> and acts once the board is at rest, so a
/// step is never undone halfway through its own animation and no press is lost.
/// </summary>
public partial class GameScene
{
    /// <summary>The takes and shuffles of this game; a kept game writes its steps and cursor.</summary>
    internal PlayHistory history => session.History;

    /// <summary>The buttons, when the scene has them.</summary>
    internal Button? undoButton, redoButton, noMovesUndoButton;

    /// <summary>Whether something still moves the board: a flight, a shuffle or the deal-in.</summary>
    bool BoardMoving => shuffling || Dealing || boardView.Flying;

    /// <summary>Whether the board stands still and belongs to the player: time runs, the screen is playing (the notice of no moves may be up) and nothing moves the board.</summary>
    internal bool BoardAtRest => !Frozen && mode.Current is (Mode.Playing or Mode.NoMoves) && !BoardMoving;

    /// <summary>The board belongs to the player: time runs and the screen is playing (the notice of no moves may be up), whether or not tiles still move.</summary>
    bool BoardOpen => !Frozen && mode.Current is (Mode.Playing or Mode.NoMoves);

    /// <summary>Undo and redo presses made while the board moves, waiting for it to rest.</summary>
    internal readonly StepPresses stepPresses = new();

    /// <summary>Where the history's cursor stands once the presses waiting now have acted.</summary>
    int CursorAfterPresses => history.Cursor + stepPresses.CursorShift;

    internal bool CanUndo => BoardOpen && CursorAfterPresses > 0;

    internal bool CanRedo => BoardOpen && CursorAfterPresses < history.Steps.Count;

    public void OnUndo()
    {
        if (!CanUndo) return;
        if (BoardMoving || stepPresses.Count > 0) stepPresses.Undo();
        else UndoNow();
    }

    public void OnRedo()
    {
        if (!CanRedo) return;
        if (BoardMoving || stepPresses.Count > 0) stepPresses.Redo();
        else RedoNow();
    }

    /// <summary>The next waiting press acts, once the board has come to rest.</summary>
    void RunWaitingPress()
    {
        if (stepPresses.Count == 0 || !BoardAtRest) return;
        switch (stepPresses.Next())
        {
            // A take made meanwhile may have cut off the steps a redo waited for.
            case true when history.CanUndo: UndoNow(); break;
            case false when history.CanRedo: RedoNow(); break;
        }
    }

    void UndoNow()
    {
        LetGoOfSelection();
        var step = session.Undo()!;
        if (step is PlayStep.Take take)
        {
            if (boardView.GiveBack(take)) HideNoMoves();
        }
        else if (step is PlayStep.Shuffle shuffle)
        {
            if (boardView.Arrange(shuffle.FacesBefore)) HideNoMoves();
        }
    }

    void RedoNow()
    {
        LetGoOfSelection();
        var step = session.Redo()!;
        if (step is PlayStep.Take take)
        {
            var a = TileOn(take.PlaceA);
            var b = TileOn(take.PlaceB);
            if (a != null && b != null) boardView.TakePair(a, b);
        }
        else if (step is PlayStep.Shuffle shuffle)
        {
            if (boardView.Arrange(shuffle.FacesAfter)) HideNoMoves();
        }
    }

    void LetGoOfSelection()
    {
        if (first != null) Tint(first, Color4.White);
        first = null;
        EndHint();
    }

    // ---- shuffles -------------------------------------------------------------------------------

    /// <summary>The face of every place of the layout as the views lie now: those on the board and those taken.</summary>
    internal string[] FacesByPlace()
    {
        var faces = session.FacesByPlace();
        foreach (var tile in tiles)
            if (tile.place < faces.Length) faces[tile.place] = tile.type;
        return faces;
    }

    /// <summary>The session learns the order a shuffle has just settled on; see <see cref="PlaySession.Shuffled"/>.</summary>
    internal PlayStep.Shuffle? NoteShuffle(string[] before, PlayStep.Shuffle? noted) => session.Shuffled(FacesByPlace(), before, noted);

    // ---- what the screen shows ------------------------------------------------------------------

    /// <summary>Dims the buttons that would do nothing now, and shows or hides the notice of a board without moves.</summary>
    void ShowUndoState()
    {
        Enable(undoButton, CanUndo);
        Enable(redoButton, CanRedo);
        Enable(noMovesUndoButton, CanUndo);
        if (noMovesNotice == null || movesLabel == null) return;
        if (movesLeft > 0 || tiles.Count == 0) HideNoMoves();
        else if (BoardAtRest && stepPresses.Count == 0 && !noMovesNotice.ActiveSelf && !mode.NoMovesDismissed) ShowNoMovesNotice(ShuffleHelps());
    }

    static void Enable(Button? button, bool on)
    {
        if (button == null || button.Interactable == on) return;
        button.Interactable = on;
        var icon = button.Element.FindChild("Icon")?.GetComponent<Image>();
        if (icon != null) icon.Color = new Color4(1f, 1f, 1f, on ? 1f : 0.4f);
    }

    /// <summary>Whether some order of the tiles left has a free pair, so a shuffle can help.</summary>
    bool ShuffleHelps()
    {
        var board = PlacesOf(tiles).ToArray();
        return BoardRules.PlacesForFreePair(board, BoardRules.JudgeAll(board)) != null;
    }

    /// <summary>
    /// The notice of a board without a free pair: undo, shuffle and a new deal, or only undo and
    /// a new deal when no order of the tiles left has a free pair.
    /// </summary>
    internal void ShowNoMovesNotice(bool shuffleHelps)
    {
        if (noMovesNotice == null) return;
        noMovesNotice.SetActive(true);
        mode.ShowNoMoves();
        SetLabel("NoMovesTitle", Strings.Get("no_moves"));
        SetLabel("NoMovesMessage", Strings.Get(shuffleHelps ? "no_moves_stuck" : "no_moves_hint"));
        SetLabel("NoMovesUndoLabel", Strings.Get("action_undo"));
        SetLabel("NoMovesShuffleLabel", Strings.Get("action_shuffle"));
        SetLabel("NoMovesReplayLabel", Strings.Get("action_new_deal"));
        noMovesStepBackButton?.Element.SetActive(StepsBack() != null);
        SetLabel("NoMovesStepBackLabel", Strings.Get("step_back_short"));
        // Looked for under the notice: a search of the scene passes over a button set aside.
        noMovesNotice.FindChild("ButtonNoMovesShuffle")?.SetActive(shuffleHelps);
        // The board makes room for the notice: the fit keeps clear of it while it is up.
        CameraAutoSize();
    }

    /// <summary>The notice's buttons in their order; undo and the new deal always stand, the others when shown.</summary>
    static readonly string[] NoMovesButtons = ["ButtonNoMovesUndo", "ButtonNoMovesStepBack", "ButtonNoMovesShuffle", "ButtonNoMovesReplay"];

    /// <summary>
    /// Lays the notice out for the canvas as it is now: three buttons, or two with the shuffle's
    /// left out. Called when it shows and at every fit, which a change of window size makes.
    /// </summary>
    void PlaceNoMovesNotice()
    {
        if (noMovesNotice is not { ActiveSelf: true } notice || movesPlaces is not { } places) return;
        var screen = Engine.Screen;
        float scale = places.Canvas.ComputeScaleFactor(screen.Width, screen.Height);
        float canvasWidth = screen.Width / scale;
        // The step back stands beside undo when a position that could still be cleared is known.
        string[] names = NoMovesButtons
            .Where(name => name is "ButtonNoMovesUndo" or "ButtonNoMovesReplay" || notice.FindChild(name) is { ActiveSelf: true }).ToArray();
        var bar = NoMovesBar.Arrange(canvasWidth, names.Length);
        // A column of buttons down a side that reaches the bar's height keeps the bar off it.
        float side = SideRoom(bar.Size.Y * scale, scale);
        if (side > 0f) bar = NoMovesBar.Arrange(canvasWidth, names.Length, side);
        var top = new Vector2(0.5f, 1f);
        notice.Rect!.Set(top, top, top, new Vector2(0f, -NoMovesBar.Top), bar.Size);
        var align = bar.OneRow ? TextAlignment.Left : TextAlignment.Center;
        Place(notice.FindChild("NoMovesTitle"), bar.Title, align);
        Place(notice.FindChild("NoMovesMessage"), bar.Message, align);
        for (int i = 0; i < names.Length; i++)
        {
            var button = notice.FindChild(names[i]);
            if (button?.Rect is not { } rect) continue;
            // Laid out at full size, then drawn smaller as a whole where the window is narrow.
            var middle = new Vector2(0.5f, 0.5f);
            rect.Set(middle, middle, middle, bar.Buttons[i].Center, NoMovesBar.Pill);
            button.LocalScale = new Vector3(bar.ButtonScale, bar.ButtonScale, 1f);
        }
    }

    /// <summary>
    /// The room, in layout units from either edge, that the screen's buttons take between the
    /// bar's top and a bar <paramref name="heightPx"/> high; none when no button reaches there.
    /// </summary>
    float SideRoom(float heightPx, float scale)
    {
        var screen = Engine.Screen;
        float top = screen.Height - NoMovesBar.Top * scale, bottom = top - heightPx;
        float room = 0f;
        foreach (var rect in boardKeepClear)
        {
            if (!rect.Element.ActiveInHierarchy || rect.Element == noMovesNotice) continue;
            var r = rect.ScreenRect;
            if (r.YMax <= bottom || r.Y >= top) continue;
            float fromEdge = r.Center.X > screen.Width / 2f ? screen.Width - r.X : r.XMax;
            room = MathF.Max(room, fromEdge / scale + NoMovesBar.Gap);
        }
        return room;
    }

    /// <summary>The screen below the notice, where the board is fitted while the notice is up; none while it is not.</summary>
    RectF? NoMovesRoom()
    {
        if (noMovesNotice is not { ActiveSelf: true } notice) return null;
        var bar = notice.Rect!.ScreenRect;
        return new RectF(0f, 0f, Engine.Screen.Width, MathF.Max(1f, bar.Y));
    }

    /// <summary>Sets a line of the notice to <paramref name="area"/>, given about the notice's centre.</summary>
    static void Place(Element? piece, RectF area, TextAlignment align)
    {
        if (piece?.Rect is not { } rect) return;
        var middle = new Vector2(0.5f, 0.5f);
        rect.Set(middle, middle, middle, area.Center, new Vector2(area.Width, area.Height));
        if (piece.GetComponent<TextLabel>() is { } label) label.Alignment = align;
    }

    void HideNoMoves()
    {
        mode.HideNoMoves();
        if (noMovesNotice is not { ActiveSelf: true }) return;
        noMovesNotice.SetActive(false);
        // The room the notice took goes back to the board.
        CameraAutoSize();
    }

    /// <summary>Escape on the notice: it goes, and stays away until the board changes.</summary>
    void DismissNoMoves()
    {
        HideNoMoves();
        mode.DismissNoMoves();
    }

    /// <summary>The shuffle of the notice: it goes, and the shuffle does what the button does.</summary>
    public void OnNoMovesShuffle()
    {
        if (Frozen || shuffling || Dealing) return;
        HideNoMoves();
        OnShuffle();
    }
}
