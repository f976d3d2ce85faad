namespace Zenqua.LevelGen;

/// <summary>A board with the statistics the level plans select on.</summary>
public readonly record struct Candidate(int Code, long Key, int Distinct, int Arrangements, int Permutations, int Largest, bool HasSeven)
{
    public static Candidate Of(int code) => new(
        code,
        Board.PuzzleKey(code),
        Board.DistinctValues(code),
        Board.CountArrangements(code),
        Board.Permutations(code),
        Board.LargestValueCount(code),
        Board.HasValue(code, 7));

    /// <summary>
    /// Difficulty order: a level is harder the fewer of its arrangements solve it, that is the larger
    /// permutations / arrangements. Ties go to the board with fewer distinct values first, then by code.
    /// </summary>
    public static int CompareDifficulty(Candidate a, Candidate b)
    {
        var c = ((long)a.Permutations * b.Arrangements).CompareTo((long)b.Permutations * a.Arrangements);
        if (c != 0) return c;
        c = a.Distinct.CompareTo(b.Distinct);
        return c != 0 ? c : a.Code.CompareTo(b.Code);
    }

    /// <summary>Compares only the solve ratio, for the bounds the fixed rows put on their block.</summary>
    public static int CompareRatio(Candidate a, Candidate b) =>
        ((long)a.Permutations * b.Arrangements).CompareTo((long)b.Permutations * a.Arrangements);

    public override string ToString() => $"{Code} (d={Distinct}, arrangements={Arrangements}, largest={Largest})";
}
