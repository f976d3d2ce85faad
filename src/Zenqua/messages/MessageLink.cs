using Zenqua.Formats;
using Zenqua.Platform;

namespace Zenqua.Messages;

/// <summary>
/// The message code, the value of a link's "q": five "_"-separated fields, the two board codes, the sender and the
/// text, each encoded with <see cref="MessageEncoding"/>, then a check field over the four as sent.
/// Every link is untrusted: any failure decodes to null and nothing else happens.
/// </summary>
public static class MessageLink
{
    /// <summary>
    /// The longest message the write screen accepts, in UTF-16 units. At three UTF-8 bytes a unit at worst, the
    /// text field is at most 1,124 Base64 characters, and a whole link stays under 2,000 characters with a page
    /// address of up to 400: short enough for every browser and chat program.
    /// </summary>
    public const int MaxTextLength = 280;
    /// <summary>The longest sender name put into a link, in UTF-16 units.</summary>
    public const int MaxFromLength = 64;
    /// <summary>
    /// The longest code accepted from a link. The format sets no limit, and other games write longer messages than
    /// ours (3,000 characters of Chinese make a code of about 12,000): room for those, but not for a link made to
    /// fill memory.
    /// </summary>
    public const int MaxCodeLength = MaxLinkLength;
    /// <summary>The longest link looked at, 16 KiB of characters, percent-encoded characters and page address included.</summary>
    public const int MaxLinkLength = 16 * 1024;
    /// <summary>How much of a pasted text is searched for a link.</summary>
    public const int MaxLookedAt = 2 * MaxLinkLength;
    /// <summary>The URI scheme that opens the game.</summary>
    public const string Scheme = "zenqua";

    /// <summary>
    /// The code of a message, with fresh seeds from <paramref name="random"/>; sender and text are cut to their
    /// bounds, so every code this game writes fits <see cref="MaxCodeLength"/>.
    /// </summary>
    public static string Encode(MessageCode message, IRandomSource random)
    {
        string f1 = MessageEncoding.XEncode(message.Level, random);
        string f2 = MessageEncoding.XEncode(message.XLevel, random);
        string f3 = MessageEncoding.XEncode(Clamp(message.From, MaxFromLength).ToCharArray(), random)!;
        string f4 = MessageEncoding.XEncode(Clamp(message.Text, MaxTextLength).ToCharArray(), random)!;
        string f5 = MessageEncoding.XEncode(Check(f1, f2, f3, f4), random);
        return string.Join('_', f1, f2, f3, f4, f5);
    }

    /// <summary>The share link: the page address, "?q=" and the code as it is.</summary>
    public static string Build(string pageAddress, string code) => pageAddress + "?q=" + code;

    /// <summary>A link that opens the game directly, for shares without a published page.</summary>
    public static string AppLink(string code) => Scheme + ":?q=" + code;

    /// <summary>The message of a link (a page address or a zenqua: URI with a "q" value), or null.</summary>
    public static MessageCode? Decode(string? link)
    {
        if (link == null || link.Length > MaxLinkLength) return null;
        var q = QueryValue(link);
        return q == null ? null : DecodeCode(q);
    }

    /// <summary>
    /// The first message link in a text (a shared line such as "Zenqua https://…?q=…"): the first word that starts
    /// with "zenqua:", "https://" or "http://" and holds "?q=", or null. Only the text's first
    /// <see cref="MaxLookedAt"/> characters are looked at: room for the longest link after some words.
    /// </summary>
    public static string? FindLink(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var rest = text.AsSpan(0, Math.Min(text.Length, MaxLookedAt));
        while (!rest.IsEmpty)
        {
            int start = 0;
            while (start < rest.Length && char.IsWhiteSpace(rest[start])) start++;
            rest = rest[start..];
            int end = 0;
            while (end < rest.Length && !char.IsWhiteSpace(rest[end])) end++;
            var word = rest[..end];
            if ((word.StartsWith(Scheme + ":", StringComparison.OrdinalIgnoreCase) || word.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
                    || word.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) && word.Contains("?q=", StringComparison.Ordinal))
            {
                return word.ToString();
            }
            rest = rest[end..];
        }
        return null;
    }

    /// <summary>
    /// The raw value of the query parameter "q", or null. Nothing is form-decoded, except that a value in which a
    /// chat program percent-encoded "+", "/" or "=" gets those three back once: Base64 never holds "%".
    /// </summary>
    public static string? QueryValue(string link)
    {
        int query = link.IndexOf('?');
        if (query < 0) return null;
        int end = link.IndexOf('#', query);
        var rest = link.AsSpan(query + 1, (end < 0 ? link.Length : end) - query - 1);
        while (true)
        {
            int amp = rest.IndexOf('&');
            var pair = amp < 0 ? rest : rest[..amp];
            if (pair.StartsWith("q=")) return Unpercent(pair[2..]);
            if (amp < 0) return null;
            rest = rest[(amp + 1)..];
        }
    }

    static string Unpercent(ReadOnlySpan<char> value)
    {
        if (value.IndexOf('%') < 0) return value.ToString();
        var sb = new System.Text.StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '%' && i + 2 < value.Length)
            {
                char c = char.ToUpperInvariant(value[i + 2]);
                char? plain = value[i + 1] switch
                {
                    '2' when c == 'B' => '+',
                    '2' when c == 'F' => '/',
                    '3' when c == 'D' => '=',
                    _ => null,
                };
                if (plain != null) { sb.Append(plain.Value); i += 2; continue; }
            }
            sb.Append(value[i]);
        }
        return sb.ToString();
    }

    /// <summary>The message of a code (the "q" value), or null when it is malformed or its check field is wrong.</summary>
    public static MessageCode? DecodeCode(ReadOnlySpan<char> code)
    {
        if (code.Length > MaxCodeLength) return null;
        Span<Range> fields = stackalloc Range[6];
        if (code.Split(fields, '_') != 5) return null;
        var f1 = code[fields[0]]; var f2 = code[fields[1]]; var f3 = code[fields[2]]; var f4 = code[fields[3]];
        if (!MessageEncoding.TryXDecode(f1, out int level) || !MessageEncoding.TryXDecode(f2, out int xLevel)
            || !MessageEncoding.TryXDecodeString(f3, out var from) || !MessageEncoding.TryXDecodeString(f4, out var text)
            || !MessageEncoding.TryXDecode(code[fields[4]], out int check))
        {
            return null;
        }

        if (check != Check(f1, f2, f3, f4)) return null;
        // A board code of 0 would make an inbox slot that counts as free, so such a link holds no message.
        if (level == 0 || xLevel == 0) return null;
        return new MessageCode(level, xLevel, from, text);
    }

    /// <summary>The sum, with wrap-around, of the text hashes of the four fields as they are written.</summary>
    public static int Check(ReadOnlySpan<char> f1, ReadOnlySpan<char> f2, ReadOnlySpan<char> f3, ReadOnlySpan<char> f4) =>
        unchecked(TextHash.Compute(f1) + TextHash.Compute(f2) + TextHash.Compute(f3) + TextHash.Compute(f4));

    /// <summary>The text cut to at most <paramref name="max"/> UTF-16 units, never inside a surrogate pair.</summary>
    public static string Clamp(string text, int max)
    {
        if (text.Length <= max) return text;
        int n = max;
        if (n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n];
    }
}
