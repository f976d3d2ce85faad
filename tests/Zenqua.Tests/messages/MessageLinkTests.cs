/*
 * Tests the format of message links. MessageLink.Encode joins five fields with underscores: two
 * board codes, sender, text, and a check computed over the first four in their encoded form.
 * Decode takes a whole link and DecodeCode the bare code, and both answer null for what they
 * refuse. Code encodes through MessageLink with a chosen seed, while PeerCode assembles the fields
 * itself, so texts longer than Encode allows can be tried.
 */
using Zenqua.Messages;
using Zenqua.Tests.Persistence;

namespace Zenqua.Tests.Messages;

public sealed class MessageLinkTests
{
    /// <summary>
    /// The tree is a surrogate pair, so round trips cover characters outside the basic plane too.
    /// </summary>
    static readonly MessageCode Sample = new(74031752, 9253969, "Quiet Fox", "Meet me at the old oak 🌳 at noon");

    static string Code(MessageCode m, int seed = 5) => MessageLink.Encode(m, new TestRandom(seed));

    [Fact]
    public void A_code_has_five_fields_and_decodes_to_its_message_for_many_seeds()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            var code = Code(Sample, seed);
            // Standard base64 has no underscore, so splitting cannot cut through a field.
            Assert.Equal(5, code.Split('_').Length);
            Assert.Equal(Sample, MessageLink.DecodeCode(code));
        }
    }

    [Theory]
    [InlineData("https://messages.example.org/m/0123.html?q={0}")]
    [InlineData("zenqua:?q={0}")]
    [InlineData("ZENQUA:?q={0}#top")]
    [InlineData("https://messages.example.org/m/0123.html?utm=chat&q={0}&x=1")]
    public void Links_of_either_form_decode(string form)
    {
        var link = string.Format(System.Globalization.CultureInfo.InvariantCulture, form, Code(Sample));
        Assert.Equal(Sample, MessageLink.Decode(link));
    }

    [Fact]
    public void A_code_that_a_chat_program_percent_encoded_is_mended_once()
    {
        string code = "";
        // Which characters occur depends on the seed, so seeds are tried until the code has all
        // three; otherwise a replacement below might change nothing.
        for (int seed = 0; !(code.Contains('+') && code.Contains('/') && code.Contains('=')); seed++) code = Code(Sample, seed);
        var upper = code.Replace("+", "%2B").Replace("/", "%2F").Replace("=", "%3D");
        var lower = code.Replace("+", "%2b").Replace("/", "%2f").Replace("=", "%3d");
        Assert.Equal(Sample, MessageLink.Decode("zenqua:?q=" + upper));
        Assert.Equal(Sample, MessageLink.Decode("https://h.example/a.html?q=" + lower));
        // Once only: a doubly encoded code stays broken, and so does a form-decoded one whose "+" became a space.
        Assert.Null(MessageLink.Decode("zenqua:?q=" + upper.Replace("%", "%25")));
        Assert.Null(MessageLink.Decode("zenqua:?q=" + code.Replace('+', ' ')));
    }

    [Fact]
    public void A_wrong_check_field_or_a_changed_field_is_ignored()
    {
        var f = Code(Sample).Split('_');
        // This check is valid for another text, so only the comparison can refuse it.
        var otherCheck = MessageLink.Encode(Sample with { Text = "something else" }, new TestRandom(9)).Split('_')[4];
        Assert.Null(MessageLink.DecodeCode(string.Join('_', f[0], f[1], f[2], f[3], otherCheck)));
        // The same message fields with another seed have other characters, so the check no longer matches.
        var reseeded = Code(Sample, 77).Split('_');
        Assert.Null(MessageLink.DecodeCode(string.Join('_', f[0], f[1], f[2], reseeded[3], f[4])));
        // The reseeded code decodes as a whole, so the refusal above is due to mixing fields from
        // two codes.
        Assert.Equal(Sample, MessageLink.DecodeCode(string.Join('_', reseeded)));
    }

    /// <summary>
    /// A parameter named qq must not pass for q. Four underscores make five empty fields, and the
    /// last case has five fields that are not base64.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("https://h.example/a.html")]
    [InlineData("https://h.example/a.html?x=1")]
    [InlineData("https://h.example/a.html?qq=1")]
    [InlineData("zenqua:?q=")]
    [InlineData("zenqua:?q=____")]
    [InlineData("zenqua:?q=A_B_C_D_E")]
    public void Links_without_a_message_are_ignored(string link) => Assert.Null(MessageLink.Decode(link));

    [Fact]
    public void Field_counts_board_codes_and_lengths_outside_the_format_are_ignored()
    {
        var f = Code(Sample).Split('_');
        // Four fields, then six: one too few and one too many.
        Assert.Null(MessageLink.DecodeCode(string.Join('_', f[..4])));
        Assert.Null(MessageLink.DecodeCode(string.Join('_', [.. f, f[4]])));
        // A board code of 0 would make a slot that counts as free.
        Assert.Null(MessageLink.DecodeCode(Code(Sample with { Level = 0 })));
        Assert.Null(MessageLink.DecodeCode(Code(Sample with { XLevel = 0 })));
        Assert.Null(MessageLink.Decode("zenqua:?q=" + new string('A', MessageLink.MaxLinkLength)));
        Assert.Null(MessageLink.DecodeCode(new string('A', MessageLink.MaxCodeLength + 1)));
        Assert.Null(MessageLink.Decode(null));
    }

    [Fact]
    public void The_longest_message_makes_a_link_that_fits_browsers_and_chat_programs()
    {
        // Three UTF-8 bytes a unit is the worst case; a long generated name and a long page address around it.
        var longest = new MessageCode(Sample.Level, Sample.XLevel, new string('名', MessageLink.MaxFromLength), new string('語', MessageLink.MaxTextLength));
        var code = Code(longest);
        Assert.True(code.Length <= MessageLink.MaxCodeLength);
        var link = MessageLink.Build("https://" + new string('h', 380) + ".example/0123456789abcdef0123456789abcdef.html", code);
        Assert.True(link.Length < 2000, $"link of {link.Length} characters");
        // Equality shows that texts of exactly the maximum length are not cut.
        Assert.Equal(longest, MessageLink.Decode(link));
    }

    /// <summary>A code as another conformant encoder writes it: no bound on the texts.</summary>
    internal static string PeerCode(MessageCode m, int seed = 9)
    {
        // One source supplies the seeds of all five fields, in the order they are encoded.
        var random = new TestRandom(seed);
        string f1 = MessageEncoding.XEncode(m.Level, random), f2 = MessageEncoding.XEncode(m.XLevel, random);
        string f3 = MessageEncoding.XEncode(m.From.ToCharArray(), random)!, f4 = MessageEncoding.XEncode(m.Text.ToCharArray(), random)!;
        // The check is taken over the encoded strings, seeds included, and is then encoded as an
        // integer field itself.
        return string.Join('_', f1, f2, f3, f4, MessageEncoding.XEncode(MessageLink.Check(f1, f2, f3, f4), random));
    }

    /// <summary>3,000 characters of Chinese: 9,000 bytes of UTF-8, a code of about 12,000 characters.</summary>
    internal static readonly string LongChinese = string.Concat(Enumerable.Range(0, 3000).Select(i => (char)(0x4E00 + i * 7 % 20000)));

    [Fact]
    public void A_peer_link_up_to_16_KiB_is_taken_and_a_longer_one_is_not()
    {
        var message = Sample with { Text = LongChinese };
        string code = PeerCode(message);
        // The text is 9,000 bytes and a seed, so 12,004 characters of base64. With 8 for each of
        // three integers, 16 for the sender and 4 underscores the code has 12,048.
        Assert.InRange(code.Length, 12_000, MessageLink.MaxCodeLength);
        string link = "https://messages.example.org/m/0123456789abcdef0123456789abcdef.html?q=" + code;
        Assert.Equal(message, MessageLink.Decode(link));
        // Padded to the bound exactly, then one character past it.
        string full = link + "&pad=" + new string('x', MessageLink.MaxLinkLength - link.Length - 5);
        // The 5 subtracted above is the length of "&pad=", so the link ends exactly on the bound.
        Assert.Equal(16 * 1024, full.Length);
        Assert.Equal(message, MessageLink.Decode(full));
        // A link of the full length is also found whole behind other words.
        Assert.Equal(full, MessageLink.FindLink("Zenqua " + full));
        Assert.Null(MessageLink.Decode(full + "x"));
    }

    [Fact]
    public void Longer_texts_are_cut_to_the_bound_without_splitting_a_pair()
    {
        // The bound falls between the two halves of the first puzzle piece, so the whole pair is
        // dropped and the text ends one unit short of the bound.
        var text = new string('a', MessageLink.MaxTextLength - 1) + "🧩🧩";
        var decoded = MessageLink.DecodeCode(Code(Sample with { Text = text }))!;
        Assert.Equal(new string('a', MessageLink.MaxTextLength - 1), decoded.Text);
        // "ab🧩c" has five units. A cut at 4 falls after the pair and keeps it; a cut at 3 would
        // halve it, so only "ab" is left.
        Assert.Equal("ab🧩", MessageLink.Clamp("ab🧩c", 4));
        Assert.Equal("ab", MessageLink.Clamp("ab🧩c", 3));
    }
}
