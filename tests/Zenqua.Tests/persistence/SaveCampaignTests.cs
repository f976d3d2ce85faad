using Zenqua.SaveFuzz;

namespace Zenqua.Tests.Persistence;

/// <summary>
/// Short runs of the save file's robustness campaigns; the full runs are the SaveFuzz tool's
/// <c>fuzz 1000000</c> and <c>kill 1000</c>.
/// </summary>
public sealed class SaveCampaignTests : IDisposable
{
    readonly string directory = Directory.CreateTempSubdirectory("zenqua-savecampaign-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Twenty_thousand_damaged_or_foreign_files_each_load_whole_or_as_the_record_in_hand()
    {
        var result = new FuzzCampaign(directory, seed: 7).Run(20_000, diskEvery: 100);

        Assert.True(result.Failures.Count == 0, result.ToString());
        Assert.Equal(20_000, result.Files);
        Assert.Equal(200, result.ThroughDisk); // the rest were decoded in memory
        Assert.Equal(result.Files, result.LoadedWhole + result.LoadedNew);
        // The campaign must reach both outcomes, or it tests only one side of the reader.
        Assert.InRange(result.WholeByKind[(int)FuzzCampaign.Kind.MutatedPayloadWithChecksum], 1, result.FilesByKind[(int)FuzzCampaign.Kind.MutatedPayloadWithChecksum] - 1);
        foreach (var kind in new[] { FuzzCampaign.Kind.RandomBytes, FuzzCampaign.Kind.FlippedBits, FuzzCampaign.Kind.Truncated, FuzzCampaign.Kind.Extended })
            Assert.True(result.FilesByKind[(int)kind] > 0, kind + " was never tried");
    }

    [Fact]
    public void A_saving_process_killed_fifty_times_always_leaves_the_old_or_the_new_record()
    {
        var result = new KillCampaign(directory, seed: 3).Run(50);

        Assert.True(result.Failures.Count == 0, result.ToString());
        Assert.Equal(50, result.Kills);
        Assert.Equal(result.Kills, result.LoadedOld + result.LoadedNew);
        // Kills must land inside saves, not only between them.
        Assert.True(result.KilledMidSave > 0, result.ToString());
    }
}
