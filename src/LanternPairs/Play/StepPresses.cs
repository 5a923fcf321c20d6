namespace LanternPairs.Play;

/// <summary>
/// Undo and redo presses made while tiles still move, in the order they came. A step is never
/// undone halfway through its own animation, and no press is lost either: each waits here until
/// the board is at rest, then acts, one after the other.
/// </summary>
internal sealed class StepPresses
{
    readonly Queue<bool> presses = new();

    /// <summary>How far the presses waiting here move the history's cursor: −1 for each undo, +1 for each redo.</summary>
    public int CursorShift { get; private set; }

    public int Count => presses.Count;

    public void Undo()
    {
        presses.Enqueue(true);
        CursorShift--;
    }

    public void Redo()
    {
        presses.Enqueue(false);
        CursorShift++;
    }

    /// <summary>The press that comes next: true for an undo, false for a redo, none when no press waits.</summary>
    public bool? Next()
    {
        if (!presses.TryDequeue(out bool undo)) return null;
        CursorShift += undo ? 1 : -1;
        return undo;
    }

    /// <summary>Forgets every waiting press: a new deal starts a history of its own.</summary>
    public void Clear()
    {
        presses.Clear();
        CursorShift = 0;
    }
}
