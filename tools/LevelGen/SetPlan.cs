namespace Zenqua.LevelGen;

/// <summary>The design of one 500-level set: five block plans, the fixed levels and the figures to verify.</summary>
public sealed record SetPlan(
    string Name,
    string TableName,
    int Stream,
    IReadOnlyList<BlockPlan> Blocks,
    IReadOnlyDictionary<int, int> FixedLevels,
    SetTargets Targets)
{
    public const int BlockSize = 100;
    public const int Levels = 500;
}
