using Zenqua.Desktop.Rendering;
using Zenqua.Desktop.Text;
using Zenqua.Presentation.Art;

namespace Zenqua.Tests.Desktop.Rendering;

/// <summary>
/// Software GL compiles its sampling code once for textures whose sides are powers of two and once for the
/// others; every texture of the game keeps to the second kind, so a cold shader cache compiles one kind only.
/// </summary>
public class TextureSizeTests
{
    public static TheoryData<string, int, int> Fixed() => new()
    {
        { "plain white", TextureBank.WhiteSide, TextureBank.WhiteSide },
        { "font page", FontLibrary.PageWidth, FontLibrary.PageHeight },
        { "shaped glyph page", GlyphAtlas.PageSize, GlyphAtlas.PageSize },
    };

    [Theory]
    [MemberData(nameof(Fixed))]
    public void Fixed_textures_have_no_side_a_power_of_two(string name, int width, int height)
    {
        Assert.False(PowerOfTwo(width), $"{name}: width {width}");
        Assert.False(PowerOfTwo(height), $"{name}: height {height}");
    }

    [Fact]
    public void No_painted_picture_has_a_side_a_power_of_two()
    {
        var wrong = ArtSet.Jobs()
            .Select(job => (job.Key, Image: job.Paint()))
            .Where(p => PowerOfTwo(p.Image.Width) || PowerOfTwo(p.Image.Height))
            .Select(p => $"{p.Key} {p.Image.Width}×{p.Image.Height}")
            .ToList();
        Assert.Empty(wrong);
    }

    static bool PowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
