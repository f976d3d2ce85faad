/*
 * Keeps one category's marks and its hash ring, which NewsFeed.ReconcileNews fills, overwriting
 * the oldest hash once the ring is full.
 */
namespace Zenqua.Persistence;

public sealed partial class Persistent
{
    /// <summary>Progress of one news category: solved marks and the ring of headline hashes seen.</summary>
    public sealed class News
    {
        public byte[] Masks = null!;
        public int[] Hashes = null!;
        /// <summary>
        /// The next slot to write; after the last slot it wraps to 0.
        /// </summary>
        public int HashesPos;

        internal static News New() { var n = new News(); n.Alloc(); return n; }

        public void Alloc()
        {
            Masks = new byte[NewsMaskBytes];
            Hashes = new int[NewsHashes];
            HashesPos = 0;
        }

        public void AllocIfNull()
        {
            // One missing array discards the other too and restarts the ring at 0.
            if (Masks == null || Hashes == null) Alloc();
        }

        public bool Equal(News other) =>
            HashesPos == other.HashesPos && SameArrays(Masks, other.Masks) && SameArrays(Hashes, other.Hashes);

        public News Clone() => new() { Masks = (byte[])Masks?.Clone()!, Hashes = (int[])Hashes?.Clone()!, HashesPos = HashesPos };
    }

    /// <summary>
    /// Two nulls are equal, but null and an empty array are not.
    /// </summary>
    internal static bool SameArrays<T>(T[]? a, T[]? b) where T : IEquatable<T> =>
        a == null || b == null ? a == b : a.AsSpan().SequenceEqual(b);
}
