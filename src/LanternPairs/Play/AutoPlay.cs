namespace LanternPairs.Play;

/// <summary>
/// The game playing the rest of the board for the player: the solver's pairs, handed out one at
/// a time at <see cref="Pace"/>, while the board is the player's to watch. A key or a click stops
/// it and the game goes on from where it stands. A game on which it has taken a pair is no
/// longer the player's own: its finish counts neither as a win nor for the best time.
/// </summary>
internal sealed class AutoPlay
{
    /// <summary>Seconds from one pair to the next: brisk, yet each pair is seen leaving on its own.</summary>
    public const float Pace = 0.32f;

    readonly Queue<(int A, int B)> pairs = new();
    float due;

    /// <summary>Pairs are still to come.</summary>
    public bool Running { get; private set; }

    /// <summary>At least one pair of this game was taken by the game itself.</summary>
    public bool TookAny { get; private set; }

    /// <summary>A kept game on which the game had taken pairs before it was left comes back as such.</summary>
    public void CarryOver(bool tookAny) => TookAny |= tookAny;

    /// <summary>Starts playing <paramref name="clearing"/> (places, in order); the first pair goes at the next chance.</summary>
    public void Start(IEnumerable<(int A, int B)> clearing)
    {
        pairs.Clear();
        foreach (var pair in clearing) pairs.Enqueue(pair);
        Running = pairs.Count > 0;
        due = 0f;
    }

    /// <summary>The player takes the board back: no pair comes after this.</summary>
    public void Stop()
    {
        pairs.Clear();
        Running = false;
    }

    /// <summary>
    /// Time has gone on by <paramref name="delta"/> seconds; <paramref name="ready"/> when the
    /// board takes a pair now. Answers the pair to take when one is due.
    /// </summary>
    public (int A, int B)? Next(float delta, bool ready)
    {
        if (!Running) return null;
        due -= delta;
        if (!ready || due > 0f) return null;
        var pair = pairs.Dequeue();
        TookAny = true;
        due = Pace;
        if (pairs.Count == 0) Running = false;
        return pair;
    }
}
