using FontStashSharp;
using FontStashSharp.Interfaces;

namespace Zenqua.Desktop.Text;

/// <summary>
/// The game's two font systems, regular and bold. Each chains DejaVu Sans (whose line metrics every
/// text uses), the icon font for the pictograms U+F000–U+F2FF, then one system font per script that
/// DejaVu lacks. Script fonts are only looked for (in the background) and read the first time a
/// character of their script is drawn. Glyphs are rasterized at a few fixed atlas sizes; the
/// renderer scales from the nearest one, since every distinct size is an atlas of its own.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularFileName = "DejaVuSans.ttf";
    public const string BoldFileName = "DejaVuSans-Bold.ttf";
    public const string IconFileName = "fontawesome-webfont.ttf";
    public const int FirstPictogram = 0xF000;
    public const int LastPictogram = 0xF2FF;

    /// <summary>The sizes glyphs are rasterized at, smallest first.</summary>
    public static IReadOnlyList<int> AtlasSizes { get; } = [32, 64, 128];

    static readonly string[] LetterFamilies = ["DejaVu Sans", "Liberation Sans", "Noto Sans", "Arial", "Helvetica", "Nimbus Sans"];
    static readonly string[] IconFamilies = ["FontAwesome", "fontawesome-webfont"];

    readonly HandOverFontLoader handOver = new();
    readonly List<FontFace> faces = [];
    readonly Dictionary<(string Path, int Face), FontFace?> openedFallbacks = [];
    readonly Dictionary<(ScriptFallback Script, bool Bold), FontFace?> scriptFaces = [];
    readonly HashSet<string> reportedMissing = [];
    readonly SystemFontCatalog catalog;
    readonly Action<string> log;
    readonly FontSystem? regular;
    readonly FontSystem? bold;
    readonly FontFace? regularFace;
    readonly FontFace? boldFace;
    readonly FontFace? iconFace;
    readonly HashSet<string> letterFamilies = new(StringComparer.OrdinalIgnoreCase);
    readonly DynamicSpriteFont?[] regularFonts = new DynamicSpriteFont?[AtlasSizes.Count];
    readonly DynamicSpriteFont?[] boldFonts = new DynamicSpriteFont?[AtlasSizes.Count];

    /// <param name="fontDirectory">Where the fetched fonts are; defaults to fonts/ beside the executable.</param>
    /// <param name="catalog">The machine's fonts; defaults to a fontconfig listing started now.</param>
    /// <param name="log">Receives the one diagnostic line written when the fetched fonts are missing.</param>
    public FontLibrary(string? fontDirectory = null, SystemFontCatalog? catalog = null, Action<string>? log = null)
    {
        FontDirectory = fontDirectory ?? Path.Combine(AppContext.BaseDirectory, "fonts");
        this.catalog = catalog ?? SystemFontCatalog.StartDefault();
        this.log = log ?? Console.Error.WriteLine;

        var problems = new List<string>();
        regularFace = LoadLetterFont(RegularFileName, boldWeight: false, problems);
        boldFace = LoadLetterFont(BoldFileName, boldWeight: true, problems) ?? regularFace;
        iconFace = LoadIconFont(problems);
        if (iconFace != null)
        {
            iconFace.SizeFactor = 1;
        }
        if (boldFace != null)
        {
            boldFace.SizeFactor = 1;
        }
        HasIconFont = iconFace != null;

        if (regularFace != null && boldFace != null)
        {
            regular = BuildSystem(regularFace.Source, iconFace?.Source, boldWeight: false);
            bold = BuildSystem(boldFace.Source, iconFace?.Source, boldWeight: true);
        }
        if (problems.Count > 0)
        {
            this.log("Zenqua: " + string.Join("; ", problems));
        }
    }

    public string FontDirectory { get; }

    /// <summary>
    /// Starts looking for the machine's script fonts in the background, so that the first text in a script
    /// DejaVu lacks does not wait for the listing. The game calls it once start-up is over.
    /// </summary>
    public void PrepareFallbacks() => catalog.Start();

    /// <summary>False when no letter font could be found at all: texts are then not drawn.</summary>
    public bool IsAvailable => regular != null;

    public bool HasIconFont { get; }

    /// <summary>Whether the fetched DejaVu Sans files were used (rather than system fonts).</summary>
    public bool UsesBundledLetters { get; private set; } = true;

    /// <summary>How many system script fonts have been read so far (each is read on first use).</summary>
    public int OpenedScriptFontCount => openedFallbacks.Count;

    /// <summary>Every face opened so far, indexed by <see cref="FontFace.Id"/>.</summary>
    public IReadOnlyList<FontFace> Faces => faces;

    /// <summary>Takes the pages of every font file read since the last call out of resident memory; they come back as they are read again.</summary>
    public void ReleaseReadPages()
    {
        foreach (var face in faces)
        {
            if (face.File.Read)
            {
                face.File.ReleaseResidentPages();
            }
        }
    }

    /// <summary>The letter font of a weight; null only when <see cref="IsAvailable"/> is false.</summary>
    public FontFace? LetterFace(bool boldWeight) => boldWeight ? boldFace : regularFace;

    public FontFace? IconFace => iconFace;

    public static bool IsPictogram(int codepoint) => codepoint >= FirstPictogram && codepoint <= LastPictogram;

    /// <summary>
    /// The face that draws a character: pictograms from the icon font; a character of a script the machine
    /// has a font for from that font (its shaping rules are made for it), else from the letter font when
    /// that has it. A character no font has gets the letter font, whose missing-glyph box then stands for
    /// it, and for the scripts of <see cref="ScriptFallback.All"/> the log says once which one lacks a font
    /// and what would bring one.
    /// </summary>
    public FontFace? FaceFor(int codepoint, bool boldWeight)
    {
        var letters = LetterFace(boldWeight);
        if (IsPictogram(codepoint))
        {
            return iconFace ?? letters;
        }
        ScriptFallback? uncovered = null;
        var scripts = ScriptFallback.All;
        for (var i = 0; i < scripts.Count; i++)
        {
            var script = scripts[i];
            if (!script.Covers(codepoint))
            {
                continue;
            }
            var face = ScriptFace(script, boldWeight);
            if (face != null && face.HasGlyph(codepoint))
            {
                return face;
            }
            uncovered ??= script;
        }
        if (letters == null || letters.HasGlyph(codepoint))
        {
            return letters;
        }
        for (var i = 0; i < faces.Count; i++)
        {
            if (faces[i].HasGlyph(codepoint))
            {
                return faces[i];
            }
        }
        if (uncovered != null)
        {
            ReportMissing(uncovered);
        }
        return letters;
    }

    /// <summary>The machine's font for a script and weight, opened on first need; null when it has none.</summary>
    public FontFace? ScriptFace(ScriptFallback script, bool boldWeight)
    {
        if (!scriptFaces.TryGetValue((script, boldWeight), out var face))
        {
            face = OpenScriptFont(script, boldWeight);
            scriptFaces[(script, boldWeight)] = face;
        }
        return face;
    }

    /// <summary>Says once per script that it has no font; characters outside the known scripts get their box silently.</summary>
    void ReportMissing(ScriptFallback script)
    {
        if (reportedMissing.Add(script.Name))
        {
            log($"Zenqua: no installed font covers {script.Name} text, drawn as missing-glyph boxes; {script.SuggestedFamily} would (Debian and Ubuntu package {script.Package})");
        }
    }

    /// <summary>The smallest atlas size at least as large as the pixel size, or the largest one.</summary>
    public static int PickAtlasSize(float pixelSize)
    {
        // Indexed: enumerating the read-only list would allocate an enumerator on every draw.
        for (var i = 0; i < AtlasSizes.Count; i++)
        {
            if (AtlasSizes[i] >= pixelSize)
            {
                return AtlasSizes[i];
            }
        }
        return AtlasSizes[^1];
    }

    /// <summary>The font of an atlas size (one of <see cref="AtlasSizes"/>) and weight.</summary>
    public DynamicSpriteFont GetFont(bool boldWeight, int atlasSize)
    {
        var cache = boldWeight ? boldFonts : regularFonts;
        for (var i = 0; i < AtlasSizes.Count; i++)
        {
            if (AtlasSizes[i] == atlasSize)
            {
                // Looked up once per size: the font system's own lookup allocates.
                return cache[i] ??= ((boldWeight ? bold : regular) ?? throw new InvalidOperationException("No font is available.")).GetFont(atlasSize);
            }
        }
        throw new ArgumentOutOfRangeException(nameof(atlasSize), atlasSize, "Not one of the atlas sizes.");
    }

    public void Dispose()
    {
        regular?.Dispose();
        bold?.Dispose();
        foreach (var face in faces)
        {
            face.Source.Dispose();
        }
        faces.Clear();
        openedFallbacks.Clear();
        scriptFaces.Clear();
    }

    /// <summary>The size of the font system's glyph pages.</summary>
    public const int PageWidth = 510, PageHeight = 254;

    FontSystem BuildSystem(IFontSource letters, IFontSource? icons, bool boldWeight)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            FontLoader = handOver,
            // Pages of 510 × 254 (half a megabyte each): a new page opens when one is full. The start screen
            // fills less than one page per weight, and a tour of every menu five pages in all. No side is a
            // power of two, like every other texture of the game (see ArtSet).
            TextureWidth = PageWidth,
            TextureHeight = PageHeight,
        });
        // The letter font has a few private-use glyphs of its own (U+F000–U+F003); pictograms always come from the icon font.
        handOver.Add(system, icons != null ? new FallbackFontSource(letters, cp => !IsPictogram(cp), () => letters) : letters);
        if (icons != null)
        {
            handOver.Add(system, new FallbackFontSource(letters, IsPictogram, () => icons));
        }
        foreach (var script in ScriptFallback.All)
        {
            handOver.Add(system, new FallbackFontSource(letters, script.Covers, () => ScriptFace(script, boldWeight)?.Source));
        }
        return system;
    }

    FontFace? LoadLetterFont(string fileName, bool boldWeight, List<string> problems)
    {
        var bundled = Path.Combine(FontDirectory, fileName);
        var source = TryLoad(bundled, 0);
        if (source != null)
        {
            letterFamilies.Add("DejaVu Sans");
            return source;
        }
        UsesBundledLetters = false;
        var entry = catalog.FindFamily(LetterFamilies, boldWeight);
        source = entry == null ? null : TryLoad(entry.Path, entry.FaceIndex);
        if (source == null)
        {
            problems.Add($"{fileName} missing in {FontDirectory} and no system letter font found");
            return null;
        }
        letterFamilies.Add(entry!.Family);
        problems.Add($"{fileName} missing in {FontDirectory}, using {entry.Path}");
        return source;
    }

    FontFace? LoadIconFont(List<string> problems)
    {
        var source = TryLoad(Path.Combine(FontDirectory, IconFileName), 0);
        if (source != null)
        {
            return source;
        }
        var entry = catalog.FindFamily(IconFamilies, false);
        source = entry == null ? null : TryLoad(entry.Path, entry.FaceIndex);
        problems.Add(source == null
            ? $"{IconFileName} missing in {FontDirectory} and not installed: pictograms will not be drawn"
            : $"{IconFileName} missing in {FontDirectory}, using {entry!.Path}");
        return source;
    }

    /// <summary>One face of a font file for the rasterizer, or null when it cannot be read or parsed.</summary>
    FontFace? TryLoad(string path, int faceIndex)
    {
        var source = FontFileData.OpenFace(path, faceIndex);
        if (source == null)
        {
            return null;
        }
        var face = new FontFace(faces.Count, path, faceIndex, source);
        if (regularFace != null)
        {
            // Script fonts are sized to the letter font's em; the letter and icon fonts are as the font system draws them.
            face.SizeFactor = ((float)face.PixelHeightUnits / face.UnitsPerEm) / ((float)regularFace.PixelHeightUnits / regularFace.UnitsPerEm);
        }
        faces.Add(face);
        return face;
    }

    /// <summary>Opens the system font for a script, once per file for both weights.</summary>
    FontFace? OpenScriptFont(ScriptFallback script, bool boldWeight)
    {
        var entry = catalog.FindForScript(script, boldWeight, letterFamilies);
        if (entry == null)
        {
            return null;
        }
        var key = (entry.Path, entry.FaceIndex);
        if (!openedFallbacks.TryGetValue(key, out var source))
        {
            source = TryLoad(entry.Path, entry.FaceIndex);
            openedFallbacks[key] = source;
        }
        return source;
    }
}
