using System.Net;
using System.Text;
using Zenqua.Platform;

namespace Zenqua.Messages;

/// <summary>
/// The text encodings of message links: a seeded XOR over the bytes, then standard Base64 ("+", "/", "=" padding,
/// no line breaks). Decoding never throws: a malformed input gives 0 or a missing result.
/// </summary>
public static class MessageEncoding
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Mask of byte i (from 1) of an encoded run of <paramref name="length"/> bytes under seed s.</summary>
    static byte Mask(int i, int length, int seed) => (byte)unchecked((uint)i * (uint)length * (uint)seed);

    /// <summary>Base64 of a random seed 0..254 followed by the bytes, each XOR-ed with a mask of its position.</summary>
    public static string? XEncode(byte[]? bytes, IRandomSource random)
    {
        if (bytes == null) return null;
        int seed = random.Range(0, 255), length = bytes.Length + 1;
        var e = new byte[length];
        e[0] = (byte)seed;
        for (int i = 1; i < length; i++) e[i] = (byte)(bytes[i - 1] ^ Mask(i, length, seed));
        return Convert.ToBase64String(e);
    }

    /// <summary><see cref="XEncode(byte[], IRandomSource)"/> of the text's UTF-8 bytes.</summary>
    public static string? XEncode(char[]? chars, IRandomSource random) =>
        chars == null ? null : XEncode(Encoding.UTF8.GetBytes(chars), random);

    /// <summary>The four bytes of the value, least significant first: always 8 characters ending in "=".</summary>
    public static string XEncode(int value, IRandomSource random) =>
        XEncode([(byte)value, (byte)(value >> 8), (byte)(value >> 16), (byte)(value >> 24)], random)!;

    /// <summary>The integer of an <see cref="XEncode(int, IRandomSource)"/> text; 0 when missing, malformed or not 5 bytes.</summary>
    public static int XDecode(string? text) => text != null && TryXDecode(text, out int value) ? value : 0;

    /// <summary>
    /// False when the text is not Base64. A Base64 text that does not hold exactly 5 bytes decodes to 0, as the
    /// link format has it.
    /// </summary>
    public static bool TryXDecode(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        // Only 8 characters can hold 5 bytes; any other length is still told apart from a malformed text.
        if (text.Length != 8) return IsBase64(text);
        Span<byte> e = stackalloc byte[6];
        if (!TryFromBase64(text, e, out int n)) return false;
        if (n != 5) return true;
        int seed = e[0];
        for (int i = 1; i < 5; i++) e[i] ^= Mask(i, 5, seed);
        value = e[1] | e[2] << 8 | e[3] << 16 | e[4] << 24;
        return true;
    }

    /// <summary>The text of an <see cref="XEncode(char[], IRandomSource)"/> text; missing when malformed, empty of bytes or not UTF-8.</summary>
    public static string? XDecodeString(string? text) => text != null && TryXDecodeString(text, out var s) ? s : null;

    public static bool TryXDecodeString(ReadOnlySpan<char> text, out string value)
    {
        value = "";
        int max = text.Length / 4 * 3;
        byte[]? rented = null;
        Span<byte> e = max <= 1024 ? stackalloc byte[1024] : (rented = System.Buffers.ArrayPool<byte>.Shared.Rent(max));
        try
        {
            if (!TryFromBase64(text, e, out int length) || length == 0) return false;
            int seed = e[0];
            for (int i = 1; i < length; i++) e[i] ^= Mask(i, length, seed);
            value = StrictUtf8.GetString(e[1..length]);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        finally
        {
            if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static string Base64Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
    public static string Base64Encode(byte[] bytes) => Convert.ToBase64String(bytes);
    public static string Base64Encode(char[] chars) => Convert.ToBase64String(Encoding.UTF8.GetBytes(chars));

    /// <summary>The UTF-8 text of a Base64 text; missing when either is malformed.</summary>
    public static string? Base64Decode(string text)
    {
        var bytes = new byte[text.Length / 4 * 3];
        if (!TryFromBase64(text, bytes, out int n)) return null;
        try { return StrictUtf8.GetString(bytes, 0, n); }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>"{ 1, 2, 3 }".</summary>
    public static string PrintBytes(byte[] bytes) => "{ " + string.Join(", ", bytes) + " }";

    /// <summary>Form-encoding with spaces written as "%20" rather than "+".</summary>
    public static string EscapeURL(string text) => (WebUtility.UrlEncode(text) ?? "").Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>
    /// Strict standard Base64: the alphabet only, a length that is a multiple of 4, "=" only as the last one or
    /// two characters. White space, which the runtime's decoder would skip, is refused: the link's check field is
    /// computed over the characters as sent.
    /// </summary>
    public static bool IsBase64(ReadOnlySpan<char> text)
    {
        if ((text.Length & 3) != 0) return false;
        int pad = text.Length > 0 && text[^1] == '=' ? (text.Length > 1 && text[^2] == '=' ? 2 : 1) : 0;
        for (int i = 0; i < text.Length - pad; i++)
        {
            char c = text[i];
            if (!(c is >= 'A' and <= 'Z' || c is >= 'a' and <= 'z' || c is >= '0' and <= '9' || c == '+' || c == '/')) return false;
        }
        return true;
    }

    static bool TryFromBase64(ReadOnlySpan<char> text, Span<byte> into, out int written)
    {
        written = 0;
        return IsBase64(text) && Convert.TryFromBase64Chars(text, into, out written);
    }
}
