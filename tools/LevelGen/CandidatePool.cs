namespace Zenqua.LevelGen;

/// <summary>
/// Random boards of every number of distinct values, scored and deduplicated by puzzle.
/// Sampling runs in fixed chunks, each with its own derived seed, so the pool is the same on any
/// number of cores.
/// </summary>
public sealed class CandidatePool
{
    const int ChunkSize = 20_000;

    readonly int[] starts;

    /// <summary>Every board, grouped by number of distinct values in ascending order.</summary>
    public Candidate[] All { get; }

    CandidatePool(Candidate[] all, int[] starts)
    {
        All = all;
        this.starts = starts;
    }

    /// <summary>Positions in <see cref="All"/> of the boards with the given number of distinct values.</summary>
    public Range OfDistinct(int distinct) => starts[distinct]..starts[distinct + 1];

    /// <param name="samplesPerDistinct">Boards drawn for each number of distinct values 2 to 8.</param>
    public static CandidatePool Build(ulong seed, int samplesPerDistinct)
    {
        var chunksPerDistinct = (samplesPerDistinct + ChunkSize - 1) / ChunkSize;
        var jobs = new List<(int Distinct, int Chunk)>();
        for (var d = 2; d <= Board.Values; d++)
        {
            for (var c = 0; c < chunksPerDistinct; c++) jobs.Add((d, c));
        }

        var results = new List<Candidate>[jobs.Count];
        Parallel.For(0, jobs.Count, j =>
        {
            var (d, c) = jobs[j];
            results[j] = SampleChunk(new SplitMix(SplitMix.Derive(seed, d, c)), d, ChunkSize);
        });

        // Dedup per number of distinct values (the key holds the multiset, so keys never meet across d).
        var perDistinct = new List<Candidate>[Board.Values + 1];
        Parallel.For(2, Board.Values + 1, d =>
        {
            var seen = new HashSet<long>();
            var list = new List<Candidate>();
            for (var j = 0; j < jobs.Count; j++)
            {
                if (jobs[j].Distinct != d) continue;
                foreach (var cand in results[j])
                {
                    if (seen.Add(cand.Key)) list.Add(cand);
                }
            }
            perDistinct[d] = list;
        });

        var all = new List<Candidate>();
        var starts = new int[Board.Values + 2];
        for (var d = 0; d <= Board.Values; d++)
        {
            starts[d] = all.Count;
            if (perDistinct[d] is { } list) all.AddRange(list);
        }
        starts[Board.Values + 1] = all.Count;
        return new CandidatePool([.. all], starts);
    }

    /// <summary>
    /// Boards with exactly <paramref name="distinct"/> values: a random choice of values, each put on one
    /// random cell, the other cells filled from the chosen values. Keeps only boards that can be
    /// shuffled away from their targets and where at most one arrangement in nine solves.
    /// </summary>
    static List<Candidate> SampleChunk(SplitMix rng, int distinct, int count)
    {
        var list = new List<Candidate>(count);
        Span<int> values = stackalloc int[Board.Values];
        Span<int> order = stackalloc int[Board.Cells];
        Span<int> cells = stackalloc int[Board.Cells];
        for (var s = 0; s < count; s++)
        {
            for (var i = 0; i < Board.Values; i++) values[i] = i;
            Shuffle(rng, values);
            for (var i = 0; i < Board.Cells; i++) order[i] = i;
            Shuffle(rng, order);
            for (var k = 0; k < Board.Cells; k++)
            {
                cells[order[k]] = k < distinct ? values[k] : values[rng.Next(distinct)];
            }
            var cand = Candidate.Of(Board.Encode(cells));
            if (cand.Arrangements < cand.Permutations && cand.Permutations >= 9L * cand.Arrangements)
            {
                list.Add(cand);
            }
        }
        return list;
    }

    static void Shuffle(SplitMix rng, Span<int> items)
    {
        for (var i = items.Length - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
