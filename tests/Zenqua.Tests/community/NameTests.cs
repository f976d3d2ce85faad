/*
 * Pins how PlayerIdentity turns a player's id into a name, draws names for made-up senders and
 * picks platform icons. Players' names are computed from the bits of the id and the order of the
 * word lists, so changing either would rename existing players. Random names take their numbers
 * from a range of their own, which keeps the two kinds apart.
 */
using Zenqua.Community;
using Zenqua.Platform;
using Zenqua.Platform.Headless;
using Zenqua.Presentation;
using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.Tests.Community;

public sealed class NameTests
{
    /// <summary>
    /// The top 11 bits choose the adjective, the next 9 the food and the low 12 the number. The
    /// third case holds 3, 1 and 42: Adjectives[3], Names[1] and 42.
    /// </summary>
    [Theory]
    [InlineData(0u, "AcajouFood0")]
    [InlineData(uint.MaxValue, "ZompYuzu4095")]
    [InlineData((3u << 21) | (1u << 12) | 42u, "AbandonedAlmond42")]
    [InlineData((2047u << 21) | (136u << 12), "ZompCrèmeBrûlée0")]
    public void A_name_is_adjective_food_and_number_of_the_id(uint id, string name) =>
        Assert.Equal(name, PlayerIdentity.GetNameFromId(id));

    [Fact]
    public void The_word_lists_hold_every_word_once_in_their_fixed_order()
    {
        // The lengths match the bit fields, 2^11 and 2^9, so any id finds its words without a
        // bounds check.
        Assert.Equal(2048, NameWords.Adjectives.Length);
        Assert.Equal(512, NameWords.Names.Length);
        Assert.Equal(2048, NameWords.Adjectives.Distinct().Count());
        Assert.Equal(512, NameWords.Names.Distinct().Count());
        Assert.Equal(("Abandoned", "Zomp", "Almond", "Yuzu"), (NameWords.Adjectives[3], NameWords.Adjectives[2047], NameWords.Names[1], NameWords.Names[511]));
        Assert.All(NameWords.Adjectives.Concat(NameWords.Names), w => Assert.DoesNotContain(' ', w));
        // Index 0 of the adjectives is the one exception to their alphabetical order.
        Assert.Equal(NameWords.Adjectives.Skip(1).Order(StringComparer.Ordinal), NameWords.Adjectives.Skip(1));
    }

    /// <summary>
    /// Clamps one value into each range asked for, upper end excluded: 0 gives every draw its
    /// lowest result and a huge value its highest.
    /// </summary>
    sealed class FixedDraw(int value) : IRandomSource
    {
        public int Range(int lo, int hi) => Math.Clamp(value, lo, hi - 1);
        public float Value() => 0;
    }

    [Theory]
    [InlineData(0, "AcajouFood4096")]
    [InlineData(int.MaxValue - 1, "LeftYuzu8190")] // the largest draw: adjective 1023, the end of the first half
    public void A_random_sender_name_takes_the_first_half_of_the_adjectives_and_a_number_above_4095(int draw, string name) =>
        Assert.Equal(name, PlayerIdentity.GetRandomName(new FixedDraw(draw)));

    /// <summary>
    /// Numbers taken from an id end at 4095 (12 bits), so a number from 4096 up cannot belong to a
    /// player's name.
    /// </summary>
    [Fact]
    public void Random_sender_names_are_never_a_players_name()
    {
        var random = new SeededRandom(3);
        for (int n = 0; n < 2000; n++)
        {
            string name = PlayerIdentity.GetRandomName(random);
            int start = name.Length;
            while (char.IsAsciiDigit(name[start - 1])) start--;
            Assert.InRange(int.Parse(name[start..], System.Globalization.CultureInfo.InvariantCulture), 4096, 8191);
        }
    }

    [Theory]
    [InlineData(15u)]
    [InlineData(16u)]
    [InlineData(200u)]
    public void Platform_codes_past_the_table_show_the_world_icon(uint code) =>
        Assert.Equal(Localization.GetText(T.WorldIcon), PlayerIdentity.GetPlatformIcon(code));

    /// <summary>
    /// The platform code is the index into the table, whose last entry checked here is 14.
    /// </summary>
    [Fact]
    public void The_platform_icons_follow_the_codes() =>
        Assert.Equal((T.AndroidIcon, T.LinuxIcon, T.MacIcon, T.GameModeIcon), (PlayerIdentity.PlatformIcons[0], PlayerIdentity.PlatformIcons[4], PlayerIdentity.PlatformIcons[5], PlayerIdentity.PlatformIcons[14]));
}
