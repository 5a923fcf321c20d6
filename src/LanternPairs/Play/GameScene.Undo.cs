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
/// Undo and redo: every take and shuffle goes into <see cref="history"/>; undo sends the last
/// pair back out of the box to its places or gives back the order before a shuffle, redo plays
/// the step again. The buttons rest while anything moves the board, so a step is never undone
/// halfway through its own animation.
/// </summary>
public partial class GameScene
{
    /// <summary>The takes and shuffles of this game; a kept game writes its steps and cursor.</summary>
    internal PlayHistory history = new();

    /// <summary>Every tile taken and not given back, by its place.</summary>
    readonly Dictionary<int, Tile> takenByPlace = new();

    /// <summary>How a taken tile's view stood on the board, so an undo can put it back as it was.</summary>
    readonly record struct BoardLook(Element? Parent, Sprite? Sprite, int Order, Vector3 Scale);

    readonly Dictionary<Tile, BoardLook> boardLooks = new();

    /// <summary>The flights into the box and back out of it that may still run.</summary>
    readonly List<TaskHandle> flights = new();

    /// <summary>The buttons, when the scene has them.</summary>
    internal Button? undoButton, redoButton, noMovesUndoButton;

    /// <summary>How long a tile takes to fly from the box back home.</summary>
    internal const float ReturnFlight = 0.45f;

    bool Flying
    {
        get
        {
            flights.RemoveAll(f => f.IsDone);
            return flights.Count > 0;
        }
    }

    /// <summary>Whether the board stands still and belongs to the player: no flight, shuffle or deal-in, no pause, no finish.</summary>
    internal bool BoardAtRest => !Frozen && !pause && !finish && !shuffling && !Dealing && !Flying;

    internal bool CanUndo => history.CanUndo && BoardAtRest;

    internal bool CanRedo => history.CanRedo && BoardAtRest;

    public void OnUndo()
    {
        if (!CanUndo) return;
        var step = history.Undo()!;
        LetGoOfSelection();
        if (step is PlayStep.Take take) GiveBack(take);
        else if (step is PlayStep.Shuffle shuffle) Arrange(shuffle.FacesBefore);
    }

    public void OnRedo()
    {
        if (!CanRedo) return;
        var step = history.Redo()!;
        LetGoOfSelection();
        if (step is PlayStep.Take take)
        {
            var a = tiles.Find(t => t.place == take.PlaceA);
            var b = tiles.Find(t => t.place == take.PlaceB);
            if (a != null && b != null) TakePair(a, b);
        }
        else if (step is PlayStep.Shuffle shuffle)
        {
            Arrange(shuffle.FacesAfter);
        }
    }

    void LetGoOfSelection()
    {
        if (first != null) Tint(first, Color4.White);
        first = null;
        EndHint();
    }

    // ---- takes ----------------------------------------------------------------------------------

    /// <summary>Notes how a pair about to fly stood on the board; each take, the player's or a redo's, comes by here.</summary>
    void KeepForUndo(Tile a, Tile b)
    {
        foreach (var tile in new[] { a, b })
        {
            var renderer = tile.view.GetComponent<SpriteRenderer>();
            boardLooks[tile] = new BoardLook(tile.view.Parent, renderer?.Sprite, renderer?.SortingOrder ?? 0, tile.view.LocalScale);
            takenByPlace[tile.place] = tile;
        }
    }

    /// <summary>Puts the pair of an undone take back on the board and flies it home from the box.</summary>
    void GiveBack(PlayStep.Take take)
    {
        if (!takenByPlace.Remove(take.PlaceA, out var a) || !takenByPlace.Remove(take.PlaceB, out var b)) return;
        EventManager.Sound("shuh");
        collected_tiles.Remove(a);
        collected_tiles.Remove(b);
        tiles.Add(a);
        tiles.Add(b);
        SortBoard();
        FillBox();
        flights.Add(StartTask(FlyHome(a)));
        flights.Add(StartTask(FlyHome(b)));
        HideNoMoves();
    }

    /// <summary>The board's order: by layer, top first, and within a layer by place, as the loader lays it out.</summary>
    void SortBoard()
    {
        var sorted = tiles.OrderBy(t => t, Comparer<Tile>.Create(CompareByLayer)).ThenBy(t => t.place).ToList();
        tiles.Clear();
        tiles.AddRange(sorted);
    }

    IEnumerator<Wait> FlyHome(Tile tile)
    {
        var look = boardLooks[tile];
        if (tile.view.IsDestroyed) tile.view = RemakeView(look, boxPoint1.Position);
        var view = tile.view;
        view.SetParent(look.Parent, worldPositionStays: true);
        view.LocalScale = look.Scale;
        // Over the board while it flies, as on the way out.
        SetOrder(view, 10000);
        yield return Wait.For(StartTask(UIHelpers.Owned.MoveTo(view, tile.normal_position, ReturnFlight)));
        SetOrder(view, look.Order);
        yield return Wait.For(StartTask(Fogging()));
    }

    Element RemakeView(BoardLook look, Vector3 at)
    {
        var view = Engine.Resources.LoadTemplate(TilePrefab.Path)!.Instantiate(Engine, at);
        var renderer = view.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Sprite = look.Sprite;
        return view;
    }

    /// <summary>
    /// The box shows the last pair taken. A pair given back leaves it, so the one before comes
    /// back into it, made anew: the box let its views go when the next pair landed.
    /// </summary>
    void FillBox()
    {
        var shown = new List<Tile>();
        var done = history.Steps.Take(history.Cursor).OfType<PlayStep.Take>().TakeLast(1);
        foreach (var take in done)
            foreach (int place in new[] { take.PlaceA, take.PlaceB })
                if (takenByPlace.TryGetValue(place, out var tile)) shown.Add(tile);
        for (int i = 0; i < shown.Count; i++)
        {
            var tile = shown[i];
            if (!tile.view.IsDestroyed) continue;
            var point = i % 2 == 0 ? boxPoint1 : boxPoint2;
            tile.view = RemakeView(boardLooks[tile], point.Position);
            tile.view.SetParent(box, worldPositionStays: true);
            tile.view.LocalScale = new Vector3(BoxedScale, BoxedScale, BoxedScale);
            SetOrder(tile.view, i % 2 == 0 ? BoxOrder + 2 : BoxOrder + 1);
        }
        collected_tiles.Clear();
        collected_tiles.AddRange(shown);
    }

    /// <summary>Takes its flights, so the buttons rest until the pair lands.</summary>
    void NoteFlights(TaskHandle a, TaskHandle b)
    {
        flights.Add(a);
        flights.Add(b);
    }

    // ---- shuffles -------------------------------------------------------------------------------

    /// <summary>The face of every place of the layout: those on the board and those taken.</summary>
    internal string[] FacesByPlace()
    {
        int count = 0;
        foreach (var tile in tiles) count = Math.Max(count, tile.place + 1);
        foreach (var place in takenByPlace.Keys) count = Math.Max(count, place + 1);
        var faces = new string[count];
        Array.Fill(faces, "");
        foreach (var tile in tiles) faces[tile.place] = tile.type;
        foreach (var (place, tile) in takenByPlace) faces[place] = tile.type;
        return faces;
    }

    /// <summary>
    /// Notes the order a shuffle has just settled on, taking the place of the order the same
    /// shuffle noted before (a shuffle first draws, then may find a better draw off the frame).
    /// </summary>
    PlayStep.Shuffle? NoteShuffle(string[] before, PlayStep.Shuffle? noted)
    {
        var after = FacesByPlace();
        if (noted != null && history.CanUndo && ReferenceEquals(history.Steps[history.Cursor - 1], noted)) history.Undo();
        else if (noted != null) return noted;
        if (before.SequenceEqual(after)) return null;
        var step = new PlayStep.Shuffle(before, after);
        history.Record(step);
        return step;
    }

    /// <summary>
    /// Deals the tiles on the board so that each place shows the face <paramref name="faces"/>
    /// gives it, and glides them there as a shuffle does. Tiles of one face are alike, so any of
    /// them will do for a place.
    /// </summary>
    void Arrange(IReadOnlyList<string> faces)
    {
        var spots = tiles.Select(t => (t.place, t.layer, t.normal_position, Order: t.view.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0)).ToList();
        var byFace = tiles.GroupBy(t => t.type).ToDictionary(g => g.Key, g => new Queue<Tile>(g));
        var placed = new List<Tile>();
        foreach (var spot in spots)
        {
            string face = spot.place < faces.Count ? faces[spot.place] : "";
            if (!byFace.TryGetValue(face, out var pool) || pool.Count == 0) continue;
            var tile = pool.Dequeue();
            tile.place = spot.place;
            tile.layer = spot.layer;
            tile.normal_position = spot.normal_position;
            SetOrder(tile.view, spot.Order);
            placed.Add(tile);
        }
        // A history that does not fit this board moves nothing.
        if (placed.Count != tiles.Count) return;
        SortBoard();
        boardChanges++;
        HideNoMoves();
        StartTask(ShuffleKey, GlideArranged());
    }

    IEnumerator<Wait> GlideArranged()
    {
        float longest = GlideHome(d => Math.Clamp(0.9f - d / 20f, 0.3f, 0.6f));
        yield return Wait.Seconds(longest + 0.05f);
        yield return Wait.For(StartTask(Fogging()));
    }

    // ---- what the screen shows ------------------------------------------------------------------

    /// <summary>Dims the buttons that would do nothing now, and shows or hides the notice of a board without moves.</summary>
    void ShowUndoState()
    {
        Enable(undoButton, CanUndo);
        Enable(redoButton, CanRedo);
        Enable(noMovesUndoButton, CanUndo);
        if (noMovesNotice == null || movesLabel == null) return;
        if (movesLeft > 0 || tiles.Count == 0) HideNoMoves();
        else if (BoardAtRest && !noMovesNotice.ActiveSelf) ShowNoMovesNotice(ShuffleHelps());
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
        SetLabel("NoMovesTitle", Strings.Get("no_moves"));
        SetLabel("NoMovesMessage", Strings.Get(shuffleHelps ? "no_moves_stuck" : "no_moves_hint"));
        SetLabel("NoMovesUndoLabel", Strings.Get("action_undo"));
        SetLabel("NoMovesShuffleLabel", Strings.Get("action_shuffle"));
        SetLabel("NoMovesReplayLabel", Strings.Get("action_new_deal"));
        // Looked for under the notice: a search of the scene passes over a button set aside.
        noMovesNotice.FindChild("ButtonNoMovesShuffle")?.SetActive(shuffleHelps);
        PlaceNoMovesButtons(shuffleHelps);
    }

    /// <summary>From one button of the notice to the next.</summary>
    internal const float NoMovesButtonStep = 232f;

    /// <summary>Three buttons side by side, or two with the gap of the missing one closed.</summary>
    void PlaceNoMovesButtons(bool three)
    {
        float[] xs = three ? [-NoMovesButtonStep, 0f, NoMovesButtonStep] : [-NoMovesButtonStep / 2f, NoMovesButtonStep / 2f];
        string[] names = three ? ["ButtonNoMovesUndo", "ButtonNoMovesShuffle", "ButtonNoMovesReplay"] : ["ButtonNoMovesUndo", "ButtonNoMovesReplay"];
        for (int i = 0; i < names.Length; i++)
        {
            var rect = noMovesNotice!.FindChild(names[i])?.Rect;
            if (rect != null) rect.AnchoredPosition = new Vector2(xs[i], rect.AnchoredPosition.Y);
        }
    }

    void HideNoMoves()
    {
        if (noMovesNotice is { ActiveSelf: true }) noMovesNotice.SetActive(false);
    }

    /// <summary>The shuffle of the notice: it goes, and the shuffle does what the button does.</summary>
    public void OnNoMovesShuffle()
    {
        if (Frozen || shuffling || Dealing) return;
        HideNoMoves();
        OnShuffle();
    }
}
