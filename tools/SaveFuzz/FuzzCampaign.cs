using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Zenqua.Core;
using Zenqua.Persistence;

namespace Zenqua.SaveFuzz;

/// <summary>
/// Feeds damaged and foreign files to the save reader: most through <see cref="Persistent.Decode"/> in
/// memory, some through the data folder and <see cref="Persistent.Load"/>. Every file must load either
/// whole (a record the game can use, which saves and loads back unchanged) or as the record in hand,
/// untouched; no exception may escape.
/// </summary>
public sealed class FuzzCampaign
{
    public enum Kind
    {
        RandomBytes,
        RandomPayloadWithChecksum,
        FlippedBits,
        FlippedByte,
        Truncated,
        Extended,
        MutatedPayloadWithChecksum,
        Oversized,
    }

    public sealed class Result
    {
        public int Files;
        public int LoadedWhole;
        public int LoadedNew;
        /// <summary>Files written to the data folder and loaded from there; the others were decoded in memory.</summary>
        public int ThroughDisk;
        public readonly int[] FilesByKind = new int[Enum.GetValues<Kind>().Length];
        public readonly int[] WholeByKind = new int[Enum.GetValues<Kind>().Length];
        public readonly List<string> Failures = [];

        public override string ToString()
        {
            var lines = new List<string> { $"files {Files} ({ThroughDisk} through the disk), loaded whole {LoadedWhole}, loaded as new record {LoadedNew}, failures {Failures.Count}" };
            foreach (var kind in Enum.GetValues<Kind>())
                lines.Add($"  {kind,-28} files {FilesByKind[(int)kind],9}  whole {WholeByKind[(int)kind],9}");
            lines.AddRange(Failures.Take(20).Select(f => "  FAIL " + f));
            return string.Join(System.Environment.NewLine, lines);
        }
    }

    readonly string directory;
    readonly Random rng;
    readonly FixedClock clock = new();
    readonly List<byte[]> bases = [];
    readonly Persistent sentinel;

    public FuzzCampaign(string directory, int seed)
    {
        this.directory = directory;
        Directory.CreateDirectory(directory);
        rng = new Random(seed);
        Persistent.Reset(clock, new SeededRandom(seed), directory);

        // Real saves to mutate: a fresh record, full records (one in plain), and a nearly empty one.
        bases.Add(SaveOf(new Persistent(), 17));
        bases.Add(SaveOf(SampleRecords.Full(seed), 101));
        bases.Add(SaveOf(SampleRecords.Full(seed + 1, textLength: 8), 0));
        var sparse = new Persistent { messages = null!, newsLevels = null!, NewsRecords = { [0] = null! } };
        bases.Add(SaveOf(sparse, 200));

        sentinel = new Persistent { highScore = 424242 };
        Persistent.Repair(sentinel);
    }

    /// <summary>A whole file as <see cref="Persistent.Save"/> writes it, with the given seed.</summary>
    static byte[] SaveOf(Persistent record, byte seed)
    {
        var serializer = new PersistentSerializer();
        serializer.Serialize(record, SaveScrambler.HeaderSize);
        var file = serializer.Writer.Written.ToArray();
        SaveScrambler.Seal(file, seed);
        return file;
    }

    /// <summary>
    /// Loads <paramref name="count"/> files. Most go through <see cref="Persistent.Decode"/> in memory; every
    /// <paramref name="diskEvery"/>-th is written to the data folder and goes through <see cref="Persistent.Load"/>.
    /// </summary>
    public Result Run(int count, int diskEvery = 100, Action<Result>? progress = null)
    {
        var result = new Result();
        string path = Path.Combine(directory, Persistent.FileName);
        for (int i = 0; i < count; i++)
        {
            var (kind, file) = Make();
            result.Files++;
            result.FilesByKind[(int)kind]++;
            Persistent? loaded;
            if (diskEvery > 0 && i % diskEvery == 0)
            {
                result.ThroughDisk++;
                File.WriteAllBytes(path, file);
                Persistent.Data = sentinel;
                try
                {
                    Persistent.Load();
                }
                catch (Exception e)
                {
                    result.Failures.Add($"#{i} {kind}: {e.GetType().Name} escaped Load: {e.Message}");
                    continue;
                }
                loaded = ReferenceEquals(Persistent.Data, sentinel) ? null : Persistent.Data;
                if (loaded == null && sentinel.highScore != 424242) result.Failures.Add($"#{i} {kind}: the record in hand was changed");
            }
            else
            {
                try
                {
                    loaded = Persistent.Decode(file);
                }
                catch (Exception e)
                {
                    result.Failures.Add($"#{i} {kind}: {e.GetType().Name} escaped Decode: {e.Message}");
                    continue;
                }
                if (loaded != null) Persistent.Repair(loaded); // as Load does with a record it takes
            }
            if (loaded == null)
            {
                result.LoadedNew++;
            }
            else
            {
                result.LoadedWhole++;
                result.WholeByKind[(int)kind]++;
                if (kind is Kind.FlippedByte or Kind.Truncated or Kind.Extended)
                    result.Failures.Add($"#{i} {kind}: a damaged file passed its checksum");
                string? problem = Check(loaded);
                if (problem != null) result.Failures.Add($"#{i} {kind}: {problem}");
            }
            if (progress != null && (i + 1) % 100_000 == 0) progress(result);
        }
        return result;
    }

    /// <summary>What the game relies on in a loaded record, and that it survives a save and load unchanged.</summary>
    static string? Check(Persistent p)
    {
        if (p.EasyLevelMasks.Length < Persistent.MaskBytes || p.HardLevelMasks.Length < Persistent.MaskBytes
            || p.HardcoreLevelMasks.Length < Persistent.MaskBytes || p.DailyLevelMasks.Length < Persistent.DailyMaskBytes)
        {
            return "short level bitset";
        }

        for (var c = NewsCategory.World; c < NewsCategory.Count; c++)
        {
            var n = p.GetNews(c);
            if (n == null || n.Masks.Length < 4 || n.Hashes.Length < Logic.NbrNewsHashes || n.HashesPos is < 0 or >= Logic.NbrNewsHashes)
                return "news record " + c + " unusable";
        }
        if (p.messages.Length < Persistent.MessageSlots || p.messages.Any(m => m == null || m.text == null || m.from == null))
            return "inbox unusable";
        if (p.dailyLevels.Length < Logic.NbrDailyLevels || p.newsLevels.Length < 256 || p.messagesHistory == null || p.reservedText == null)
            return "seeds or history missing";
        if (p.lang < 0 || p.lang >= LangID.COUNT) return "edition out of range";

        var back = Persistent.Decode(SaveOf(p, 0));
        if (back == null) return "resave does not load";
        Persistent.Repair(back);
        return RecordDiff.Describe(p, back) is string d ? "resave differs: " + d : null;
    }

    (Kind, byte[]) Make()
    {
        int roll = rng.Next(100);
        byte[] source = bases[rng.Next(bases.Count)];
        if (roll < 10) return (Kind.RandomBytes, RandomBytes(RandomLength()));
        if (roll < 18)
        {
            var file = RandomBytes(RandomLength() + SaveScrambler.HeaderSize);
            if (rng.Next(2) == 0 && file.Length >= 22) WritePlausibleStart(file.AsSpan(SaveScrambler.HeaderSize));
            SaveScrambler.Seal(file, (byte)rng.Next(255));
            return (Kind.RandomPayloadWithChecksum, file);
        }
        if (roll < 30)
        {
            var file = (byte[])source.Clone();
            int flips = 1 + rng.Next(16);
            for (int f = 0; f < flips; f++) file[rng.Next(file.Length)] ^= (byte)(1 << rng.Next(8));
            return (Kind.FlippedBits, file);
        }
        if (roll < 38)
        {
            // One byte after the seed changed: the checksum must always catch it.
            var file = (byte[])source.Clone();
            file[1 + rng.Next(file.Length - 1)] ^= (byte)(1 + rng.Next(255));
            return (Kind.FlippedByte, file);
        }
        if (roll < 46) return (Kind.Truncated, source[..rng.Next(source.Length)]);
        if (roll < 54)
        {
            var tail = RandomBytes(1 + rng.Next(64));
            return (Kind.Extended, [.. source, .. tail]);
        }
        if (roll < 99) return (Kind.MutatedPayloadWithChecksum, MutatePayload(source));
        if (rng.Next(100) == 0)
        {
            var huge = new byte[(4 << 20) + 1 + rng.Next(100)];
            source.CopyTo(huge, 0);
            return (Kind.Oversized, huge);
        }
        return (Kind.MutatedPayloadWithChecksum, MutatePayload(source));
    }

    /// <summary>Descrambles a real save, damages its payload, and seals it again so it passes the checksum.</summary>
    byte[] MutatePayload(byte[] source)
    {
        var file = (byte[])source.Clone();
        SaveScrambler.Open(file);
        var payload = new List<byte>(file.AsSpan(SaveScrambler.HeaderSize).ToArray());
        int edits = 1 + (rng.Next(4) == 0 ? rng.Next(12) : 0);
        for (int e = 0; e < edits && payload.Count > 0; e++)
        {
            int at = rng.Next(payload.Count);
            switch (rng.Next(8))
            {
                case 0: payload[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: payload[at] = (byte)rng.Next(256); break;
                case 2: payload[at] = (byte)(rng.Next(2) == 0 ? 0xFF : rng.Next(16)); break; // record tags, lengths
                case 3: payload.RemoveRange(at, Math.Min(payload.Count - at, 1 + rng.Next(16))); break;
                case 4: payload.InsertRange(at, RandomBytes(1 + rng.Next(16))); break;
                case 5:
                    int len = Math.Min(payload.Count - at, 1 + rng.Next(64));
                    payload.InsertRange(rng.Next(payload.Count), payload.GetRange(at, len));
                    break;
                case 6: payload.RemoveRange(at, payload.Count - at); break;
                default:
                    // A 32-bit field (id, length, count) set to an extreme.
                    int[] extremes = [0, -1, 1, int.MaxValue, int.MinValue, 256, 257, 0x7FFF_FFF0];
                    if (at + 4 <= payload.Count)
                        BinaryPrimitives.WriteInt32LittleEndian(CollectionsMarshal.AsSpan(payload).Slice(at, 4), extremes[rng.Next(extremes.Length)]);
                    break;
            }
        }
        var mutated = new byte[SaveScrambler.HeaderSize + payload.Count];
        payload.CopyTo(mutated, SaveScrambler.HeaderSize);
        SaveScrambler.Seal(mutated, (byte)rng.Next(255));
        return mutated;
    }

    /// <summary>The fixed first record of a payload, so random bytes after it reach deeper into the decoder.</summary>
    static void WritePlausibleStart(Span<byte> payload)
    {
        byte[] header = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0];
        header.CopyTo(payload);
    }

    int RandomLength() => rng.Next(4) switch
    {
        0 => rng.Next(8),
        1 => rng.Next(64),
        _ => rng.Next(4096),
    };

    byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        rng.NextBytes(bytes);
        return bytes;
    }
}
