/*
 * Tests how text of many scripts becomes positioned glyphs: which face draws a character, how
 * shaping and right-to-left order come out, and where lines break. ShapingFonts opens one library,
 * shaper and builder that the tests of ShapedTextTests share, and its Lay method turns a string
 * into a layout. Tests that depend on installed fonts first call SkipUnlessDrawable with their
 * text, so a machine without a script's font skips them instead of failing. Glyphs are traced back
 * to the text by Cluster, the index of a character in the string. MissingScriptTests builds its
 * own library without system fonts to see what happens when a script has none.
 */
using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Zenqua.Desktop.Text;
using Zenqua.News;
using Zenqua.Persistence;
using Zenqua.Presentation;
using Buffer = HarfBuzzSharp.Buffer;
using Zenqua.Core;

namespace Zenqua.Tests.Desktop.Text;

/// <summary>The build's fonts and the machine's, shared by the shaping tests.</summary>
public sealed class ShapingFonts : IDisposable
{
    public ShapingFonts()
    {
        // Log and Shaper are set by their initializers before this body runs; the builder needs
        // the library, so that comes first.
        Library = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "fonts"), SystemFontCatalog.StartDefault(), Log.Add);
        Builder = new ShapedLayoutBuilder(Library, Shaper);
    }

    public List<string> Log { get; } = [];

    public FontLibrary Library { get; }

    public TextShaper Shaper { get; } = new();

    public ShapedLayoutBuilder Builder { get; }

    /// <summary>
    /// Fixed style and sizes keep layouts comparable between tests; only the text and the wrap
    /// width vary. Tests that leave wrap at 0 read Size.X as the width of the text on one line.
    /// </summary>
    public TextLayout Lay(string text, float wrap = 0) => Builder.Build(text, false, false, wrap, 40, 32, 26);

    /// <summary>
    /// Skips the test when the text needs a script that neither the build's letters nor any font of this
    /// machine can draw, saying which package brings it; the game would draw boxes there, as it should.
    /// </summary>
    public void SkipUnlessDrawable(string text)
    {
        var letters = Library.LetterFace(false);
        foreach (var rune in text.EnumerateRunes())
        {
            // Whitespace and control characters need no glyph. Glyph 0 is the missing-glyph box,
            // so only an id above 0 counts as drawable; with no letter face at all the comparison
            // is false and the script fonts are asked.
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || letters?.Source.GetGlyphId(rune.Value) is > 0) continue;
            foreach (var script in ScriptFallback.All)
            {
                // A character that no listed script covers does not skip the test, so it goes on
                // and shows up as a missing glyph.
                if (script.Covers(rune.Value) && Library.ScriptFace(script, false) == null)
                    throw new SkipException($"no {script.Name} font on this machine (Debian package {script.Package})");
            }
        }
    }

    public void Dispose()
    {
        Shaper.Dispose();
        Library.Dispose();
    }
}

public sealed class ShapedTextTests(ShapingFonts fonts) : IClassFixture<ShapingFonts>
{
    // Headlines of our own, one per script the editions bring.
    public static TheoryData<string, string> Headlines => new()
    {
        { "Japanese", "東京で新しい美術館が開館、初日に一万人が訪れる" },
        { "Chinese", "北京市政府宣布新的公共交通计划，明年开始实施" },
        { "Korean", "서울 시내버스 노선이 다음 달부터 새롭게 바뀝니다" },
        { "Arabic", "افتتاح مكتبة جديدة في وسط المدينة بحضور ٣٠٠ زائر" },
        { "Hebrew", "פתיחת ספרייה חדשה במרכז העיר בשנת 2025" },
        { "Hindi", "शहर में नई पुस्तकालय का उद्घाटन, हज़ारों लोग पहुँचे" },
        { "Bengali", "ঢাকায় নতুন গ্রন্থাগারের উদ্বোধন, হাজারো মানুষের ভিড়" },
        { "Tamil", "சென்னையில் புதிய நூலகம் திறப்பு, ஆயிரக்கணக்கானோர் வருகை" },
        { "Telugu", "హైదరాబాద్‌లో కొత్త గ్రంథాలయం ప్రారంభం, వేలాది మంది హాజరు" },
        { "Malayalam", "കൊച്ചിയിൽ പുതിയ ഗ്രന്ഥശാല തുറന്നു, ആയിരങ്ങൾ എത്തി" },
        { "Thai", "กรุงเทพฯ เปิดห้องสมุดใหม่ใจกลางเมือง ประชาชนนับพันร่วมงาน" },
        { "Greek", "Νέα βιβλιοθήκη εγκαινιάστηκε στο κέντρο της Αθήνας" },
        { "Cyrillic", "В центре Москвы открылась новая городская библиотека" },
        { "Vietnamese", "Thư viện mới khánh thành ở trung tâm Hà Nội, hàng nghìn người đến dự" },
        // The same with its tone marks as separate combining characters, as some feeds send it.
        { "Vietnamese", "Thư viện mới khánh thành ở trung tâm Hà Nội".Normalize(NormalizationForm.FormD) },
    };

    [SkippableTheory]
    [MemberData(nameof(Headlines))]
    public void A_headline_of_every_script_lays_out_with_no_missing_glyph(string script, string headline)
    {
        fonts.SkipUnlessDrawable(headline);
        var layout = fonts.Lay(headline);

        Assert.True(layout.MissingGlyphs == 0, $"{script}: {layout.MissingGlyphs} missing glyphs; log: {string.Join(" | ", fonts.Log)}");
        Assert.NotEmpty(layout.Glyphs!);
        // A low bound of 4 pixels per UTF-16 unit: a headline of 40 must be wider than 160, which
        // fails if the glyphs pile up on each other.
        Assert.True(layout.Size.X > headline.Length * 4, $"{script}: {layout.Size.X} px wide");
    }

    /// <summary>
    /// One test case per feed file, by name without extension and sorted, so a new file in the
    /// folder is tested without a change here.
    /// </summary>
    public static TheoryData<string> FixtureFeeds => new(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "feeds"), "*.xml")
        .Select(Path.GetFileNameWithoutExtension).Order().ToArray()!);

    /// <summary>
    /// Every headline of the feed server's fixtures, as the news board shows it: in plain, wrapped at the panel's
    /// width, and scrambled. Scrambling moves vowel signs, viramas and tone marks next to letters of other
    /// scripts (the source name is Latin), and each must still be drawn by a face that has it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(FixtureFeeds))]
    public void Every_fixture_headline_lays_out_with_no_missing_glyph_in_plain_and_scrambled(string feed)
    {
        var headlines = new List<NewsFeed.Headline>();
        Assert.True(FeedReader.LoadXml(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "feeds", feed + ".xml")), headlines));
        Assert.True(headlines.Count >= 6, $"{feed}: {headlines.Count} headlines");
        // Asked for the whole feed before any layout: one headline this machine cannot draw skips
        // the feed.
        foreach (var h in headlines) fonts.SkipUnlessDrawable(h.title!);
        var missing = new List<string>();
        foreach (var title in headlines.Select(h => h.title!))
        {
            var plain = title.ToCharArray();
            var shown = new char[plain.Length];
            // The first pair, two zeros, stands for the plain headline; the others scramble it in
            // different ways.
            foreach (var (level, xLevel) in new[] { (0, 0), (0x49, 0x92), (0x1B6DB6, 0x36DB6D), (0x7FFFFFF, 0x1249249) })
            {
                MessageScrambler.ObfuscateMessage(shown, plain, level, xLevel);
                var text = new string(shown);
                var layout = fonts.Lay(text, 400);
                // Collected instead of asserted, so that a failure lists each bad text of the
                // feed.
                if (layout.MissingGlyphs > 0) missing.Add($"{text} ({layout.MissingGlyphs})");
            }
        }
        Assert.True(missing.Count == 0, $"{feed}: " + string.Join(" | ", missing) + " | " + string.Join(" | ", fonts.Log));
    }

    [SkippableTheory]
    [InlineData("eि", "Devanagari")]
    [InlineData("Eা", "Bengali")]
    [InlineData("xு", "Tamil")]
    [InlineData("Tం", "Telugu")]
    [InlineData("mു", "Malayalam")]
    [InlineData("aั", "Thai")]
    public void A_mark_after_a_letter_of_another_script_is_drawn_by_a_face_of_its_own_script(string text, string script)
    {
        fonts.SkipUnlessDrawable(text);
        var glyphs = fonts.Lay(text).Glyphs!;
        var letters = fonts.Library.LetterFace(false)!;

        Assert.True(glyphs.All(g => g.GlyphId != 0), $"{script}: a missing glyph");
        // Index 0 is the letter and 1 the mark; the mark must have a glyph from a face other than
        // the letters' own.
        Assert.Contains(glyphs, g => g.Cluster == 1 && g.FaceId != letters.Id);
        // Single also demands that the letter stays one glyph in a cluster of its own, not merged
        // with the foreign mark.
        Assert.Equal(letters.Id, glyphs.Single(g => g.Cluster == 0).FaceId);
    }

    [SkippableFact]
    public void Every_edition_name_lays_out_with_no_missing_glyph()
    {
        // Goes through all names first, so a single missing font skips the test before any layout
        // is judged.
        for (var id = 0; id < (int)LangID.COUNT; id++) fonts.SkipUnlessDrawable(Localization.newsLang[id]);
        var missing = new List<string>();
        for (var id = 0; id < (int)LangID.COUNT; id++)
        {
            var name = Localization.newsLang[id];
            var layout = fonts.Lay(name);
            // No glyphs at all would report none missing, so an empty layout is counted as a
            // failure too.
            if (layout.MissingGlyphs > 0 || layout.Glyphs!.Length == 0)
            {
                missing.Add($"{id} {name}: {layout.MissingGlyphs} missing");
            }
        }

        // Pins the number of editions: adding or removing one fails here until the number is
        // changed.
        Assert.Equal(81, (int)LangID.COUNT);
        Assert.True(missing.Count == 0, string.Join("; ", missing) + " | " + string.Join(" | ", fonts.Log));
    }

    /// <summary>
    /// Greek, precomposed Vietnamese and the pictogram stay on the simple path. The last case
    /// spells its Vietnamese letter as e with two combining marks, three characters for one visible
    /// letter, and so needs shaping.
    /// </summary>
    [Theory]
    [InlineData("U.S.", false)]
    [InlineData("Ελλάδα (Greece)", false)]
    [InlineData("Việt Nam (Vietnam)", false)]
    [InlineData("\uF0D0 Zenqua", false)]
    [InlineData("مصر (Egypt)", true)]
    [InlineData("ישראל (Israel)", true)]
    [InlineData("中国 (China)", true)]
    [InlineData(" ประเทศไทย (Thailand)", true)]
    [InlineData("Vie\u0323\u0302t", true)]
    public void Only_texts_beyond_one_glyph_per_character_are_shaped(string text, bool shaped)
    {
        Assert.Equal(shaped, ShapedLayoutBuilder.NeedsShaping(text, fonts.Library.LetterFace(false)));
    }

    [SkippableFact]
    public void An_arabic_word_is_drawn_with_the_joined_forms_harfbuzz_gives()
    {
        const string word = "كتبت";
        var face = fonts.Library.ScriptFace(ScriptFallback.All.Single(s => s.Name == "Arabic"), false);
        Skip.If(face == null, "no Arabic font on this machine (fonts-noto-core)");

        var glyphs = fonts.Lay(word).Glyphs!;
        // The expected glyphs come from HarfBuzz directly, on the same font file and face index
        // the layout used.
        using var blob = Blob.FromFile(face.Path);
        using var hbFace = new Face(blob, face.FaceIndex);
        using var font = new Font(hbFace);
        using var buffer = new Buffer();
        buffer.AddUtf16(word);
        // Derives direction, script and language from the buffer's text, so it must come after the
        // text is added and before shaping.
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        // After shaping, Codepoint holds a glyph id and no longer a character.
        var expected = buffer.GlyphInfos.Select(g => (int)g.Codepoint).ToArray();
        // The unjoined glyph of each letter. HarfBuzz returns right-to-left text from left to
        // right, so the list is reversed to set each letter against its own shaped form.
        var isolated = word.Select(c => face.Source.GetGlyphId(c)!.Value).Reverse().ToArray();

        Assert.All(glyphs, g => Assert.Equal(face.Id, g.FaceId));
        Assert.Equal(expected, glyphs.Select(g => g.GlyphId));
        Assert.True(expected.Zip(isolated).All(pair => pair.First != pair.Second), "the letters were not joined");
        // Visual order: the first letter of the word is the rightmost glyph.
        Assert.Equal(0, glyphs.MaxBy(g => g.X).Cluster);
    }

    [Fact]
    public void A_mixed_hebrew_and_latin_line_comes_out_in_visual_order()
    {
        const string line = "שלום World 2025 עולם";
        var glyphs = fonts.Lay(line).Glyphs!;
        // Cluster is the character's index: 0 to 3 are the first Hebrew word, 5 to 9 World, 11 to
        // 14 the number, 16 to 19 the last word. Single fails if a character has no glyph or
        // several.
        float X(int index) => glyphs.Single(g => g.Cluster == index).X;

        // Right to left: the first Hebrew word is rightmost, the last leftmost; the Latin word and the
        // number between them keep their own left-to-right order.
        Assert.True(X(0) > X(1) && X(1) > X(3), "the first word is not right to left");
        Assert.True(X(3) > X(5), "the first word is not right of the Latin one");
        Assert.True(X(5) < X(9) && X(9) < X(11) && X(11) < X(14), "World 2025 is not left to right");
        Assert.True(X(16) < X(5) && X(19) < X(16), "the last word is not at the left end, right to left");
    }

    /// <summary>
    /// Logical text and the order it is shown in from left to right. The first strong letter sets
    /// the paragraph's direction, and digits keep their order inside right-to-left text: in the
    /// fourth pair the leading a stays first while the two Hebrew words change places around 12.
    /// </summary>
    public static TheoryData<string, string> VisualOrders => new()
    {
        { "ישראל (Israel)", "(Israel) לארשי" },
        { "abc אבג def", "abc גבא def" },
        { "שנת 2025 היא", "איה 2025 תנש" },
        { "a אב 12 גד", "a דג 12 בא" },
        { "עלה ב-15% היום", "םויה 15%-ב הלע" },
        { "عام ١٢٣ جديد", "ديدج ١٢٣ ماع" },
        { "سعر 1.5 دولار", "رالود 1.5 رعس" },
        { "שלום (abc) עולם", "םלוע (abc) םולש" },
        { "Hello [שלום] there", "Hello [םולש] there" },
        { "plain text", "plain text" },
    };

    [Theory]
    [MemberData(nameof(VisualOrders))]
    public void Paragraphs_are_ordered_by_the_bidirectional_algorithm(string logical, string visual)
    {
        Assert.Equal(visual, BidiText.ToVisual(logical));
    }

    [SkippableTheory]
    [InlineData("Thai", "ประเทศไทยมีฝนตกหนักในหลายจังหวัดทางภาคเหนือ", 120)]
    [InlineData("Japanese", "東京で新しい美術館が開館、初日に一万人が訪れた。", 100)]
    [InlineData("Hindi", "शहर में नई पुस्तकालय का उद्घाटन हुआ", 90)]
    public void Text_without_spaces_breaks_between_clusters_and_never_inside_one(string script, string text, float wrap)
    {
        fonts.SkipUnlessDrawable(text);
        var layout = fonts.Lay(text, wrap);

        Assert.True(layout.LineCount >= 3, $"{script}: {layout.LineCount} lines");
        Assert.True(layout.MissingGlyphs == 0, $"{script}: missing glyphs");
        var starts = new List<int>();
        for (var line = 0; line < layout.LineCount; line++)
        {
            var onLine = layout.Glyphs!.Where(g => g.Line == line).ToList();
            Assert.NotEmpty(onLine);
            // A line may be wider than the wrap only when it holds a single cluster, which cannot
            // be split; the small allowance is for float rounding.
            Assert.True(layout.LineWidths[line] <= wrap + 0.01f || onLine.Select(g => g.Cluster).Distinct().Count() == 1,
                $"{script}: line {line} is {layout.LineWidths[line]} px wide");
            // The lowest cluster is the line's first character in text order, wherever its glyph
            // is placed.
            starts.Add(onLine.Min(g => g.Cluster));
        }
        foreach (var start in starts.Skip(1))
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(text, start);
            Assert.False(category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark,
                $"{script}: a line starts with a mark at {start}");
            Assert.True(StringInfo.GetNextTextElementLength(text, 0) > 0 && IsGraphemeStart(text, start), $"{script}: a line starts inside a grapheme at {start}");
            // Japanese sets its full stop and comma at the end of a line, so a break just before
            // one is wrong even though it lies between clusters.
            Assert.False(text[start] is '。' or '、', $"{script}: a line starts with closing punctuation");
        }
        // Every character is on some line, in order.
        Assert.Equal(starts.Order(), starts);
        Assert.Equal(0, starts[0]);
    }

    [SkippableFact]
    public void Thai_lines_never_break_inside_a_syllable_the_letters_tell()
    {
        var headlines = new List<NewsFeed.Headline>();
        FeedReader.LoadXml(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "feeds", "thai.xml")), headlines);
        foreach (var h in headlines) fonts.SkipUnlessDrawable(h.title!);
        var bad = new List<string>();
        foreach (var text in headlines.Select(h => h.title!))
        {
            // Small steps move the break through many places: 60, 67 and so on to 396 make 49
            // widths per headline.
            for (float wrap = 60; wrap <= 400; wrap += 7)
            {
                var layout = fonts.Lay(text, wrap);
                for (var line = 1; line < layout.LineCount; line++)
                {
                    // Checked first because Min below throws on a line without glyphs.
                    Assert.True(layout.Glyphs!.Any(g => g.Line == line), $"line {line} of {text} at {wrap} is empty: {string.Join(",", layout.LineWidths)}");
                    var start = layout.Glyphs!.Where(g => g.Line == line).Min(g => g.Cluster);
                    // Tone marks and the silencing mark sit on top of a vowel sign, so they are
                    // taken off to see whether that sign ends the line.
                    var cluster = text[..start].TrimEnd('\u0E48', '\u0E49', '\u0E4A', '\u0E4B', '\u0E4C');
                    // A break is bad after a vowel written before its consonant or after U+0E2B,
                    // which often leads another consonant; before a following vowel, the
                    // repetition mark or the abbreviation mark; and after U+0E31 or U+0E47, which
                    // need a closing consonant.
                    if (text[start - 1] is >= '\u0E40' and <= '\u0E44' or '\u0E2B' || text[start] is '\u0E30' or '\u0E32' or '\u0E33' or '\u0E46' or '\u0E2F'
                        || cluster.EndsWith('\u0E31') || cluster.EndsWith('\u0E47'))
                    {
                        bad.Add($"{text[..start]} | {text[start..]} at {wrap}");
                    }
                }
            }
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad.Distinct().Take(10)));
    }

    [Fact]
    public void Spaced_text_wraps_at_spaces_and_trailing_spaces_take_no_room()
    {
        const string text = "مرحبا بالعالم الجديد";
        // Room for the first two words and the space after them, not for the third.
        var wrap = fonts.Lay("مرحبا بالعالم").Size.X + 2;
        var layout = fonts.Lay(text, wrap);

        Assert.Equal(2, layout.LineCount);
        // The line is read from right to left, so its first word is found by lowest cluster, not
        // by leftmost glyph.
        var secondLine = layout.Glyphs!.Where(g => g.Line == 1).Min(g => g.Cluster);
        Assert.Equal(text.IndexOf("الجديد", StringComparison.Ordinal), secondLine);
        // wrap less 2 is the width of the two words measured alone; equal widths show that the
        // space at the break is not counted.
        Assert.Equal(wrap - 2, layout.LineWidths[0], 0.01f);
    }

    /// <summary>
    /// Steps through the graphemes from the start, since asking at the index alone would accept a
    /// place inside one. With lengths 1, 2 and 1 the starts are 0, 1 and 3: index 2 is jumped over,
    /// i ends at 3 and the answer is false.
    /// </summary>
    static bool IsGraphemeStart(string text, int index)
    {
        var i = 0;
        while (i < index)
        {
            i += StringInfo.GetNextTextElementLength(text, i);
        }
        return i == index;
    }
}

public sealed class MissingScriptTests
{
    [Fact]
    public void A_script_no_font_covers_is_drawn_as_boxes_and_logged_once_with_the_package()
    {
        var fontsFolder = Path.Combine(AppContext.BaseDirectory, "fonts");
        var log = new List<string>();
        // An empty catalogue makes the result the same on each machine, whatever fonts it has.
        using var library = new FontLibrary(fontsFolder, new SystemFontCatalog(() => []), log.Add);
        using var shaper = new TextShaper();
        var builder = new ShapedLayoutBuilder(library, shaper);

        var first = builder.Build("ঢাকায় নতুন", false, false, 0, 40, 32, 26);
        // A second text of the same script, so that the single log line asserted below shows the
        // message is not repeated.
        var second = builder.Build("বাংলাদেশ", false, false, 0, 40, 32, 26);

        Assert.True(first.MissingGlyphs > 0 && second.MissingGlyphs > 0);
        Assert.Contains(first.Glyphs!, g => g.GlyphId == 0);
        // The missing-glyph box has ink: the text is never drawn as nothing.
        library.LetterFace(false)!.Source.GetGlyphMetrics(0, 32, out var advance, out var x0, out var y0, out var x1, out var y1);
        // Glyph 0 must take up width and have a box of positive size to be visible.
        Assert.True(advance > 0 && x1 > x0 && y1 > y0);
        Assert.True(first.Size.X > 0);
        var line = Assert.Single(log);
        Assert.Contains("Bengali", line, StringComparison.Ordinal);
        Assert.Contains("fonts-noto-core", line, StringComparison.Ordinal);
    }
}
