using LanternPairs.Board;

namespace LanternPairs.Play;

/// <summary>What a touch on a place of the board did.</summary>
internal abstract record Touched
{
    Touched() { }

    /// <summary>The free tile on <paramref name="Place"/> is selected now.</summary>
    public sealed record Selected(int Place) : Touched;

    /// <summary>The selected tile was touched again and is let go.</summary>
    public sealed record Deselected(int Place) : Touched;

    /// <summary>
    /// The tile on <paramref name="Place"/> cannot go: it is blocked, or no partner for the
    /// selection. <paramref name="Dropped"/> is the selection that was let go with it, if any;
    /// a blocked tile leaves the selection standing.
    /// </summary>
    public sealed record Refused(int Place, int? Dropped) : Touched;

    /// <summary>The pair on <paramref name="A"/> (selected first) and <paramref name="B"/> left the board.</summary>
    public sealed record Took(int A, int B) : Touched;
}

/// <summary>The kinds of change the session reports: a board laid out, and the four steps of play.</summary>
internal enum StepKind
{
    Deal,
    Take,
    Undo,
    Redo,
    Shuffle,
}

/// <summary>
/// One change of the session; <paramref name="Step"/> is the history's step it made, undid or
/// redid, when there is one. <paramref name="Again"/> marks a later draw of a shuffle already
/// reported: a shuffle may draw, then put a better draw in its place.
/// </summary>
internal readonly record struct SessionStep(StepKind Kind, PlayStep? Step, bool Again = false);

/// <summary>What the board says when a pair lands in the box.</summary>
internal enum Landing
{
    /// <summary>Tiles are left to play.</summary>
    Playing,

    /// <summary>The board is empty: the game is won.</summary>
    Cleared,

    /// <summary>Two tiles are left of which one covers the other: they can never be taken, and the game ends.</summary>
    Stuck,
}

/// <summary>
/// One game as the rules see it, with no view: the tile on every place of the layout (its home,
/// layer and face), which places are still on the board and which were taken, the selection,
/// the take rule and the history with undo and redo. Places are the layout file's indices, as
/// <see cref="Tile.place"/> and <see cref="PlayStep"/> name them. Every change raises
/// <see cref="Stepped"/> once; views and listeners follow from there. Whether the game is over
/// is decided here, when the view reports that a pair has landed: the pair is off the board the
/// moment it is taken, but the game ends only once the player has seen it arrive.
/// </summary>
internal sealed class PlaySession
{
    TilePlace[] places = [];
    readonly List<int> board = [];
    readonly HashSet<int> taken = [];

    /// <summary>The deal on the board: layout, number and day, for whatever records the game.</summary>
    public DealId? Id { get; set; }

    /// <summary>The takes and shuffles of this game.</summary>
    public PlayHistory History { get; private set; } = new();

    /// <summary>The selected place, waiting for its partner.</summary>
    public int? Selected { get; private set; }

    /// <summary>True when the last landing found the board cleared, or down to two stacked tiles, and nothing was undone since.</summary>
    public bool IsOver { get; private set; }

    /// <summary>Told of each tile a touch finds not free, in the order the rule judges them (the game logs why).</summary>
    public Action<Openness>? Closed { get; set; }

    /// <summary>Raised once for every deal, take, undo, redo and shuffle, after the board has changed.</summary>
    public event Action<SessionStep>? Stepped;

    /// <summary>Raised by <see cref="NoteHint"/>: every kind of hint the player asks for goes through it.</summary>
    public event Action? Hinted;

    /// <summary>The faces before the shuffle last reported; the same list handed over again is the same shuffle.</summary>
    IReadOnlyList<string>? shuffleBefore;

    /// <summary>The places still on the board, higher layers first and, within a layer, in place order.</summary>
    public IReadOnlyList<int> Board => board;

    /// <summary>The board as the rules read it, in the order of <see cref="Board"/>.</summary>
    public IReadOnlyList<TilePlace> BoardPlaces => new PlacesView(this);

    /// <summary>The home, layer and face of <paramref name="place"/>, on the board or taken.</summary>
    public TilePlace this[int place] => places[place];

    /// <summary>
    /// Lays a game out: <paramref name="tiles"/> are the places on the board with what lies on
    /// them. A kept game brings the pairs it had taken (they leave the board as taken, with no
    /// step) and the history it had, ready for undo and redo.
    /// </summary>
    public void Deal(IEnumerable<(int Place, TilePlace At)> tiles, IEnumerable<(int A, int B)>? takenPairs = null, PlayHistory? history = null)
    {
        var laid = tiles.ToList();
        int count = laid.Count == 0 ? 0 : laid.Max(t => t.Place) + 1;
        places = new TilePlace[count];
        Array.Fill(places, new TilePlace(default, 0, ""));
        board.Clear();
        taken.Clear();
        foreach (var (place, at) in laid)
        {
            places[place] = at;
            board.Add(place);
        }
        SortBoard();
        foreach (var (a, b) in takenPairs ?? [])
        {
            if (!board.Contains(a) || !board.Contains(b)) continue;
            LeaveBoard(a, b);
        }
        History = history ?? new PlayHistory();
        Selected = null;
        IsOver = false;
        shuffleBefore = null;
        Stepped?.Invoke(new SessionStep(StepKind.Deal, null));
    }

    /// <summary>The player asked for a hint, of any kind; the board does not change (a hint that finds no pair shuffles, a step of its own).</summary>
    public void NoteHint() => Hinted?.Invoke();

    /// <summary>Selects <paramref name="place"/> as it is, unjudged, or lets the selection go for none.</summary>
    public void Select(int? place) => Selected = place;

    /// <summary>
    /// A touch on the tile of <paramref name="place"/>: a free tile is selected, or paired with
    /// the selection (<see cref="PairWith"/>); a blocked one is refused and the selection stays.
    /// </summary>
    public Touched Touch(int place)
    {
        bool open = Judge(place);
        if (Selected != null) return open ? PairWith(place) : new Touched.Refused(place, null);
        if (!open) return new Touched.Refused(place, null);
        Selected = place;
        return new Touched.Selected(place);
    }

    /// <summary>
    /// The take rule, for a touch on <paramref name="place"/> while another tile is selected:
    /// the selected tile again lets it go; a free partner by the pair rule takes both; anything
    /// else lets the selection go. Both tiles are judged: the selection may date from before a
    /// change of the board.
    /// </summary>
    public Touched PairWith(int place)
    {
        if (Selected is not int selected) return Touch(place);
        if (place == selected)
        {
            Selected = null;
            return new Touched.Deselected(place);
        }
        if (Judge(place) && Judge(selected) && BoardRules.IsPair(places[selected].Face, places[place].Face))
        {
            LeaveBoard(selected, place);
            Selected = null;
            History.Record(new PlayStep.Take(selected, place));
            Stepped?.Invoke(new SessionStep(StepKind.Take, History.Steps[History.Cursor - 1]));
            return new Touched.Took(selected, place);
        }
        Selected = null;
        return new Touched.Refused(place, selected);
    }

    /// <summary>Steps back over the last step done and reverses it on the board; none when there is none.</summary>
    public PlayStep? Undo()
    {
        var step = History.Undo();
        if (step == null) return null;
        Selected = null;
        IsOver = false;
        if (step is PlayStep.Take take) ComeBack(take.PlaceA, take.PlaceB);
        else if (step is PlayStep.Shuffle shuffle) Arrange(shuffle.FacesBefore);
        Stepped?.Invoke(new SessionStep(StepKind.Undo, step));
        return step;
    }

    /// <summary>Plays the next step undone again on the board; none when there is none.</summary>
    public PlayStep? Redo()
    {
        var step = History.Redo();
        if (step == null) return null;
        Selected = null;
        if (step is PlayStep.Take take)
        {
            if (board.Contains(take.PlaceA) && board.Contains(take.PlaceB)) LeaveBoard(take.PlaceA, take.PlaceB);
        }
        else if (step is PlayStep.Shuffle shuffle)
        {
            Arrange(shuffle.FacesAfter);
        }
        Stepped?.Invoke(new SessionStep(StepKind.Redo, step));
        return step;
    }

    /// <summary>The home, layer and face of every place of the layout, on the board or taken, as a copy.</summary>
    public TilePlace[] Places() => (TilePlace[])places.Clone();

    /// <summary>The face of every place of the layout: those on the board and those taken.</summary>
    public string[] FacesByPlace() => places.Select(p => p.Face).ToArray();

    /// <summary>
    /// The board has been dealt anew in place: <paramref name="facesAfter"/> gives every place's
    /// face now. The shuffle is noted in the history against <paramref name="facesBefore"/>, the
    /// faces when it began, in place of <paramref name="replacing"/>, the order the same shuffle
    /// noted before (a shuffle first draws, then may find a better draw off the frame). A shuffle
    /// that ends where it began notes nothing. Answers the step now noted for this shuffle. Each
    /// draw of one shuffle hands over the same <paramref name="facesBefore"/> list: the second and
    /// later are reported as the same shuffle again.
    /// </summary>
    public PlayStep.Shuffle? Shuffled(IReadOnlyList<string> facesAfter, IReadOnlyList<string> facesBefore, PlayStep.Shuffle? replacing)
    {
        foreach (int place in board)
            if (place < facesAfter.Count) places[place] = places[place] with { Face = facesAfter[place] };
        var noted = NoteShuffle(facesAfter, facesBefore, replacing);
        bool again = ReferenceEquals(facesBefore, shuffleBefore);
        shuffleBefore = facesBefore;
        Stepped?.Invoke(new SessionStep(StepKind.Shuffle, noted, again));
        return noted;
    }

    PlayStep.Shuffle? NoteShuffle(IReadOnlyList<string> after, IReadOnlyList<string> before, PlayStep.Shuffle? replacing)
    {
        if (replacing != null && History.CanUndo && ReferenceEquals(History.Steps[History.Cursor - 1], replacing)) History.Undo();
        else if (replacing != null) return replacing;
        if (before.SequenceEqual(after)) return null;
        var step = new PlayStep.Shuffle(before.ToArray(), after.ToArray());
        History.Record(step);
        return step;
    }

    /// <summary>
    /// The view says a taken pair has landed in the box. Then, and only then, the board is
    /// judged: empty, or two tiles of which one covers the other, ends the game.
    /// </summary>
    public Landing Landed()
    {
        var landing = Judge();
        IsOver = landing != Landing.Playing;
        return landing;
    }

    Landing Judge()
    {
        if (board.Count == 0) return Landing.Cleared;
        if (board.Count != 2) return Landing.Playing;
        var all = BoardPlaces;
        return BoardRules.IsOpenAbove(all[0], all) && BoardRules.IsOpenAbove(all[1], all) ? Landing.Playing : Landing.Stuck;
    }

    /// <summary>The last pair taken and not given back, as the box shows it: none, or its two places.</summary>
    public IReadOnlyList<int> Boxed()
    {
        var last = History.Steps.Take(History.Cursor).OfType<PlayStep.Take>().LastOrDefault();
        if (last == null) return [];
        return new[] { last.PlaceA, last.PlaceB }.Where(taken.Contains).ToArray();
    }

    bool Judge(int place)
    {
        // A place already taken is no tile to touch, however open it lies: the touch came from a
        // view that has just left the board (a keyboard frame or a tap that a take overtook).
        if (!board.Contains(place)) return false;
        var judged = BoardRules.Judge(places[place], BoardPlaces);
        if (judged != Openness.Open) Closed?.Invoke(judged);
        return judged == Openness.Open;
    }

    void LeaveBoard(int a, int b)
    {
        board.Remove(a);
        board.Remove(b);
        taken.Add(a);
        taken.Add(b);
    }

    void ComeBack(int a, int b)
    {
        if (!taken.Contains(a) || !taken.Contains(b)) return;
        taken.Remove(a);
        taken.Remove(b);
        board.Add(a);
        board.Add(b);
        SortBoard();
    }

    /// <summary>
    /// Gives each place on the board the face <paramref name="faces"/> names for it. Tiles of one
    /// face are alike, so only the faces on the board may be handed out: a list that does not
    /// fit this board changes nothing.
    /// </summary>
    void Arrange(IReadOnlyList<string> faces)
    {
        var pool = board.GroupBy(p => places[p].Face).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        foreach (int place in board)
        {
            string face = place < faces.Count ? faces[place] : "";
            if (!pool.TryGetValue(face, out int left) || left == 0) return;
            pool[face] = left - 1;
        }
        foreach (int place in board) places[place] = places[place] with { Face = faces[place] };
    }

    /// <summary>The board's order: by layer, top first, and within a layer by place, as the loader lays it out.</summary>
    void SortBoard() => board.Sort((a, b) => places[b].Layer != places[a].Layer ? places[b].Layer.CompareTo(places[a].Layer) : a.CompareTo(b));

    sealed class PlacesView(PlaySession session) : IReadOnlyList<TilePlace>
    {
        public TilePlace this[int index] => session.places[session.board[index]];

        public int Count => session.board.Count;

        public IEnumerator<TilePlace> GetEnumerator()
        {
            foreach (int place in session.board) yield return session.places[place];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
