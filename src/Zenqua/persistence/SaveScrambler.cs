using System.Buffers.Binary;

namespace Zenqua;

/// <summary>
/// The save file's envelope: a seed byte, a 32-bit checksum of the plain payload (little-endian), then
/// the payload XORed with a key stream that starts at seed × <see cref="KeyMultiplier"/> and grows by
/// the seed every byte. Seed 0 leaves the payload plain.
/// </summary>
internal static class SaveScrambler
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
        uint sum = 0;
        byte key = (byte)(seed * KeyMultiplier);
        for (int i = 0; i < payload.Length; i++)
        {
            byte plain = payload[i];
            sum = unchecked(sum * ChecksumMultiplier + plain);
            payload[i] = (byte)(plain ^ key);
            key = (byte)(key + seed);
        }
        file[0] = seed;
        BinaryPrimitives.WriteUInt32LittleEndian(file.Slice(1, 4), sum);
    }

    /// <summary>Descrambles the payload in place; true when its checksum matches the header.</summary>
    public static bool Open(Span<byte> file)
    {
        if (file.Length < HeaderSize) return false;
        byte seed = file[0];
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(1, 4));
        var payload = file[HeaderSize..];
        uint sum = 0;
        byte key = (byte)(seed * KeyMultiplier);
        for (int i = 0; i < payload.Length; i++)
        {
            byte plain = (byte)(payload[i] ^ key);
            payload[i] = plain;
            sum = unchecked(sum * ChecksumMultiplier + plain);
            key = (byte)(key + seed);
        }
        return sum == stored;
    }

    /// <summary>XOR with the key stream; its own inverse.</summary>
    public static void Scramble(Span<byte> payload, byte seed)
    {
        byte key = (byte)(seed * KeyMultiplier);
        for (int i = 0; i < payload.Length; i++)
        {
            payload[i] ^= key;
            key = (byte)(key + seed);
        }
    }

    public static uint Checksum(ReadOnlySpan<byte> plain)
    {
        uint sum = 0;
        foreach (byte b in plain) sum = unchecked(sum * ChecksumMultiplier + b);
        return sum;
    }
}
