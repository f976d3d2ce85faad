/*
 * Decodes and solves the three fixed level tables in its constructor, then hands the facts to the
 * tests, whole through Sets or cut into hundreds through Blocks.
 */
using Zenqua.Core;

namespace Zenqua.Tests.Core;

/// <summary>The facts of all 1,500 fixed levels, worked out once for the whole test class.</summary>
public sealed class LevelTablesFixture
{
    public IReadOnlyDictionary<string, LevelFacts[]> Sets { get; }

    public LevelTablesFixture()
    {
        var tables = new Dictionary<string, int[]>
        {
            ["Easy"] = Resources.EasyLevels,
            ["TopHard"] = Resources.HardLevels,
            ["HardNoDelta"] = Resources.HardcoreLevels,
        };
        var sets = new Dictionary<string, LevelFacts[]>();
        foreach (var (name, codes) in tables)
        {
            var facts = new LevelFacts[codes.Length];
            // Each index writes only its own slot, so the parallel runs need no lock and the table
            // order is kept.
            Parallel.For(0, codes.Length, i => facts[i] = LevelFacts.Of(codes[i]));
            sets[name] = facts;
        }
        Sets = sets;
    }

    public LevelFacts[][] Blocks(string set) => Sets[set].Chunk(100).ToArray();
}
