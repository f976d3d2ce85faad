using System.Buffers.Binary;

namespace Zenqua.Formats;

/// <summary>
/// The 40-byte statistics report the game sends at most once an hour. Little-endian layout:
/// 0 nonce (4), 4 check value (2), 6 flags (1), 7 achievement bits (25), 32 player id (4), 36 completed levels (4).
/// The check value is computed over bytes 6–39, which are then masked with the nonce; bytes 0–5 travel as they are.
/// </summary>
public struct StatsReport
{
    /// <summary>Bytes on the wire.</summary>
    public const int Size = 40;

    /// <summary>Characters of the Base64 text: always 56, ending in "==".</summary>
    public const int Base64Length = 56;

    /// <summary>Largest completed-level count the leaderboard's 28-bit score field holds.</summary>
    public const int MaxCompleted = 0x0FFFFFFF;

    /// <summary>The flag byte's value on the first report of a save record.</summary>
    public const byte FirstReportFlag = 0x80;

    const int BodyOffset = 6;
    const int BodySize = Size - BodyOffset;

    /// <summary>Random per report; each 16-bit half lies in 0…65534.</summary>
    public uint Nonce;

    /// <summary>Set on the first report of a save record.</summary>
    public bool First;

    /// <summary>Which achievements are completed.</summary>
    public AchievementBits Achievements;

    /// <summary>The sender's player id.</summary>
    public uint PlayerId;

    /// <summary>The sender's number of completed levels.</summary>
    public int Completed;

    /// <summary>The nonce from two draws, each in 0 (inclusive) to 65535 (exclusive).</summary>
    public static uint MakeNonce(int low, int high)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(low);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(low, 0xFFFF);
        ArgumentOutOfRangeException.ThrowIfNegative(high);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(high, 0xFFFF);
        return (uint)low | ((uint)high << 16);
    }

    /// <summary>Writes the 40 masked bytes as they are sent.</summary>
    public readonly void WriteTo(Span<byte> destination)
    {
        if (destination.Length < Size)
        {
            throw new ArgumentException("A report needs 40 bytes.", nameof(destination));
        }
        Span<byte> wire = destination[..Size];
        BinaryPrimitives.WriteUInt32LittleEndian(wire, Nonce);
        wire[6] = First ? FirstReportFlag : (byte)0;
        Achievements.AsReadOnlySpan().CopyTo(wire[7..]);
        BinaryPrimitives.WriteUInt32LittleEndian(wire[32..], PlayerId);
        BinaryPrimitives.WriteInt32LittleEndian(wire[36..], Completed);
        BinaryPrimitives.WriteUInt16LittleEndian(wire[4..], ComputeCheck(wire[BodyOffset..]));
        Mask(wire[BodyOffset..], Nonce);
    }

    /// <summary>Writes the Base64 text of the report (56 characters) that follows "x-stats=".</summary>
    public readonly bool TryFormatBase64(Span<char> destination, out int charsWritten)
    {
        Span<byte> wire = stackalloc byte[Size];
        WriteTo(wire);
        return Convert.TryToBase64Chars(wire, destination, out charsWritten);
    }

    /// <summary>The Base64 text of the report.</summary>
    public readonly string ToBase64()
    {
        Span<byte> wire = stackalloc byte[Size];
        WriteTo(wire);
        return Convert.ToBase64String(wire);
    }

    /// <summary>Unmasks and checks 40 received bytes.</summary>
    public static ReportError TryRead(ReadOnlySpan<byte> wire, out StatsReport report)
    {
        report = default;
        if (wire.Length != Size)
        {
            return ReportError.WrongLength;
        }
        uint nonce = BinaryPrimitives.ReadUInt32LittleEndian(wire);
        if ((nonce & 0xFFFF) == 0xFFFF || (nonce >> 16) == 0xFFFF)
        {
            return ReportError.NonceOutOfRange;
        }
        Span<byte> body = stackalloc byte[BodySize];
        wire[BodyOffset..].CopyTo(body);
        Mask(body, nonce);
        if (ComputeCheck(body) != BinaryPrimitives.ReadUInt16LittleEndian(wire[4..]))
        {
            return ReportError.CheckMismatch;
        }
        byte flags = body[0];
        if ((flags & ~FirstReportFlag) != 0)
        {
            return ReportError.FlagsOutOfRange;
        }
        int completed = BinaryPrimitives.ReadInt32LittleEndian(body[30..]);
        if (completed is < 0 or > MaxCompleted)
        {
            return ReportError.CompletedOutOfRange;
        }
        report.Nonce = nonce;
        report.First = flags == FirstReportFlag;
        body.Slice(1, AchievementBits.ByteCount).CopyTo(report.Achievements.AsSpan());
        report.PlayerId = BinaryPrimitives.ReadUInt32LittleEndian(body[26..]);
        report.Completed = completed;
        return ReportError.None;
    }

    /// <summary>
    /// Decodes and checks the Base64 text of a report. Only the canonical form is taken: exactly 56 characters
    /// of the standard alphabet ending in "==", with the unused bits before the padding zero.
    /// </summary>
    public static ReportError TryReadBase64(ReadOnlySpan<char> text, out StatsReport report)
    {
        report = default;
        if (text.Length != Base64Length)
        {
            return ReportError.WrongLength;
        }
        if (text[54] != '=' || text[55] != '=' || (Base64Value(text[53]) & 0x0F) != 0)
        {
            return ReportError.NotBase64;
        }
        for (int i = 0; i < 54; i++)
        {
            if (Base64Value(text[i]) < 0)
            {
                return ReportError.NotBase64;
            }
        }
        Span<byte> wire = stackalloc byte[Size + 2];
        if (!Convert.TryFromBase64Chars(text, wire, out int written) || written != Size)
        {
            return ReportError.NotBase64;
        }
        return TryRead(wire[..Size], out report);
    }

    /// <summary>
    /// The check value over the 34 unmasked bytes: each byte shifted left by its position mod 8, folded in with
    /// exclusive-or.
    /// </summary>
    public static ushort ComputeCheck(ReadOnlySpan<byte> body)
    {
        int check = 0;
        for (int i = 0; i < body.Length; i++)
        {
            check ^= body[i] << (i & 7);
        }
        return (ushort)check;
    }

    /// <summary>
    /// Masks (or unmasks: the operation is its own inverse) the 34 bytes after the check value. Byte i is
    /// combined with the low 8 bits of the nonce shifted right by 7i mod 25, which visits every shift 0…24.
    /// </summary>
    public static void Mask(Span<byte> body, uint nonce)
    {
        for (int i = 0; i < body.Length; i++)
        {
            body[i] ^= (byte)(nonce >> (i * 7 % 25));
        }
    }

    static int Base64Value(char c) => c switch
    {
        >= 'A' and <= 'Z' => c - 'A',
        >= 'a' and <= 'z' => c - 'a' + 26,
        >= '0' and <= '9' => c - '0' + 52,
        '+' => 62,
        '/' => 63,
        _ => -1,
    };
}
