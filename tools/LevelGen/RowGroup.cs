namespace Zenqua.LevelGen;

/// <summary>A kind of board a block asks for (by distinct values and one trait), and how many of them.</summary>
public sealed record RowGroup(string Name, int DistinctValues, int Quota, Func<Candidate, bool> Matches)
{
    public static RowGroup Distinct(int distinct, int quota) =>
        new($"d{distinct}", distinct, quota, c => c.Distinct == distinct);

    /// <summary>Boards on which one value fills six or more cells (filled) or none does.</summary>
    public static RowGroup Filled(int distinct, bool filled, int quota) =>
        new($"d{distinct}{(filled ? "+fill6" : "")}", distinct, quota, c => c.Distinct == distinct && c.Largest >= 6 == filled);

    public static RowGroup Seven(int distinct, bool hasSeven, int quota) =>
        new($"d{distinct}{(hasSeven ? "" : "-no7")}", distinct, quota, c => c.Distinct == distinct && c.HasSeven == hasSeven);
}
