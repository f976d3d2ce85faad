/*
 * Runs 3,000 feed documents from a fixed seed, so a failure repeats, and requires enough whole,
 * faulted and hostile ones.
 */
using Zenqua.NewsFuzz;

namespace Zenqua.Tests.News;

public sealed class FeedFuzzTests
{
    [Fact]
    public void Generated_mutated_and_hostile_documents_end_quietly_with_the_headlines_they_hold()
    {
        var result = FeedFuzzCampaign.Run(3_000, seed: 5);
        Assert.True(result.Clean, result.ToString());
        Assert.True(result.Whole > 500 && result.Faulted > 500 && result.Hostile > 200, result.ToString());
    }
}
