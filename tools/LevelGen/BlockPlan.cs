namespace Zenqua.LevelGen;

/// <summary>
/// One block of 100 levels: how many boards of each kind (rows) and how many in each band of
/// arrangement counts (bands). Both lists add up to 100, fixed levels included.
/// </summary>
public sealed record BlockPlan(IReadOnlyList<RowGroup> Rows, IReadOnlyList<CountBand> Bands)
{
    public void Validate(string where)
    {
        var rows = Rows.Sum(r => r.Quota);
        var bands = Bands.Sum(b => b.Quota);
        if (rows != SetPlan.BlockSize || bands != SetPlan.BlockSize)
        {
            throw new InvalidOperationException($"{where}: rows add up to {rows} and bands to {bands}, not {SetPlan.BlockSize}");
        }
    }
}
