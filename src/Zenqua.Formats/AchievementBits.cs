using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zenqua.Formats;

/// <summary>
/// One completion bit per achievement, as the report carries them: achievement k is bit (k mod 8) of byte
/// k div 8. A value type of 25 bytes, so a report needs no array.
/// </summary>
[InlineArray(ByteCount)]
public struct AchievementBits
{
    /// <summary>Number of achievements.</summary>
    public const int Count = 200;

    /// <summary>Bytes the bits take.</summary>
    public const int ByteCount = Count / 8;

    byte element;

    /// <summary>Whether achievement <paramref name="k"/> is completed.</summary>
    public readonly bool Get(int k)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(k);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(k, Count);
        return (AsReadOnlySpan()[k >> 3] & (1 << (k & 7))) != 0;
    }

    /// <summary>Marks achievement <paramref name="k"/> completed or not.</summary>
    public void Set(int k, bool completed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(k);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(k, Count);
        ref byte b = ref AsSpan()[k >> 3];
        b = completed ? (byte)(b | (1 << (k & 7))) : (byte)(b & ~(1 << (k & 7)));
    }

    /// <summary>The 25 bytes, writable.</summary>
    [UnscopedRef]
    public Span<byte> AsSpan() => MemoryMarshal.CreateSpan(ref element, ByteCount);

    /// <summary>The 25 bytes.</summary>
    [UnscopedRef]
    public readonly ReadOnlySpan<byte> AsReadOnlySpan() =>
        MemoryMarshal.CreateReadOnlySpan(in element, ByteCount);
}
