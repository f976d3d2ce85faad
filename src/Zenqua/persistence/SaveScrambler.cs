using System.Buffers.Binary;
using System.Numerics;

namespace Zenqua.Persistence;

/// <summary>
/// The save file's envelope: a seed byte, a 32-bit checksum of the plain payload (little-endian), then
/// the payload XORed with a key stream that starts at seed × <see cref="KeyMultiplier"/> and grows by
/// the seed every byte. Seed 0 leaves the payload plain.
/// </summary>
static class SaveScrambler
{
    public const int HeaderSize = 5;
    /// <summary>Multiplier of the first key byte (taken modulo 256).</summary>
    public const int KeyMultiplier = 29;
    /// <summary>
    /// Checksum multiplier. Being odd, every power of it is odd, so any change of a single payload byte
    /// always changes the checksum.
    /// </summary>
    public const uint ChecksumMultiplier = 0x9E3779B1;

    /// <summary>Fills the header of a whole file (header room + plain payload) and scrambles the payload.</summary>
    public static void Seal(Span<byte> file, byte seed)
    {
        var payload = file[HeaderSize..];
        uint sum = Checksum(payload);
        Scramble(payload, seed);
        file[0] = seed;
        BinaryPrimitives.WriteUInt32LittleEndian(file.Slice(1, 4), sum);
    }

    /// <summary>Descrambles the payload in place; true when its checksum matches the header.</summary>
    public static bool Open(Span<byte> file)
    {
        if (file.Length < HeaderSize) return false;
        var payload = file[HeaderSize..];
        Scramble(payload, file[0]);
        return Checksum(payload) == BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(1, 4));
    }

    /// <summary>
    /// XOR with the key stream; its own inverse. The key of byte i is seed × (M + i) mod 256, so the
    /// stream repeats every 256 bytes: one block of it is built and laid over the payload block by block.
    /// </summary>
    public static void Scramble(Span<byte> payload, byte seed)
    {
        if (seed == 0) return;
        Span<byte> block = stackalloc byte[256];
        byte key = (byte)(seed * KeyMultiplier);
        for (int i = 0; i < block.Length; i++)
        {
            block[i] = key;
            key = (byte)(key + seed);
        }
        while (payload.Length >= block.Length)
        {
            Xor(payload[..block.Length], block);
            payload = payload[block.Length..];
        }
        Xor(payload, block[..payload.Length]);
    }

    static void Xor(Span<byte> target, ReadOnlySpan<byte> key)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i + Vector<byte>.Count <= target.Length; i += Vector<byte>.Count)
            {
                var v = new Vector<byte>(target[i..]) ^ new Vector<byte>(key[i..]);
                v.CopyTo(target[i..]);
            }
        }
        for (; i < target.Length; i++) target[i] ^= key[i];
    }

    /// <summary>
    /// sum := sum × K + b over the bytes, modulo 2^32. Four bytes are folded at a time with the powers
    /// of K (sum × K⁴ + b0 × K³ + b1 × K² + b2 × K + b3), which is the same value with a shorter chain
    /// of dependent multiplications.
    /// </summary>
    public static uint Checksum(ReadOnlySpan<byte> plain)
    {
        const uint K = ChecksumMultiplier;
        const uint K2 = unchecked(K * K), K3 = unchecked(K2 * K), K4 = unchecked(K3 * K);
        uint sum = 0;
        int i = 0;
        unchecked
        {
            for (; i + 4 <= plain.Length; i += 4)
                sum = sum * K4 + plain[i] * K3 + plain[i + 1] * K2 + plain[i + 2] * K + plain[i + 3];
            for (; i < plain.Length; i++) sum = sum * K + plain[i];
        }
        return sum;
    }
}
