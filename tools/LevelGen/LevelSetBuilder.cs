namespace Zenqua.LevelGen;

/// <summary>Builds one 500-level set from its plan, block by block, drawing boards from the pool.</summary>
public static class LevelSetBuilder
{
    /// <param name="taken">Pool boards already used (fixed levels and earlier sets), by position; updated.</param>
    public static Candidate[] Build(SetPlan plan, CandidatePool pool, bool[] taken, ulong seed)
    {
        var levels = new Candidate[SetPlan.Levels];
        for (var b = 0; b < plan.Blocks.Count; b++)
        {
            var block = plan.Blocks[b];
            block.Validate($"{plan.Name} block {b + 1}");
            var start = b * SetPlan.BlockSize;
            var fixedHere = plan.FixedLevels
                .Where(f => f.Key >= start && f.Key < start + SetPlan.BlockSize)
                .Select(f => (Position: f.Key - start, Board: Candidate.Of(f.Value)))
                .ToList();

            var rowQuota = block.Rows.Select(r => r.Quota).ToArray();
            var colQuota = block.Bands.Select(c => c.Quota).ToArray();
            foreach (var (position, board) in fixedHere)
            {
                var r = RowOf(block, board);
                var c = BandOf(block, board);
                if (r < 0 || c < 0)
                {
                    throw new InvalidOperationException($"{plan.Name}: fixed level {start + position + 1} {board} fits no kind or band of its block");
                }
                rowQuota[r]--;
                colQuota[c]--;
            }

            // Fixed levels at the start of a block are its easiest, those at the end its hardest:
            // every other board of the block must sort between them.
            Candidate? easiestAllowed = null, hardestAllowed = null;
            foreach (var (position, board) in fixedHere)
            {
                if (position < SetPlan.BlockSize / 2)
                {
                    if (easiestAllowed is not { } e || Candidate.CompareRatio(board, e) > 0) easiestAllowed = board;
                }
                else if (hardestAllowed is not { } h || Candidate.CompareRatio(board, h) < 0)
                {
                    hardestAllowed = board;
                }
            }

            // Pool positions of the boards each (kind, band) cell could take.
            var buckets = new List<int>[block.Rows.Count, block.Bands.Count];
            for (var r = 0; r < block.Rows.Count; r++)
            {
                for (var c = 0; c < block.Bands.Count; c++) buckets[r, c] = [];
            }
            var all = pool.All;
            foreach (var distinct in block.Rows.Select(r => r.DistinctValues).Distinct())
            {
                var (offset, length) = pool.OfDistinct(distinct).GetOffsetAndLength(all.Length);
                for (var i = offset; i < offset + length; i++)
                {
                    if (taken[i]) continue;
                    ref readonly var cand = ref all[i];
                    if (easiestAllowed is { } lo && Candidate.CompareRatio(cand, lo) < 0) continue;
                    if (hardestAllowed is { } hi && Candidate.CompareRatio(cand, hi) > 0) continue;
                    var r = RowOf(block, cand);
                    var c = r < 0 ? -1 : BandOf(block, cand);
                    if (c >= 0) buckets[r, c].Add(i);
                }
            }

            var available = new int[block.Rows.Count, block.Bands.Count];
            for (var r = 0; r < block.Rows.Count; r++)
            {
                for (var c = 0; c < block.Bands.Count; c++) available[r, c] = buckets[r, c].Count;
            }
            int[,] take;
            try
            {
                take = Allocation.Solve(rowQuota, colQuota, available);
            }
            catch (InvalidOperationException e)
            {
                throw new InvalidOperationException($"{plan.Name} block {b + 1}: {e.Message}\n{Describe(block, available)}", e);
            }

            if (Environment.GetEnvironmentVariable("LEVELGEN_TRACE") is not null)
            {
                Console.WriteLine($"{plan.Name} block {b + 1}\n{Describe(block, available)}");
                for (var r = 0; r < block.Rows.Count; r++)
                    Console.WriteLine("   take " + string.Join(" ", Enumerable.Range(0, block.Bands.Count).Select(c => take[r, c])));
            }
            var picked = new List<Candidate>(SetPlan.BlockSize);
            for (var r = 0; r < block.Rows.Count; r++)
            {
                for (var c = 0; c < block.Bands.Count; c++)
                {
                    var rng = new SplitMix(SplitMix.Derive(seed, plan.Stream, b, r, c));
                    var bucket = buckets[r, c];
                    // Partial Fisher-Yates: a uniform draw without repeats from the cell's boards.
                    for (var k = 0; k < take[r, c]; k++)
                    {
                        var j = k + rng.Next(bucket.Count - k);
                        (bucket[k], bucket[j]) = (bucket[j], bucket[k]);
                        picked.Add(all[bucket[k]]);
                        taken[bucket[k]] = true;
                    }
                }
            }

            picked.Sort(Candidate.CompareDifficulty);
            var queue = new Queue<Candidate>(picked);
            for (var p = 0; p < SetPlan.BlockSize; p++)
            {
                var fixedAt = fixedHere.FindIndex(f => f.Position == p);
                levels[start + p] = fixedAt >= 0 ? fixedHere[fixedAt].Board : queue.Dequeue();
            }
        }
        return levels;
    }

    static int RowOf(BlockPlan block, Candidate c)
    {
        for (var r = 0; r < block.Rows.Count; r++)
        {
            if (block.Rows[r].Matches(c)) return r;
        }
        return -1;
    }

    static int BandOf(BlockPlan block, Candidate c)
    {
        for (var b = 0; b < block.Bands.Count; b++)
        {
            if (block.Bands[b].Contains(c.Arrangements)) return b;
        }
        return -1;
    }

    static string Describe(BlockPlan block, int[,] available)
    {
        var lines = new List<string> { "available: " + string.Join(" ", block.Bands.Select(b => $"{b}[{b.Quota}]")) };
        for (var r = 0; r < block.Rows.Count; r++)
        {
            var row = block.Rows[r];
            lines.Add($"  {row.Name}[{row.Quota}]: " + string.Join(" ", Enumerable.Range(0, block.Bands.Count).Select(c => available[r, c])));
        }
        return string.Join("\n", lines);
    }
}
