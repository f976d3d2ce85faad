/*
 * Tests the encodings of the fields in a message link: integers and texts become base64 of a seed
 * byte followed by bytes that depend on it. SeedRandom fixes that byte, so round trips can be run
 * for each seed from 0 to 254. Further tests cover empty, missing and malformed input, where texts
 * answer null and integers 0, then the plain base64 and escaping helpers, and the fixed values of
 * TextHash.
 */
using System.Text;
using Zenqua.Formats;
using Zenqua.Messages;
using Zenqua.Platform;

namespace Zenqua.Tests.Messages;

/// <summary>Always draws the same value: the seed of every encoding.</summary>
sealed class SeedRandom(int seed) : IRandomSource
{
    /// <summary>
    /// The bounds are ignored, so the value given is the seed whatever range is asked for.
    /// </summary>
    public int Range(int lo, int hi) => seed;
    public float Value() => 0;
}

public sealed class MessageEncodingTests
{
    /// <summary>
    /// Zero, both signs, the border between one byte and two, and both ends of the int range.
    /// </summary>
    static readonly int[] Values = [0, 1, -1, 7, 255, 256, 74031752, 9253969, int.MaxValue, int.MinValue, 0x12345678];

    [Fact]
    public void Integers_encode_to_eight_characters_and_back_for_every_seed()
    {
        for (int seed = 0; seed < 255; seed++)
        {
            foreach (int v in Values)
            {
                string e = MessageEncoding.XEncode(v, new SeedRandom(seed));
                // One seed byte and four value bytes make 5 bytes, which base64 writes as 8
                // characters with a single "=" at the end.
                Assert.Equal(8, e.Length);
                Assert.EndsWith("=", e, StringComparison.Ordinal);
                // The seed stands unchanged in the first byte, where the decoder can read it.
                Assert.Equal(seed, Convert.FromBase64String(e)[0]);
                Assert.Equal(v, MessageEncoding.XDecode(e));
            }
        }
    }

    [Fact]
    public void Texts_encode_and_back_for_every_seed_including_characters_beyond_ascii()
    {
        string[] texts = ["Meet me at the old oak at noon", "Grüße aus Köln, ça va ?", "日本語のメッセージ", "مرحبا", "🧩 puzzle 🔑", "\n\t", "x"];
        for (int seed = 0; seed < 255; seed++)
        {
            foreach (var t in texts)
                Assert.Equal(t, MessageEncoding.XDecodeString(MessageEncoding.XEncode(t.ToCharArray(), new SeedRandom(seed))));
        }
    }

    [Fact]
    public void The_seed_changes_the_bytes_but_not_the_text()
    {
        var a = MessageEncoding.XEncode("same words".ToCharArray(), new SeedRandom(3));
        var b = MessageEncoding.XEncode("same words".ToCharArray(), new SeedRandom(200));
        Assert.NotEqual(a, b);
        Assert.Equal(MessageEncoding.XDecodeString(a), MessageEncoding.XDecodeString(b));
    }

    [Fact]
    public void The_empty_text_is_the_seed_byte_alone_and_missing_inputs_stay_missing()
    {
        Assert.Equal(Convert.ToBase64String([42]), MessageEncoding.XEncode(Array.Empty<char>(), new SeedRandom(42)));
        Assert.Equal("", MessageEncoding.XDecodeString(Convert.ToBase64String([42])));
        // The casts choose the overload, which a bare null would leave ambiguous.
        Assert.Null(MessageEncoding.XEncode((byte[]?)null, new SeedRandom(1)));
        Assert.Null(MessageEncoding.XEncode((char[]?)null, new SeedRandom(1)));
        Assert.Null(MessageEncoding.XDecodeString(null));
        Assert.Equal(0, MessageEncoding.XDecode(null));
    }

    [Theory]
    [InlineData("AAAAAAA=", true)]        // 5 bytes
    [InlineData("AAAA", true)]            // 3 bytes: not an integer, decodes to 0
    [InlineData("AAAAAAAAAAAA", true)]    // 9 bytes
    [InlineData("AAA", false)]            // not a multiple of 4
    [InlineData("AA AAAA=", false)]       // white space the runtime would skip
    [InlineData("AAAA\nAA=", false)]
    [InlineData("AA-_AAA=", false)]       // the URL-safe alphabet is not ours
    [InlineData("A=AAAAA=", false)]       // padding inside
    [InlineData("%2BAAAAA", false)]
    public void Integer_fields_that_are_not_base64_are_told_apart_from_other_lengths(string text, bool base64)
    {
        // The result tells only whether the text is base64. "AAAA" is, so it answers true, but its
        // 3 bytes are no integer and the value stays 0.
        Assert.Equal(base64, MessageEncoding.TryXDecode(text, out int value));
        if (text != "AAAAAAA=") Assert.Equal(0, value);
        Assert.Equal(0, MessageEncoding.XDecode(text));
    }

    [Fact]
    public void Text_fields_that_are_not_base64_or_not_utf8_are_missing()
    {
        Assert.Null(MessageEncoding.XDecodeString(""));            // no seed byte
        // The runtime's own decoder would skip this space; here it makes the field missing.
        Assert.Null(MessageEncoding.XDecodeString("QUJD RA=="));
        // Seed 0 leaves the bytes as they are: 0xC3 alone is a cut UTF-8 sequence.
        Assert.Null(MessageEncoding.XDecodeString(Convert.ToBase64String([0, 0xC3])));
        // The bytes 0xFF and 0xFE occur nowhere in UTF-8.
        Assert.Null(MessageEncoding.XDecodeString(Convert.ToBase64String([0, 0xFF, 0xFE])));
        Assert.Equal("é", MessageEncoding.XDecodeString(Convert.ToBase64String([0, 0xC3, 0xA9])));
    }

    [Fact]
    public void The_plain_helpers()
    {
        // These helpers add no seed byte: "é" is the two bytes C3 A9 and nothing else.
        Assert.Equal("w6k=", MessageEncoding.Base64Encode("é"));
        Assert.Equal("w6k=", MessageEncoding.Base64Encode("é".ToCharArray()));
        Assert.Equal("AQI=", MessageEncoding.Base64Encode([1, 2]));
        Assert.Equal("é", MessageEncoding.Base64Decode("w6k="));
        // Without its padding the text is not a multiple of 4 long, so it is refused.
        Assert.Null(MessageEncoding.Base64Decode("w6"));
        Assert.Equal("{ 1, 20, 255 }", MessageEncoding.PrintBytes([1, 20, 255]));
        Assert.Equal("{  }", MessageEncoding.PrintBytes([]));
        // A space becomes %20 and not "+", and "é" is escaped as its two UTF-8 bytes.
        Assert.Equal("a%20b%2Bc%26d%3D%C3%A9", MessageEncoding.EscapeURL("a b+c&d=é"));
    }

    /// <summary>
    /// The values are constants, so the hash must be the same in every run, unlike
    /// string.GetHashCode.
    /// </summary>
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]
    [InlineData("ab", 1093630535)]
    [InlineData("Zenqua", 750374932)]
    [InlineData("AAAA/+==", -828177642)]
    [InlineData("x\0yz", 372029398)] // stops at the first unit of value 0
    public void The_text_hash_has_fixed_values(string text, int hash) => Assert.Equal(hash, TextHash.Compute(text));

    /// <summary>
    /// The Latin-1 string has the two units 1 and 0, the high and low bytes of U+0100, so a hash
    /// working on bytes could confuse the two texts.
    /// </summary>
    [Fact]
    public void The_text_hash_reads_utf16_units()
    {
        // One unit above 255 is hashed whole, not as bytes.
        Assert.NotEqual(TextHash.Compute("\u0100"), TextHash.Compute(Encoding.Latin1.GetString([0x01, 0x00])));
    }
}
