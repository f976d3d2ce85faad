namespace Zenqua.Core;

/// <summary>
/// The swaps of the current level, for taking them back and doing them again. It listens to the model:
/// every swap is recorded (dropping what could be redone), a new level or a reshuffle forgets everything.
/// Taking a swap back is itself a swap through the model, so the board, the sounds and every rule that
/// counts swaps or time see it as any other.
/// </summary>
public sealed class SwapHistory
{
    readonly Logic logic;
    readonly List<(int A, int B)> done = [];
    readonly List<(int A, int B)> undone = [];
    bool replaying;

    public SwapHistory(Logic logic)
    {
        this.logic = logic;
        logic.Swapped += Record;
        logic.Generated += Clear;
        logic.TutorialLevelGenerated += _ => Clear();
        logic.Shuffled += Clear;
    }

    public int UndoCount => done.Count;
    public int RedoCount => undone.Count;

    public void Clear()
    {
        done.Clear();
        undone.Clear();
    }

    void Record(int a, int b)
    {
        if (replaying || a == b) return;
        done.Add((a, b));
        undone.Clear();
    }

    /// <summary>Swaps back the last swap; false when there is none.</summary>
    public bool Undo() => Move(done, undone);

    /// <summary>Swaps again the last swap taken back; false when there is none.</summary>
    public bool Redo() => Move(undone, done);

    bool Move(List<(int A, int B)> from, List<(int A, int B)> to)
    {
        if (from.Count == 0) return false;
        var swap = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(swap);
        replaying = true;
        try { logic.RequestSwitch(swap.A, swap.B); }
        finally { replaying = false; }
        return true;
    }
}
