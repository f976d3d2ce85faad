using Zenqua.Platform;

namespace Zenqua.Core;

public static partial class Utilities
{
    /// <summary>
    /// Opens a web address in the browser. Only absolute http and https addresses with a host are passed on
    /// (an address starting with "www." gets "https://"); anything else, a file path or another scheme, is dropped,
    /// since the system opener would run or open it.
    /// </summary>
    public static void OpenURL(string address)
    {
        var uri = SafeWebAddress(address);
        if (uri == null) return;
        var services = Scene.Current.Services;
        // Fire and forget: the game never hears back, but a failing opener is reported.
        try { services.Browser.OpenUrl(uri.AbsoluteUri); }
        catch (Exception e) { services.Diagnostics.Fault("opening an address", e); }
    }

    public static Uri? SafeWebAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        address = address.Trim();
        if (address.StartsWith("www.", StringComparison.OrdinalIgnoreCase)) address = "https://" + address;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return string.IsNullOrEmpty(uri.Host) ? null : uri;
    }

    /// <summary>Opens a mail draft to the support address; subject and body arrive escaped.</summary>
    public static void OpenMail(string to, string escapedSubject, string escapedBody)
    {
        if (string.IsNullOrWhiteSpace(to) || to.IndexOfAny([':', '/', '?', '&', ' ', '\n']) >= 0) return;
        var services = Scene.Current.Services;
        try { services.Browser.OpenUrl("mailto:" + to + "?subject=" + escapedSubject + "&body=" + escapedBody); }
        catch (Exception e) { services.Diagnostics.Fault("opening a mail draft", e); }
    }

    public static string EscapeURL(string text) => Uri.EscapeDataString(text);
}
