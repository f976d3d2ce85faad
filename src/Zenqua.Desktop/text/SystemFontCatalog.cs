/*
 * Collects the machine's installed fonts once, on a background task, and picks entries from that
 * list by script or by family name. The default catalog starts listing when a lookup first reads
 * the entries: it runs fc-list, and scans font folders only if that returns null. An entry with
 * language tags is judged by those tags and its style, while one without, as every scanned entry
 * is, is judged by its file name. Both finders return null when nothing matches, which includes a
 * listing that failed or has not finished in time.
 */
using System.Diagnostics;

namespace Zenqua.Desktop.Text;

/// <summary>
/// The fonts installed on the machine, listed once in the background (fontconfig where there is one,
/// else a bounded scan of the usual font folders). Only names and paths are gathered: no font file is
/// opened here, so starting the game never waits on hundreds of fonts.
/// </summary>
public sealed class SystemFontCatalog
{
    /// <summary>
    /// Limits the wait for fc-list to exit and, separately, the wait for its output, so the two
    /// together can take 6000 ms. Readers of the entries wait that doubled time.
    /// </summary>
    const int ListTimeoutMs = 3000;
    /// <summary>
    /// Counts accepted font files over all folders together, not files looked at.
    /// </summary>
    const int MaxScannedFiles = 20000;

    /// <summary>
    /// Holds the task rather than the list, so threads that ask at the same moment share one
    /// listing.
    /// </summary>
    readonly Lazy<Task<IReadOnlyList<SystemFontEntry>>> listing;

    /// <param name="lister">Lists the fonts; run in the background, at once or on first need.</param>
    /// <param name="startNow">False defers the listing until a font is first looked up: a game whose
    /// bundled fonts cover every text never starts it.</param>
    public SystemFontCatalog(Func<IReadOnlyList<SystemFontEntry>> lister, bool startNow = true)
    {
        // Reading the lazy value only queues the work; the lister itself runs on the thread pool,
        // so starting never blocks the caller.
        listing = new(() => Task.Run(() =>
        {
            try
            {
                return lister();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // These failures count as a machine without fonts. Other exceptions fault the task
                // and surface when the entries are read.
                return (IReadOnlyList<SystemFontEntry>)[];
            }
        }));
        if (startNow) Start();
    }

    /// <summary>Starts the background listing now, if it has not started yet.</summary>
    public void Start() => _ = listing.Value;

    /// <summary>The machine's fonts, listed on first need: fontconfig first, the font folders when it is absent.</summary>
    public static SystemFontCatalog StartDefault() => new(() => ListWithFontconfig() ?? ScanFontFolders(), startNow: false);

    /// <summary>The listed fonts; waits for the background listing if it is still running.</summary>
    public IReadOnlyList<SystemFontEntry> Entries
    {
        get
        {
            try
            {
                // Blocks the caller for at most 6000 ms. The empty list given on a timeout is not
                // stored, so a later read can still return the full listing.
                return listing.Value.Wait(ListTimeoutMs * 2) ? listing.Value.Result : [];
            }
            catch (AggregateException)
            {
                // A faulted task stays in the lazy value and is not run again, so later reads end
                // here too.
                return [];
            }
        }
    }

    /// <summary>The best face for a script, or null when the machine has none.</summary>
    public SystemFontEntry? FindForScript(ScriptFallback script, bool bold, IReadOnlyCollection<string> excludedFamilies)
    {
        SystemFontEntry? best = null;
        var bestScore = int.MinValue;
        foreach (var entry in Entries)
        {
            if (excludedFamilies.Contains(entry.Family))
            {
                continue;
            }
            int score;
            // One shared tag is enough. A fontconfig entry that reported no languages goes to the
            // file name branch, like a scanned one.
            if (entry.Languages.Count > 0)
            {
                if (!script.Languages.Any(entry.Languages.Contains))
                {
                    continue;
                }
                score = 10;
            }
            else
            {
                var hint = IndexOfHint(script.FileHints, entry.Path);
                if (hint < 0)
                {
                    continue;
                }
                // Earlier hints start higher but do not always win. With bold wanted and equal
                // family scores, a regular face on hint 0 gets 10 + 0, while a bold one on hint 3
                // gets 7 + 4 = 11.
                score = 10 - hint;
            }
            score += StyleScore(entry, bold) + FamilyScore(entry.Family);
            // Ties go to the ordinally smaller path, so the choice between different files does
            // not depend on listing order. An equal score implies an earlier match, because no
            // real score reaches int.MinValue, so best is set by then.
            if (score > bestScore || (score == bestScore && string.CompareOrdinal(entry.Path, best!.Path) < 0))
            {
                best = entry;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>The first of the given families the machine has, in the wanted weight if it can.</summary>
    public SystemFontEntry? FindFamily(IReadOnlyList<string> families, bool bold)
    {
        var entries = Entries;
        // Family order outranks style: the first family with any match is returned, even if only
        // in the wrong weight.
        foreach (var family in families)
        {
            SystemFontEntry? best = null;
            var bestScore = int.MinValue;
            foreach (var entry in entries)
            {
                // A scanned entry has only its file name to go by, so spaces are dropped and a
                // prefix suffices: "Noto Sans" matches "NotoSans-Bold.ttf".
                var known = entry.Family.Equals(family, StringComparison.OrdinalIgnoreCase)
                    || (entry.Languages.Count == 0 && Path.GetFileNameWithoutExtension(entry.Path).Replace(" ", "", StringComparison.Ordinal)
                        .StartsWith(family.Replace(" ", "", StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase));
                if (!known)
                {
                    continue;
                }
                var score = StyleScore(entry, bold);
                if (score > bestScore)
                {
                    best = entry;
                    bestScore = score;
                }
            }
            if (best != null)
            {
                return best;
            }
        }
        return null;
    }

    static int IndexOfHint(IReadOnlyList<string> hints, string path)
    {
        var name = Path.GetFileName(path);
        for (var i = 0; i < hints.Count; i++)
        {
            if (name.StartsWith(hints[i], StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Rates a face against the wanted weight, 4 being the best. For bold: "Bold" 4, "SemiBold" 3,
    /// "Regular" 0, "Bold Italic" -4. For regular: "Regular" 4, "Light" 1, "Bold" 0.
    /// </summary>
    static int StyleScore(SystemFontEntry entry, bool bold)
    {
        // Folder scans know no style: read it from the file name.
        var style = entry.Languages.Count == 0 ? Path.GetFileNameWithoutExtension(entry.Path) : entry.Style;
        var score = 0;
        if (style.Contains("Italic", StringComparison.OrdinalIgnoreCase) || style.Contains("Oblique", StringComparison.OrdinalIgnoreCase))
        {
            // Outweighs the 4 points for weight, so an upright face of the wrong weight still
            // beats a slanted one of the right weight.
            score -= 8;
        }
        // The "bd" ending catches short file names such as "arialbd".
        var isBold = style.Contains("Bold", StringComparison.OrdinalIgnoreCase) || style.EndsWith("bd", StringComparison.OrdinalIgnoreCase);
        var isOtherWeight = !isBold && (style.Contains("Light", StringComparison.OrdinalIgnoreCase) || style.Contains("Thin", StringComparison.OrdinalIgnoreCase)
            || style.Contains("Black", StringComparison.OrdinalIgnoreCase) || style.Contains("Medium", StringComparison.OrdinalIgnoreCase)
            || style.Contains("Condensed", StringComparison.OrdinalIgnoreCase));
        if (isBold == bold)
        {
            score += 4;
        }
        if (isBold && (style.Contains("Semi", StringComparison.OrdinalIgnoreCase) || style.Contains("Extra", StringComparison.OrdinalIgnoreCase)))
        {
            score -= 1;
        }
        if (isOtherWeight)
        {
            score -= 3;
        }
        return score;
    }

    /// <summary>
    /// Separates faces that serve a script equally well: "Noto Sans" gets 3, "Noto Serif" 1 and
    /// "Noto Sans Mono" 0.
    /// </summary>
    static int FamilyScore(string family)
    {
        var score = 0;
        if (family.Contains("Sans", StringComparison.OrdinalIgnoreCase))
        {
            score += 2;
        }
        if (family.Contains("Mono", StringComparison.OrdinalIgnoreCase))
        {
            score -= 3;
        }
        if (family.Contains("Noto", StringComparison.OrdinalIgnoreCase))
        {
            score += 1;
        }
        return score;
    }

    static bool IsReadableFontFile(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase)
            || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)
            || ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The fonts fontconfig knows, or null when fc-list is not there or fails.</summary>
    public static IReadOnlyList<SystemFontEntry>? ListWithFontconfig()
    {
        var start = new ProcessStartInfo("fc-list")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Asks for one line per face with five tab-separated fields, which the parsing below reads
        // by position. Only the first family and style names are requested.
        foreach (var arg in new[] { "--format", "%{file}\t%{index}\t%{family[0]}\t%{style[0]}\t%{lang}\n" })
        {
            start.ArgumentList.Add(arg);
        }
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return null;
        }
        if (process == null)
        {
            return null;
        }
        using (process)
        {
            // Both streams are drained before waiting for the exit: a full pipe would block
            // fc-list until the timeout.
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ListTimeoutMs))
            {
                try
                {
                    // Disposing only releases the handle, so a process that overran must be ended
                    // explicitly.
                    process.Kill();
                }
                catch (InvalidOperationException)
                {
                }
                return null;
            }
            if (process.ExitCode != 0 || !output.Wait(ListTimeoutMs))
            {
                return null;
            }
            var result = new List<SystemFontEntry>();
            foreach (var line in output.Result.Split('\n'))
            {
                var fields = line.Split('\t');
                // Also drops the empty piece after the final newline.
                if (fields.Length < 5 || !IsReadableFontFile(fields[0]))
                {
                    continue;
                }
                // An unreadable index becomes 0, the first face.
                _ = int.TryParse(fields[1], out var index);
                result.Add(new SystemFontEntry(fields[0], index, fields[2], fields[3],
                    fields[4].Split('|', StringSplitOptions.RemoveEmptyEntries)));
            }
            return result;
        }
    }

    /// <summary>Font files in the usual folders of Linux, macOS and Windows, without opening them.</summary>
    public static IReadOnlyList<SystemFontEntry> ScanFontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Holds the folders of all three systems without a platform check, since missing ones are
        // skipped below.
        var folders = new List<string>
        {
            "/usr/share/fonts", "/usr/local/share/fonts", "/System/Library/Fonts", "/Library/Fonts",
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
        };
        if (!string.IsNullOrEmpty(home))
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
            folders.Add(Path.Combine(home, "Library", "Fonts"));
        }
        var result = new List<SystemFontEntry>();
        // Skipping inaccessible folders matters because one access error would otherwise replace
        // the whole listing with an empty one.
        var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true };
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            {
                continue;
            }
            foreach (var file in Directory.EnumerateFiles(folder, "*", options))
            {
                if (!IsReadableFontFile(file))
                {
                    continue;
                }
                // The file stays unopened, so a collection is listed only by its face 0. The empty
                // style and languages make the finders read the file name instead.
                result.Add(new SystemFontEntry(file, 0, Path.GetFileNameWithoutExtension(file), "", []));
                if (result.Count >= MaxScannedFiles)
                {
                    return result;
                }
            }
        }
        return result;
    }
}
