/*
 * Runs 40,000 links from a fixed seed and requires a clean result, 5,000 valid ones sent and over
 * 30,000 ignored.
 */
using Zenqua.MessageFuzz;

namespace Zenqua.Tests.Messages;

public sealed class LinkFuzzTests
{
    [Fact]
    public void Random_and_mutated_links_never_throw_and_ignored_ones_leave_the_inbox_as_it_was()
    {
        var result = LinkFuzzCampaign.Run(40_000, seed: 7);
        Assert.True(result.Clean, result.ToString());
        Assert.Equal(5_000, result.ValidSent);
        Assert.True(result.Ignored > 30_000, result.ToString());
    }
}
