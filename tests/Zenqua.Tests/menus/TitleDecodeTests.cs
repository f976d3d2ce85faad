using Zenqua.App;
using Zenqua.Menus;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Tests.Menus;

/// <summary>The main menu's title decodes through characters the fonts draw only.</summary>
public sealed class TitleDecodeTests
{
    /// <summary>Fonts that have printable ASCII, the title's own characters and nothing else.</summary>
    sealed class AsciiGlyphs(string also) : IGlyphSet
    {
        public bool DrawsPlainly(char c) => c < 0x20 || (c >= 0x20 && c < 0x7F) || also.Contains(c);
    }

    [Fact]
    public void Every_frame_of_the_decoding_title_shows_only_characters_the_fonts_have()
    {
        using var host = HeadlessGame.Start(seed: 4);
        string title = Localization.GetText(Localization.TextID.GameTitle);
        var glyphs = new AsciiGlyphs(title);
        host.Services.Glyphs = glyphs;
        Main.Instance().OnSelectLanguage((int)LangID.UK);
        var menu = MainMenu.Instance();
        var seen = new HashSet<char>();
        for (int frame = 0; frame < 200; frame++)
        {
            host.Step();
            foreach (char c in menu.Title!.Text) seen.Add(c);
        }
        Assert.Empty(seen.Where(c => !glyphs.DrawsPlainly(c)).Select(c => $"U+{(int)c:X4}"));
        Assert.Contains(title, menu.Title!.Text);
        // Not only the final title: the decoding passed through other characters on its way.
        Assert.Contains(seen, c => !title.Contains(c) && c >= 0x20);
    }

    [Fact]
    public void Stepping_past_lands_on_a_drawable_character_or_the_target()
    {
        var text = new[] { '\u1103', 'A', '\u2000' };
        var target = new[] { '\u2206', 'Z', '\u2206' };
        Assert.True(TitleDecode.StepPastUndrawable(text, target, new AsciiGlyphs("")));
        // Nothing between U+1103 and U+2206 is ASCII: the first lands on its target; 'A' is drawn as it is.
        Assert.Equal(['\u2206', 'A', '\u2206'], text);
        Assert.False(TitleDecode.StepPastUndrawable(text, target, null));
    }
}
