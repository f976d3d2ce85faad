namespace Zenqua.Core;

/// <summary>The web address a solved message offers to open.</summary>
public static class MessageAddress
{
    static readonly string[] Starts = ["www.", "http://", "https://"];

    /// <summary>
    /// The first web address written in the text, as written (capitals kept): from the earliest "www.", "http://" or
    /// "https://" in any case up to the next white space, so the words after it are not taken along. Only an
    /// http or https address with a host is returned; anything else gives null.
    /// </summary>
    public static Uri? Find(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int start = -1;
        foreach (var s in Starts)
        {
            int at = text.IndexOf(s, StringComparison.OrdinalIgnoreCase);
            if (at >= 0 && (start < 0 || at < start)) start = at;
        }
        if (start < 0) return null;
        int end = start;
        while (end < text.Length && !char.IsWhiteSpace(text[end])) end++;
        return Utilities.SafeWebAddress(text[start..end]);
    }
}
