/*
 * Checks the text catalogue behind GetText, the reading of system languages and the news editions.
 * The catalogue tests pin exact strings, the TextID numbers and the runs of neighbouring entries
 * that are reached by adding an offset to a first id. The language tests follow a culture or
 * locale name to a platform language name, and such a name to a LangID, whose number then selects
 * the display name in newsLang and the feed query. ApplySettings changes catalogue entries for the
 * whole process, so the test that calls it must put the defaults back before it ends.
 */
using System.Globalization;
using Zenqua.Persistence;
using Zenqua.Platform;
using static Zenqua.Presentation.Localization;

namespace Zenqua.Tests.Presentation;

// ApplySettings rewrites shared catalogue entries, so these tests stay out of the parallel runs.
public class LocalizationTests
{
    /// <summary>
    /// The entries that ApplySettings fills. They are the only ones allowed to be empty, so a new
    /// address entry that can be blank has to be added here.
    /// </summary>
    static readonly TextID[] SettingEntries =
    [
        TextID.Website, TextID.GooglePlayLink, TextID.ITuneLink, TextID.ShareLink,
        TextID.ScoreLink, TextID.UserStatsLink, TextID.SteamLink,
    ];

    /// <summary>
    /// GetValues yields only defined members, so the unused numbers are skipped without a check;
    /// COUNT is a bound with no text and is taken out by hand.
    /// </summary>
    static IEnumerable<TextID> Entries() => Enum.GetValues<TextID>().Where(id => id != TextID.COUNT);

    /// <summary>
    /// Pictograms are written as escapes because private-use characters have no standard look and
    /// could not be told apart in the source.
    /// </summary>
    [Theory]
    [InlineData(TextID.GameTitle, "\u2206 Zenqua \u2206")]
    [InlineData(TextID.Zenqua, "\u2206")]
    [InlineData(TextID.TitleLink, "Zenqua")]
    [InlineData(TextID.CreditsTitle, "Zenqua (1.05)")]
    [InlineData(TextID.HeartCompletedBonus, "   =  200% x \uF0D0")]
    [InlineData(TextID.HardNoDeltaCompletedBonus, "   =  200% x \uF0D0")]
    [InlineData(TextID.TutorialLevel9, "\uF19D  (10/10)  \uF19D")]
    [InlineData(TextID.AdsIcon, "\uF05E \uF008")]
    [InlineData(TextID.AchievementBlockCompleted, "\uF046 (\uF0D0)")]
    [InlineData(TextID.AchievementHarcoreLevelsCompleted, "\uF046 (200% x \uF0D0)")]
    [InlineData(TextID.HourGlass, "\uF252")]
    [InlineData(TextID.____Available, "\uF109")]
    [InlineData(TextID.OperaIcon, "\uF26A")]
    public void Entries_hold_their_exact_text(TextID id, string expected)
    {
        Assert.Equal(expected, GetText(id));
    }

    [Fact]
    public void The_game_title_is_ten_characters_framed_by_the_increment_sign()
    {
        var title = GetText(TextID.GameTitle);
        // Two increment signs, two spaces and the six letters of the name make ten.
        Assert.Equal(10, title.Length);
        Assert.Equal('\u2206', title[0]);
        Assert.Equal('\u2206', title[^1]);
        Assert.StartsWith("   =", GetText(TextID.HeartCompletedBonus));
    }

    [Fact]
    public void Numbers_are_fixed_with_the_unused_ones_left_free()
    {
        // COUNT is one past the highest number, not the number of entries: 133 numbers less the 5
        // unused ones leave the 128 counted below. Removing an entry must leave its number free,
        // or the later ones shift.
        Assert.Equal(133, (int)TextID.COUNT);
        Assert.Equal(0, (int)TextID.GameTitle);
        Assert.Equal(66, (int)TextID.Website);
        Assert.Equal(68, (int)TextID.CreditsInfo);
        Assert.Equal(117, (int)TextID.____Available);
        Assert.Equal(124, (int)TextID.EnvelopeClose);
        Assert.Equal(132, (int)TextID.SteamLink);
        Assert.Equal(128, Entries().Count());
        foreach (var unused in new[] { 26, 51, 67, 122, 123 })
            Assert.False(Enum.IsDefined((TextID)unused), $"{unused} should be unused");
    }

    [Fact]
    public void Lookup_returns_the_shared_string_without_copying()
    {
        // Same compares references, so a GetText that built its string on each call would fail
        // here even with equal text.
        Assert.Same(GetText(TextID.CreditsInfo), GetText(TextID.CreditsInfo));
        Assert.Same(GetText(TextID.GameNewsTitle), GetText(TextID.GameNewsTitle));
    }

    [Fact]
    public void News_runs_follow_the_category_order()
    {
        var glyphs = new Dictionary<NewsCategory, char>
        {
            [NewsCategory.World] = '\uF0AC',
            [NewsCategory.Local] = '\uF041',
            [NewsCategory.Business] = '\uF201',
            [NewsCategory.Technology] = '\uF10B',
            [NewsCategory.Entertainment] = '\uF0F4',
            [NewsCategory.Sports] = '\uF1E3',
            [NewsCategory.Science] = '\uF0C3',
            [NewsCategory.Health] = '\uF21E',
        };
        // Fails when a category is added without a glyph here, which the loop alone would not
        // notice.
        Assert.Equal((int)NewsCategory.Count, glyphs.Count);
        foreach (var (news, glyph) in glyphs)
        {
            // The title and the icon are found by adding the category number to the first id of
            // each run, so both runs must stay unbroken and in NewsCategory order. Science, for
            // example, must lie as far from World in both runs as it does in the enum.
            Assert.Equal($"{glyph} Zenqua {glyph}", GetText(TextID.GameNewsWorldTitle + (int)news));
            Assert.Equal(glyph.ToString(), GetText(TextID.WorldIcon + (int)news));
        }
        // Ties the named last entries to the end of their runs: eight categories take the offsets
        // 0 to 7.
        Assert.Equal(TextID.GameNewsHealthTitle, TextID.GameNewsWorldTitle + 7);
        Assert.Equal(TextID.HealthIcon, TextID.WorldIcon + 7);
    }

    [Fact]
    public void Tutorial_headers_count_from_one_to_ten()
    {
        // Offsets start at 0 and the shown number at 1, so TutorialLevel0 reads 1/10 and
        // TutorialLevel9 reads 10/10.
        for (var n = 0; n < 10; n++)
            Assert.Equal($"\uF19D  ({n + 1}/10)  \uF19D", GetText(TextID.TutorialLevel0 + n));
        Assert.Equal(TextID.TutorialLevel9, TextID.TutorialLevel0 + 9);
    }

    [Theory]
    [InlineData(TextID.VolumeOnIcon, "\uF028", "\uF026")]
    [InlineData(TextID.BatteryHighIcon, "\uF240", "\uF243")]
    [InlineData(TextID.PlayVideoAds, "\uF06E \uF008 = +1 \uF0D0", "\uF06E \uF008 = +2 \uF0D0")]
    [InlineData(TextID.CheckSquareIcon, "\uF046", "\uF096")]
    [InlineData(TextID.EyeOnIcon, "\uF06E", "\uF070")]
    public void Flag_pairs_put_the_clear_state_first(TextID first, string whenClear, string whenSet)
    {
        // The flag's value serves as the offset, 0 for clear and 1 for set, so the two entries of
        // a pair must stay neighbours in this order. A clear flag at VolumeOnIcon gives the first
        // glyph, a set one the entry after it.
        Assert.Equal(whenClear, GetText(first + 0));
        Assert.Equal(whenSet, GetText(first + 1));
    }

    /// <summary>
    /// Title and icon are separate strings in the catalogue, so changing a glyph in one means
    /// changing the other. WriteMessageTitle is listed twice because two icon entries have to match
    /// it.
    /// </summary>
    [Theory]
    [InlineData(TextID.GameModeTitle, TextID.GameModeIcon)]
    [InlineData(TextID.GameConfigTitle, TextID.MenuIcon)]
    [InlineData(TextID.OptionsTitle, TextID.OptionsIcon)]
    [InlineData(TextID.HowToPlay, TextID.TutorialsIcon)]
    [InlineData(TextID.GameModeEasyTitle, TextID.EasyIcon)]
    [InlineData(TextID.GameModeHardTitle, TextID.TopHardIcon)]
    [InlineData(TextID.GameModeHardcoreTitle, TextID.HardNoDeltaIcon)]
    [InlineData(TextID.GameModeDailyTitle, TextID.DailyIcon)]
    [InlineData(TextID.GameNewsTitle, TextID.NewsIcon)]
    [InlineData(TextID.GameLanguageTitle, TextID.LanguageIcon)]
    [InlineData(TextID.GameTintColorTitle, TextID.TintIcon)]
    [InlineData(TextID.WriteMessageTitle, TextID.MessagesIcon)]
    [InlineData(TextID.WriteMessageTitle, TextID.EnvelopeClose)]
    [InlineData(TextID.AchievementsTitle, TextID.TrophyIcon)]
    [InlineData(TextID.SocialTitle, TextID.FriendsIcon)]
    [InlineData(TextID.StatsTitle, TextID.StatsIcon)]
    [InlineData(TextID.WorldLeaderboardTitle, TextID.WorldStats)]
    public void A_screen_title_frames_the_name_with_its_icon(TextID title, TextID icon)
    {
        var glyph = GetText(icon);
        // A string is a sequence of characters to Single, so this demands an icon of exactly one
        // character.
        Assert.Single(glyph);
        Assert.Equal(glyph + " Zenqua " + glyph, GetText(title));
    }

    [Theory]
    [InlineData(TextID.NextUpdateIcon, TextID.TimerIcon)]
    [InlineData(TextID.SentIcon, TextID.EnvelopeOpen)]
    [InlineData(TextID.MobileIcon, TextID.TechnologyIcon)]
    [InlineData(TextID.DesktopIcon, TextID.____Available)]
    [InlineData(TextID.UsersIcon, TextID.FriendsIcon)]
    public void Entries_meant_as_the_same_picture_share_a_glyph(TextID a, TextID b)
    {
        Assert.Equal(GetText(a), GetText(b));
    }

    [Fact]
    public void Every_text_is_one_unit_per_character_and_pictograms_stay_in_the_icon_range()
    {
        foreach (var id in Entries())
        {
            var text = GetText(id);
            // Blank text passes only for the address entries, whose content comes from the
            // settings.
            Assert.True(text.Length > 0 || Array.IndexOf(SettingEntries, id) >= 0, $"{id} is empty");
            foreach (var c in text)
            {
                // A surrogate is half of a character that takes two units. Without them, the
                // length and index of a text count whole code points.
                Assert.False(char.IsSurrogate(c), $"{id} has a character outside the BMP");
                // E000 to F8FF is the private use area of the BMP. A character from it must fall
                // within F000 to F2FF; ordinary letters and signs skip the check.
                if (c is >= '\uE000' and <= '\uF8FF')
                    Assert.True(c is >= '\uF000' and <= '\uF2FF', $"{id} has U+{(int)c:X4} outside the icon range");
            }
        }
    }

    [Fact]
    public void Icon_entries_are_single_pictograms()
    {
        // Entries are picked by the ending of their name, so an icon named otherwise, such as
        // EnvelopeOpen, is not covered here. AdsIcon is left out because it holds two pictograms
        // with a space between them.
        foreach (var id in Entries().Where(id => id.ToString().EndsWith("Icon", StringComparison.Ordinal) && id != TextID.AdsIcon))
        {
            var text = GetText(id);
            Assert.True(text.Length == 1 && text[0] is >= '\uF000' and <= '\uF2FF', $"{id} is not one pictogram");
        }
    }

    [Fact]
    public void Credits_are_four_blocks_each_headed_by_bracketed_pictograms()
    {
        // A blank line separates the blocks, so a stray blank line inside one would raise the
        // count above four.
        var blocks = GetText(TextID.CreditsInfo).Split("\n\n");
        Assert.Equal(4, blocks.Length);
        foreach (var block in blocks)
        {
            var lines = block.Split('\n');
            var heading = lines[0];
            // The heading is one pictogram, or two with a space between, inside square brackets
            // and with nothing else on the line.
            Assert.Matches(@"^\[[\uF000-\uF2FF]( [\uF000-\uF2FF])?\]$", heading);
            Assert.True(lines.Length >= 2, $"block {heading} names nobody");
            foreach (var name in lines.Skip(1))
            {
                Assert.False(string.IsNullOrWhiteSpace(name));
                Assert.DoesNotContain(name, c => c is >= '\uE000' and <= '\uF8FF');
            }
        }
    }

    [Fact]
    public void Settings_fill_the_address_entries()
    {
        Assert.Equal("zenqua.example.org", GetText(TextID.Website));
        Assert.Equal(Settings.Defaults().ShareLink, GetText(TextID.ShareLink));

        const string json = """
            {
              "Website": "https://play.zenqua.test/",
              "ShareLink": "https://play.zenqua.test/share.html",
              "StorePage": "https://store.zenqua.test/android",
              "AppleStorePage": "https://store.zenqua.test/ios",
              "DesktopStorePage": "https://store.zenqua.test/desktop",
              "ScoreLink": "https://play.zenqua.test/s/Zenqua.dat",
              "UserStatsLink": "https://stats.zenqua.test/index.html?x-stats="
            }
            """;
        // The lookup passed in answers null to whatever it is asked, so the values can only come
        // from the JSON or the defaults, and a reported message fails the test.
        var settings = Settings.Load(json, _ => null, message => Assert.Fail(message));
        try
        {
            ApplySettings(settings);
            // Website is shown as a bare host, without the scheme and the closing slash; the other
            // entries keep the whole address.
            Assert.Equal("play.zenqua.test", GetText(TextID.Website));
            Assert.Equal("https://play.zenqua.test/share.html", GetText(TextID.ShareLink));
            // The setting names differ from the entry names: StorePage fills GooglePlayLink,
            // AppleStorePage fills ITuneLink and DesktopStorePage fills SteamLink.
            Assert.Equal("https://store.zenqua.test/android", GetText(TextID.GooglePlayLink));
            Assert.Equal("https://store.zenqua.test/ios", GetText(TextID.ITuneLink));
            Assert.Equal("https://store.zenqua.test/desktop", GetText(TextID.SteamLink));
            Assert.Equal("https://play.zenqua.test/s/Zenqua.dat", GetText(TextID.ScoreLink));
            Assert.Equal("https://stats.zenqua.test/index.html?x-stats=", GetText(TextID.UserStatsLink));
            // Nothing but the addresses moves.
            Assert.Equal("\u2206 Zenqua \u2206", GetText(TextID.GameTitle));
        }
        finally
        {
            // Runs even when an assert above fails; otherwise the test addresses would stay in the
            // shared catalogue and upset later tests that read it.
            ApplySettings(Settings.Defaults());
        }
        Assert.Equal("zenqua.example.org", GetText(TextID.Website));
    }

    /// <summary>
    /// A name without a mapping, an empty one and null all end at US. Having an edition does not
    /// imply a mapping: Hebrew gives US although LangID.Israel exists.
    /// </summary>
    [Theory]
    [InlineData("Hebrew", LangID.US)]
    [InlineData("Unknown", LangID.US)]
    [InlineData("English", LangID.US)]
    [InlineData("Indonesian", LangID.US)]
    [InlineData("Lithuanian", LangID.US)]
    [InlineData("Ukrainian", LangID.Ukraine0)]
    [InlineData("Portuguese", LangID.Brasil)]
    [InlineData("Afrikaans", LangID.SouthAfrica)]
    [InlineData("ChineseTraditional", LangID.China)]
    [InlineData("Chinese", LangID.China)]
    [InlineData("SerboCroatian", LangID.Serbia)]
    [InlineData("Spanish", LangID.Espana)]
    [InlineData("Czech", LangID.CeskaRepublika)]
    [InlineData("Turkish", LangID.Turkiye)]
    [InlineData("Klingon", LangID.US)]
    [InlineData("", LangID.US)]
    [InlineData(null, LangID.US)]
    public void The_default_edition_follows_the_system_language(string? language, LangID expected)
    {
        Assert.Equal(expected, EditionForSystemLanguage(language));
    }

    /// <summary>
    /// Chinese is split by script or region: Hans and CN read as simplified, Hant, TW and HK as
    /// traditional, and a bare zh stays plain Chinese. Serbian in either script and Croatian share
    /// one name, and a language outside the platform's list, such as Swahili, reads as Unknown.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("pt-PT", "Portuguese")]
    [InlineData("en-US", "English")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-HK", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("sr-Latn", "SerboCroatian")]
    [InlineData("sr-Cyrl-RS", "SerboCroatian")]
    [InlineData("hr-HR", "SerboCroatian")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("he-IL", "Hebrew")]
    [InlineData("uk-UA", "Ukrainian")]
    [InlineData("sw-KE", "Unknown")]
    public void A_culture_reads_as_a_system_language(string culture, string expected)
    {
        Assert.Equal(expected, SystemLanguageFromCulture(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void Every_culture_reads_as_one_of_the_platform_languages()
    {
        Assert.Equal("Unknown", SystemLanguageFromCulture(CultureInfo.InvariantCulture));
        Assert.Equal("Unknown", SystemLanguageFromCulture(null));

        var names = new HashSet<string>(StringComparer.Ordinal)
        {
            "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "ChineseSimplified",
            "ChineseTraditional", "Czech", "Danish", "Dutch", "English", "Estonian", "Faroese", "Finnish", "French",
            "German", "Greek", "Hebrew", "Hungarian", "Icelandic", "Indonesian", "Italian", "Japanese", "Korean",
            "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese", "Romanian", "Russian", "SerboCroatian",
            "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish", "Ukrainian", "Vietnamese", "Unknown",
        };
        // 42 languages and Unknown. A name listed twice would vanish in the set and show up here.
        Assert.Equal(43, names.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
        {
            var name = SystemLanguageFromCulture(culture);
            Assert.True(names.Contains(name), $"{culture.Name} read as {name}");
            seen.Add(name);
        }
        // The culture list of the machine covers every language the platform knows.
        Assert.Equal(names.Count, seen.Count);
    }

    /// <summary>
    /// The form is language, region, character set and modifier, as in zh_CN.UTF-8@pinyin, where
    /// only zh and CN bear on the result. The character set may itself contain a hyphen and letters
    /// like a region's, as Big5-HKSCS does. C and POSIX name no language and read as Unknown.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("sr_RS@latin", "SerboCroatian")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("zh_HK.Big5-HKSCS", "ChineseTraditional")]
    [InlineData("zh_SG.GBK", "ChineseSimplified")]
    [InlineData("zh_CN.UTF-8@pinyin", "ChineseSimplified")]
    [InlineData("zh", "Chinese")]
    [InlineData("C.UTF-8", "Unknown")]
    [InlineData("POSIX", "Unknown")]
    [InlineData("", "Unknown")]
    [InlineData(null, "Unknown")]
    public void A_locale_name_reads_as_a_system_language(string? locale, string expected)
    {
        Assert.Equal(expected, SystemLanguageFromLocaleName(locale));
    }

    [Fact]
    public void A_locale_name_reads_as_its_culture_does()
    {
        int compared = 0;
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
        {
            var parts = culture.Name.Split('-');
            // Only names such as de-DE can be turned into a locale name by swapping the hyphen.
            // Names with a script, like zh-Hans-CN, have three parts, and es-419 has a region of
            // three digits, so both are passed over.
            if (parts.Length != 2 || parts[1].Length != 2) continue;
            var locale = parts[0] + "_" + parts[1] + ".UTF-8";
            Assert.True(SystemLanguageFromCulture(culture) == SystemLanguageFromLocaleName(locale), $"{locale} reads unlike {culture.Name}");
            compared++;
        }
        // Guards against an empty pass: with few cultures installed the loop would compare next to
        // nothing and still succeed.
        Assert.True(compared > 100, $"only {compared} cultures of the form ll-CC on this machine");
    }

    [Fact]
    public void Edition_names_match_the_editions()
    {
        // newsLang is indexed by the LangID number, so a new edition needs its name at the same
        // position. The samples below would reveal a shift between the two.
        Assert.Equal((int)LangID.COUNT, newsLang.Length);
        Assert.Equal("Argentina", newsLang[(int)LangID.Argentina]);
        Assert.Equal("Canada Français", newsLang[(int)LangID.CanadaFrançais]);
        Assert.Equal("Česká republika", newsLang[(int)LangID.CeskaRepublika]);
        Assert.Equal("U.K.", newsLang[(int)LangID.UK]);
        Assert.Equal("U.S.", newsLang[(int)LangID.US]);
        Assert.Equal("Украина / русский (Ukraine)", newsLang[(int)LangID.Ukraine0]);
        Assert.Equal("Україна / українська (Ukraine)", newsLang[(int)LangID.Ukraine1]);
        // The leading space belongs to the stored name.
        Assert.Equal(" ประเทศไทย (Thailand)", newsLang[75]);
        Assert.Equal("香港 (Hong Kong)", newsLang[(int)LangID.HongKong]);
        Assert.All(newsLang, name => Assert.False(string.IsNullOrWhiteSpace(name)));
        Assert.Equal(newsLang.Length, newsLang.Distinct().Count());
    }

    /// <summary>
    /// Numbers outside the editions, here COUNT itself, 200 and -1, give the US query instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(LangID.Argentina, "ned=es_ar&hl=es")]
    [InlineData(LangID.Brasil, "ned=pt-BR_br&hl=pt-BR")]
    [InlineData(LangID.Espana, "ned=es_us&hl=es")]
    [InlineData(LangID.EstadosUnidos, "ned=es_us&hl=es")]
    [InlineData(LangID.US, "ned=us&hl=en")]
    [InlineData(LangID.Ukraine0, "ned=ru_ua&hl=ru")]
    [InlineData(LangID.Ukraine1, "ned=uk_ua&hl=uk")]
    [InlineData(LangID.Israel, "ned=iw_il&hl=iw")]
    [InlineData(LangID.HongKong, "ned=hk&hl=zh-HK")]
    [InlineData(LangID.COUNT, "ned=us&hl=en")]
    [InlineData((LangID)200, "ned=us&hl=en")]
    [InlineData((LangID)(-1), "ned=us&hl=en")]
    public void Each_edition_has_its_feed_query(LangID lang, string expected)
    {
        Assert.Equal(expected, GetEditionQuery(lang));
    }

    [Fact]
    public void Only_two_spanish_editions_share_a_query()
    {
        // Walks the numbers from 0 to COUNT - 1, which covers the editions only as long as LangID
        // has no gaps.
        var queries = Enumerable.Range(0, (int)LangID.COUNT).Select(i => GetEditionQuery((LangID)i)).ToArray();
        Assert.All(queries, q => Assert.Matches("^ned=[A-Za-z_-]+&hl=[A-Za-z-]+$", q));
        // One fewer distinct query than editions means exactly one pair is shared, and the cases
        // above show it to be Espana and EstadosUnidos. A second shared pair, or separate queries
        // for these two, would break the count.
        Assert.Equal(queries.Length - 1, queries.Distinct().Count());
    }
}
