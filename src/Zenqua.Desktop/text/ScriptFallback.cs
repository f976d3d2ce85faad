namespace Zenqua.Desktop.Text;

/// <summary>
/// A writing system the letter font lacks, with the code point ranges that send a character to it,
/// the fontconfig language tags whose fonts cover it and file-name hints for systems without fontconfig.
/// </summary>
public sealed class ScriptFallback
{
    public ScriptFallback(string name, string[] languages, string[] fileHints, params (int First, int Last)[] ranges)
    {
        Name = name;
        Languages = languages;
        FileHints = fileHints;
        this.ranges = ranges;
    }

    readonly (int First, int Last)[] ranges;

    public string Name { get; }

    public IReadOnlyList<string> Languages { get; }

    public IReadOnlyList<string> FileHints { get; }

    public IReadOnlyList<(int First, int Last)> Ranges => ranges;

    /// <summary>A font family that covers the script, named in the log when the machine has none.</summary>
    public string SuggestedFamily => Name == "CJK" ? "Noto Sans CJK" : "Noto Sans " + Name;

    /// <summary>The Debian and Ubuntu package that brings <see cref="SuggestedFamily"/>.</summary>
    public string Package => Name is "CJK" or "Korean" ? "fonts-noto-cjk" : "fonts-noto-core";

    public bool Covers(int codepoint)
    {
        // Indexed: enumerating the read-only list would allocate an enumerator on every character laid out.
        for (var i = 0; i < ranges.Length; i++)
        {
            if (codepoint >= ranges[i].First && codepoint <= ranges[i].Last)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The scripts news headlines of the editions bring and DejaVu Sans does not draw (or draws only in part).
    /// CJK comes before Korean so that one CJK font serves Hangul too when it has it.
    /// </summary>
    public static IReadOnlyList<ScriptFallback> All { get; } =
    [
        new("CJK", ["zh-cn", "zh-tw", "ja", "zh-hk"], ["NotoSansCJK", "NotoSansSC", "DroidSansFallback", "wqy", "msyh", "simsun", "PingFang", "Hiragino"],
            (0x2E80, 0x2FDF), (0x3000, 0x30FF), (0x3100, 0x31FF), (0x3200, 0x33FF), (0x3400, 0x4DBF), (0x4E00, 0x9FFF),
            (0xF900, 0xFAFF), (0xFE30, 0xFE4F), (0xFF00, 0xFFEF), (0xAC00, 0xD7AF), (0x1100, 0x11FF)),
        new("Korean", ["ko"], ["NotoSansKR", "NanumGothic", "UnDotum", "malgun", "AppleSDGothicNeo"],
            (0x1100, 0x11FF), (0x3130, 0x318F), (0xA960, 0xA97F), (0xAC00, 0xD7AF), (0xD7B0, 0xD7FF)),
        new("Arabic", ["ar", "fa", "ur"], ["NotoSansArabic", "NotoNaskhArabic", "NotoKufiArabic", "segoeui", "tahoma", "GeezaPro"],
            (0x0600, 0x06FF), (0x0750, 0x077F), (0x08A0, 0x08FF), (0xFB50, 0xFDFF), (0xFE70, 0xFEFF)),
        new("Hebrew", ["he"], ["NotoSansHebrew", "segoeui", "arial"], (0x0590, 0x05FF), (0xFB1D, 0xFB4F)),
        new("Devanagari", ["hi", "mr", "ne"], ["NotoSansDevanagari", "Lohit-Devanagari", "Nirmala", "Kohinoor"], (0x0900, 0x097F), (0xA8E0, 0xA8FF)),
        new("Bengali", ["bn", "as"], ["NotoSansBengali", "Lohit-Bengali", "Nirmala"], (0x0980, 0x09FF)),
        new("Gurmukhi", ["pa"], ["NotoSansGurmukhi", "Lohit-Gurmukhi", "Nirmala"], (0x0A00, 0x0A7F)),
        new("Gujarati", ["gu"], ["NotoSansGujarati", "Lohit-Gujarati", "Nirmala"], (0x0A80, 0x0AFF)),
        new("Oriya", ["or"], ["NotoSansOriya", "Lohit-Odia", "Nirmala"], (0x0B00, 0x0B7F)),
        new("Tamil", ["ta"], ["NotoSansTamil", "Lohit-Tamil", "Nirmala"], (0x0B80, 0x0BFF)),
        new("Telugu", ["te"], ["NotoSansTelugu", "Lohit-Telugu", "Nirmala"], (0x0C00, 0x0C7F)),
        new("Kannada", ["kn"], ["NotoSansKannada", "Lohit-Kannada", "Nirmala"], (0x0C80, 0x0CFF)),
        new("Malayalam", ["ml"], ["NotoSansMalayalam", "Lohit-Malayalam", "Nirmala"], (0x0D00, 0x0D7F)),
        new("Sinhala", ["si"], ["NotoSansSinhala", "Nirmala"], (0x0D80, 0x0DFF)),
        new("Thai", ["th"], ["NotoSansThai", "Loma", "Garuda", "leelawad", "Thonburi"], (0x0E00, 0x0E7F)),
        new("Lao", ["lo"], ["NotoSansLao", "Phetsarath"], (0x0E80, 0x0EFF)),
        new("Myanmar", ["my"], ["NotoSansMyanmar", "Padauk"], (0x1000, 0x109F)),
        new("Khmer", ["km"], ["NotoSansKhmer", "KhmerOS"], (0x1780, 0x17FF)),
        new("Ethiopic", ["am", "ti"], ["NotoSansEthiopic", "Abyssinica"], (0x1200, 0x139F)),
    ];
}
