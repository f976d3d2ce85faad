/*
 * Checks the quotation table, a flat array with each text at an even index and its author right
 * after it, both as bundled and as loaded from short strings.
 */
using Zenqua.Messages;

namespace Zenqua.Tests.Messages;

public sealed class QuotationTableTests
{
    [Fact]
    public void The_bundled_table_has_many_short_sayings_some_without_author()
    {
        var lines = Quotes.Parse(Quotes.ReadBundled("quotes.txt")!);
        int size = lines.Length / 2;
        Assert.True(size >= 120, $"{size} sayings");
        var texts = Enumerable.Range(0, size).Select(k => lines[2 * k]).ToList();
        var authors = Enumerable.Range(0, size).Select(k => lines[2 * k + 1]).ToList();
        Assert.All(texts, t => Assert.InRange(t.Length, 10, 100));
        Assert.Equal(size, texts.Distinct().Count());
        Assert.Contains("", authors);
        Assert.Contains(authors, a => a.Length > 0);
        Assert.DoesNotContain(lines, l => l.Contains('\r'));
    }

    [Fact]
    public void Lines_pair_up_carriage_returns_stay_and_a_line_without_partner_is_ignored()
    {
        // Cut at the line feeds this gives "one\r", "A", "two", "" and "three": two pairs, with
        // "three" left over.
        Quotes.Load("one\r\nA\ntwo\n\nthree");
        try
        {
            Assert.Equal(2, Quotes.Size);
            Assert.Equal("one\r", Quotes.Data[0]);
            Assert.Equal("", Quotes.Data[3]);
            Quotes.Load("");
            Assert.Equal(0, Quotes.Size);
        }
        finally
        {
            // The loaded table is static and shared, so it is put back even when an assertion
            // above fails.
            Quotes.LoadBundled();
        }
        Assert.True(Quotes.Size >= 120);
    }
}
