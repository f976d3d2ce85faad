using Zenqua.Core;

namespace Zenqua.Tests.News;

/// <summary>The scrambled form of a text as a function of the corner deltas, through the code form.</summary>
public sealed class ScramblerTests
{
    /// <summary>
    /// Packs nine cells into 27 bits, three bits each with the first cell lowest: cells 1, 2 give 1
    /// + 2 * 8 = 17 before the rest is added. Values must lie in 0 to 7, or they spill into the
    /// next cell.
    /// </summary>
    static int Code(params int[] cells)
    {
        int code = 0;
        for (int i = 0; i < 9; i++) code |= cells[i] << (3 * i);
        return code;
    }

    static readonly int Solution = Code(1, 2, 3, 4, 5, 6, 7, 0, 1);

    static string Shown(string text, int level, int xLevel)
    {
        var plain = text.ToCharArray();
        var shown = new char[plain.Length];
        MessageScrambler.ObfuscateMessage(shown, plain, level, xLevel);
        return new string(shown);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Markets rally as rates hold")]
    public void A_solved_board_shows_the_plain_text(string text) => Assert.Equal(text, Shown(text, Solution, Solution));

    [Theory]
    [InlineData("", "")]
    [InlineData("x", "?")]
    [InlineData("aaa", "???")]
    public void Texts_that_cannot_be_shuffled_show_as_question_marks(string text, string shown)
    {
        // Only corner 3 is off, by one.
        int x = Code(1, 2, 3, 4, 5, 6, 7, 0, 2);
        Assert.Equal(shown, Shown(text, Solution, x));
    }

    [Fact]
    public void One_corner_off_by_one_shows_a_whole_permutation_the_same_every_time()
    {
        const string text = "Storm closes mountain roads for a third day";
        // Differs from Solution in the last cell alone, 2 for 1.
        int x = Code(1, 2, 3, 4, 5, 6, 7, 0, 2);
        string once = Shown(text, Solution, x);

        Assert.NotEqual(text, once);
        Assert.Equal(text.Order(), once.Order());
        Assert.Equal(once, Shown(text, Solution, x));
        // More than a few letters moved: no partial reveal.
        Assert.True(text.Zip(once).Count(p => p.First != p.Second) > text.Length / 2);
    }

    [Fact]
    public void Every_unsolved_board_scrambles_and_different_deltas_scramble_differently()
    {
        const string text = "0123456789abcdefghij";
        var random = new Random(11);
        var seen = new Dictionary<int, string>();
        for (int n = 0; n < 5000; n++)
        {
            int level = random.Next(1 << 27), xLevel = random.Next(1 << 27);
            int key = 0;
            // Joins the four deltas into one number, base 64. Adding 32 keeps each digit positive,
            // so a solved board has 32 in all four places.
            for (int k = 0; k < 4; k++) key = key * 64 + (MessageScrambler.CornerOfCode(xLevel, k) - MessageScrambler.CornerOfCode(level, k) + 32);
            string shown = Shown(text, level, xLevel);
            bool solved = key == Enumerable.Range(0, 4).Aggregate(0, (a, _) => a * 64 + 32);
            Assert.Equal(solved, shown == text);
            Assert.Equal(text.Order(), shown.Order());
            // The text depends on the deltas alone.
            if (seen.TryGetValue(key, out var before)) Assert.Equal(before, shown);
            else seen[key] = shown;
        }
        // Different deltas may share a text now and then, but over nine in ten must be distinct.
        Assert.True(seen.Values.Distinct().Count() > seen.Count * 9 / 10);
    }
}
