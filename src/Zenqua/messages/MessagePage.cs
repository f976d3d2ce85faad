using System.Globalization;
using System.Net;
using System.Text;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Messages;

/// <summary>The published form of a message: the object names, the page address and the page built from its template.</summary>
public static class MessagePage
{
    public const string ImageContentType = "image/jpeg";
    public const string PageContentType = "text/html; charset=utf-8";

    /// <summary>
    /// The markers of a page template: the picture's key, the sender, the page's address and the code, and the
    /// picture's absolute address for the preview that chat programs show (a relative "og:image" shows nothing there).
    /// </summary>
    static readonly string[] Markers = ["^IMAGE^", "^FROM^", "^URL^", "^CODE^", "^IMAGEURL^"];
    // The bundled text never changes: read once for every scene of the process.
    static readonly Lazy<string> template = new(() => Quotes.ReadBundled("message-page.html") ?? "");

    /// <summary>The page template bundled with the game (assets/text/message-page.html).</summary>
    public static string Template => template.Value;

    /// <summary>
    /// 32 lowercase hexadecimal digits: the player id, the hash of the local time, and two random values, so that two
    /// shares of one text never meet.
    /// </summary>
    public static string ObjectName(uint playerId, DateTime now, IRandomSource random)
    {
        uint r1 = (uint)random.Range(0, int.MaxValue), r2 = (uint)random.Range(0, int.MaxValue);
        return string.Format(CultureInfo.InvariantCulture, "{0:x8}{1:x8}{2:x8}{3:x8}", playerId, Persistent.HashTime(now), r1, r2);
    }

    /// <summary>
    /// The address the page is served at: the message host (a "/" added when it lacks one) and the page key; null
    /// when the host is not an absolute http or https address, under which nothing could be opened or previewed.
    /// </summary>
    public static string? PageAddress(string? messageHost, string name)
    {
        if (string.IsNullOrWhiteSpace(messageHost) || !Uri.TryCreate(messageHost.Trim(), UriKind.Absolute, out var host)
            || host.Scheme is not ("https" or "http") || host.Host.Length == 0 || host.Query.Length > 0 || host.Fragment.Length > 0)
        {
            return null;
        }
        string b = host.AbsoluteUri;
        return (b.EndsWith('/') ? b : b + "/") + name + ".html";
    }

    /// <summary>The absolute address of the picture beside a page: the page's folder and the picture's key.</summary>
    public static string ImageAddress(string pageAddress, string imageKey)
    {
        int slash = pageAddress.LastIndexOf('/');
        return slash < 0 || !pageAddress.Contains("://", StringComparison.Ordinal) ? imageKey : pageAddress[..(slash + 1)] + imageKey;
    }

    /// <summary>
    /// The template with every "^IMAGE^", "^FROM^", "^URL^", "^CODE^" and "^IMAGEURL^" replaced by its value, HTML-escaped so that a
    /// name or code never becomes markup. The template is read once, left to right: a value is never searched for
    /// markers itself, so a sender named "^URL^" stays that name.
    /// </summary>
    public static string Build(string template, string imageKey, string from, string pageAddress, string code)
    {
        string[] values = [imageKey, from, pageAddress, code, ImageAddress(pageAddress, imageKey)];
        var sb = new StringBuilder(template.Length + 2 * code.Length + 256);
        int i = 0;
        while (i < template.Length)
        {
            int caret = template.IndexOf('^', i);
            if (caret < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, caret - i);
            int marker = Array.FindIndex(Markers, m => string.CompareOrdinal(template, caret, m, 0, m.Length) == 0);
            if (marker < 0) { sb.Append('^'); i = caret + 1; continue; }
            sb.Append(WebUtility.HtmlEncode(values[marker]));
            i = caret + Markers[marker].Length;
        }
        return sb.ToString();
    }
}
