/*
 * Tests the 40-byte stats report and its Base64 text, as written by StatsReport and read back by
 * TryRead and TryReadBase64. Bytes 0 to 3 hold the nonce, 4 and 5 the check value, 6 the flags, 7
 * to 31 the achievement bits, 32 to 35 the player id and 36 to 39 the completed count. The check
 * is taken over the plain bytes from 6 on, which are then masked with the nonce. Report makes
 * well-formed input, also for the server tests, while Craft writes the fields by hand.
 */
using Zenqua.Formats;

namespace Zenqua.Server.Tests;

public class StatsReportTests
{
    /// <summary>
    /// Values are taken as given, without a range check, so callers can also build reports that the
    /// reader must refuse. The nonce has a fixed default; a test that sends several reports should
    /// pass different ones.
    /// </summary>
    internal static StatsReport Report(uint playerId, int completed, bool first = false, uint nonce = 0x1234_5678,
        params int[] achievements)
    {
        var report = new StatsReport { Nonce = nonce, First = first, PlayerId = playerId, Completed = completed };
        foreach (int k in achievements)
        {
            report.Achievements.Set(k, true);
        }
        return report;
    }

    /// <summary>40 wire bytes from plain field bytes, with a correct check value and mask.</summary>
    static byte[] Craft(uint nonce, byte flags, int completed, uint playerId = 7)
    {
        byte[] wire = new byte[StatsReport.Size];
        BitConverter.TryWriteBytes(wire.AsSpan(0), nonce);
        wire[6] = flags;
        BitConverter.TryWriteBytes(wire.AsSpan(32), playerId);
        BitConverter.TryWriteBytes(wire.AsSpan(36), completed);
        BitConverter.TryWriteBytes(wire.AsSpan(4), StatsReport.ComputeCheck(wire.AsSpan(6)));
        StatsReport.Mask(wire.AsSpan(6), nonce);
        return wire;
    }

    /// <summary>
    /// Covers the ends of the ranges: id 0 and the largest id, no levels and the most allowed, no
    /// achievements and all 200, and nonce halves of 0 and 0xFFFE.
    /// </summary>
    public static TheoryData<uint, int, bool, uint, int[]> Reports => new()
    {
        { 0u, 0, true, 0u, [] },
        { uint.MaxValue, StatsReport.MaxCompleted, false, 0xFFFE_FFFEu, [0, 1, 199] },
        { 0xDEADBEEFu, 1234, false, 0x0001_FFFEu, Enumerable.Range(0, 200).ToArray() },
        { 42u, 7, true, 0xABCD_0123u, [5, 64, 100, 198] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_report_survives_bytes_and_base64(uint id, int completed, bool first, uint nonce, int[] achievements)
    {
        StatsReport sent = Report(id, completed, first, nonce, achievements);
        string text = sent.ToBase64();
        Assert.Equal(StatsReport.Base64Length, text.Length);
        // 40 bytes are 13 groups of three and one byte over, which gives 14 * 4 = 56 characters,
        // the last two being "=".
        Assert.EndsWith("==", text);

        Assert.Equal(ReportError.None, StatsReport.TryReadBase64(text, out StatsReport received));
        Assert.Equal(nonce, received.Nonce);
        Assert.Equal(first, received.First);
        Assert.Equal(id, received.PlayerId);
        Assert.Equal(completed, received.Completed);
        for (int k = 0; k < AchievementBits.Count; k++)
        {
            Assert.Equal(achievements.Contains(k), received.Achievements.Get(k));
        }

        // The buffer is 4 characters longer than needed, so the test also shows that written gives
        // the true length.
        Span<char> chars = stackalloc char[60];
        Assert.True(sent.TryFormatBase64(chars, out int written));
        Assert.Equal(text, chars[..written].ToString());
    }

    [Fact]
    public void The_plain_layout_puts_flags_bits_id_and_count_at_their_offsets_and_the_mask_hides_them()
    {
        byte[] wire = new byte[StatsReport.Size];
        Report(0x0A0B0C0D, 0x01020304, first: true, nonce: 0x5A5A_A5A5, 0, 1, 199).WriteTo(wire);
        Assert.Equal(new byte[] { 0xA5, 0xA5, 0x5A, 0x5A }, wire[..4]);

        byte[] plain = (byte[])wire.Clone();
        // Masking twice with the same nonce restores the plain bytes, so the same call hides and
        // reveals them.
        StatsReport.Mask(plain.AsSpan(6), 0x5A5A_A5A5);
        Assert.NotEqual(plain[6..], wire[6..]);
        Assert.Equal(128, plain[6]);
        // Achievement k is bit k % 8 of byte 7 + k / 8: 0 and 1 give 1 + 2 = 3 in byte 7, and 199
        // gives bit 7, or 128, in byte 31.
        Assert.Equal(3, plain[7]);
        Assert.Equal(128, plain[31]);
        Assert.All(plain[8..31], b => Assert.Equal(0, b));
        Assert.Equal(new byte[] { 0x0D, 0x0C, 0x0B, 0x0A, 0x04, 0x03, 0x02, 0x01 }, plain[32..]);
        // The check value itself is not masked, so it can be read straight from the wire bytes.
        Assert.Equal(StatsReport.ComputeCheck(plain.AsSpan(6)), BitConverter.ToUInt16(wire, 4));
    }

    [Fact]
    public void Every_single_bit_flipped_after_the_nonce_is_caught()
    {
        byte[] wire = new byte[StatsReport.Size];
        Report(99, 500, nonce: 0x7777_1111, achievements: [3, 150]).WriteTo(wire);
        // Starts at the check value. Flips in the flags or the count must also give CheckMismatch,
        // not a range error, so the check has to be verified before the fields are judged.
        for (int i = 4; i < StatsReport.Size; i++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                byte[] forged = (byte[])wire.Clone();
                forged[i] ^= (byte)(1 << bit);
                Assert.Equal(ReportError.CheckMismatch, StatsReport.TryRead(forged, out _));
            }
        }
    }

    /// <summary>
    /// The only flag allowed is the top bit, so 0x81 fails for its low bit. A nonce fails if either
    /// 16-bit half is 0xFFFF; the last case holds the largest values that pass.
    /// </summary>
    [Theory]
    [InlineData(0u, (byte)0x01, 5, ReportError.FlagsOutOfRange)]
    [InlineData(0u, (byte)0x81, 5, ReportError.FlagsOutOfRange)]
    [InlineData(0u, (byte)0, -1, ReportError.CompletedOutOfRange)]
    [InlineData(0u, (byte)0, StatsReport.MaxCompleted + 1, ReportError.CompletedOutOfRange)]
    [InlineData(0x0000_FFFFu, (byte)0, 5, ReportError.NonceOutOfRange)]
    [InlineData(0xFFFF_0000u, (byte)0, 5, ReportError.NonceOutOfRange)]
    [InlineData(0xFFFE_FFFEu, (byte)0x80, StatsReport.MaxCompleted, ReportError.None)]
    public void Fields_out_of_range_are_refused_even_with_a_correct_check(uint nonce, byte flags, int completed,
        ReportError expected)
    {
        byte[] wire = Craft(nonce, flags, completed);
        Assert.Equal(expected, StatsReport.TryRead(wire, out _));
        Assert.Equal(expected, StatsReport.TryReadBase64(Convert.ToBase64String(wire), out _));
    }

    [Theory]
    [InlineData(0, ReportError.WrongLength)]
    [InlineData(39, ReportError.WrongLength)]
    [InlineData(41, ReportError.WrongLength)]
    public void Byte_counts_other_than_40_are_refused(int length, ReportError expected) =>
        Assert.Equal(expected, StatsReport.TryRead(new byte[length], out _));

    [Fact]
    public void Only_the_canonical_base64_text_is_taken()
    {
        string good = Report(1, 2).ToBase64();
        Assert.Equal(ReportError.None, StatsReport.TryReadBase64(good, out _));
        // These have 0, 55, 57, 52 and 60 characters, and length is judged before content.
        string[] wrongLength = ["", good[..55], good + "=", Convert.ToBase64String(new byte[39]), Convert.ToBase64String(new byte[43])];
        foreach (string text in wrongLength)
        {
            Assert.Equal(ReportError.WrongLength, StatsReport.TryReadBase64(text, out _));
        }
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
        // Character 53 carries 2 bits of the last byte and 4 unused zero bits. Its index is
        // therefore a multiple of 16, at most 48, so the next letter exists and sets an unused
        // bit. The text would decode to the same 40 bytes but must be refused, so that one report
        // has one text.
        char unusedBitsSet = alphabet[alphabet.IndexOf(good[53], StringComparison.Ordinal) + 1];
        string[] notBase64 =
        [
            good[..10] + " " + good[11..],
            "*" + good[1..],
            good[..54] + "A=",
            good[..53] + unusedBitsSet + "==",
            good[..20] + "-_" + good[22..],
            Convert.ToBase64String(new byte[41]), // 56 characters too, but with one "="
        ];
        foreach (string text in notBase64)
        {
            Assert.Equal(ReportError.NotBase64, StatsReport.TryReadBase64(text, out _));
        }
    }

    /// <summary>
    /// The first draw fills the low half and the second the high half, so (1, 2) gives 0x0002_0001.
    /// The limit of 65534 matches the reader, which refuses a half of 0xFFFF.
    /// </summary>
    [Fact]
    public void Nonces_come_from_two_draws_below_65535()
    {
        Assert.Equal(0xFFFE_FFFEu, StatsReport.MakeNonce(65534, 65534));
        Assert.Equal(0x0002_0001u, StatsReport.MakeNonce(1, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => StatsReport.MakeNonce(65535, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => StatsReport.MakeNonce(0, -1));
    }
}
