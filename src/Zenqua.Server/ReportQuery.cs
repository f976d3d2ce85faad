namespace Zenqua.Server;

/// <summary>
/// Reads the report and platform from a raw query string. The game appends the Base64 text without escaping,
/// so "+" is taken literally here (the framework's query parser would turn it into a space); "%XX" escapes are
/// undone for clients that do escape.
/// </summary>
public static class ReportQuery
{
    /// <summary>Key of the report.</summary>
    public const string StatsKey = "x-stats";

    /// <summary>Key of the optional platform code (0…15); without it the player's platform is Fallback.</summary>
    public const string PlatformKey = "p";

    /// <summary>
    /// Splits <paramref name="query"/> (with or without its "?"). False when a key of ours appears twice or an
    /// escape is broken; other keys are ignored.
    /// </summary>
    public static bool TryParse(string? query, out string? stats, out string? platform)
    {
        stats = null;
        platform = null;
        ReadOnlySpan<char> rest = query.AsSpan();
        if (rest.StartsWith("?"))
        {
            rest = rest[1..];
        }
        while (!rest.IsEmpty)
        {
            int amp = rest.IndexOf('&');
            ReadOnlySpan<char> pair = amp < 0 ? rest : rest[..amp];
            rest = amp < 0 ? [] : rest[(amp + 1)..];
            int eq = pair.IndexOf('=');
            ReadOnlySpan<char> key = eq < 0 ? pair : pair[..eq];
            ReadOnlySpan<char> value = eq < 0 ? [] : pair[(eq + 1)..];
            if (key.SequenceEqual(StatsKey))
            {
                if (stats is not null || !TryUnescape(value, out stats))
                {
                    return false;
                }
            }
            else if (key.SequenceEqual(PlatformKey))
            {
                if (platform is not null || !TryUnescape(value, out platform))
                {
                    return false;
                }
            }
        }
        return true;
    }

    static bool TryUnescape(ReadOnlySpan<char> value, out string text)
    {
        if (value.IndexOf('%') < 0)
        {
            text = value.ToString();
            return true;
        }
        // Only plain ASCII escapes can be part of a report or a platform code.
        var builder = new System.Text.StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '%')
            {
                builder.Append(value[i]);
                continue;
            }
            if (i + 2 >= value.Length || !byte.TryParse(value.Slice(i + 1, 2), System.Globalization.NumberStyles.AllowHexSpecifier,
                    System.Globalization.CultureInfo.InvariantCulture, out byte b) || b >= 0x80)
            {
                text = "";
                return false;
            }
            builder.Append((char)b);
            i += 2;
        }
        text = builder.ToString();
        return true;
    }
}
