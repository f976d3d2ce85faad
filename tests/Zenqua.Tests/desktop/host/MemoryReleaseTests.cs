/*
 * Drives MemoryRelease frame by frame with a hand-set allocation count and a counter in place of
 * the real release. Each test settles on screen 0 first, then raises the count and changes the
 * screen to see when, and how often, the release comes.
 */
using Zenqua.Desktop.Host;

namespace Zenqua.Tests.Desktop.Host;

public sealed class MemoryReleaseTests
{
    long allocated;
    int released;

    /// <summary>
    /// The lambda reads the field at each call, so raising allocated later is seen by the object
    /// already made.
    /// </summary>
    MemoryRelease Make() => new(() => allocated, () => released++);

    static void Frames(MemoryRelease memory, int screen, int count)
    {
        for (var i = 0; i < count; i++) memory.AfterFrame(screen);
    }

    [Fact]
    public void A_screen_change_after_megabytes_of_garbage_releases_once_when_the_new_screen_has_settled()
    {
        var memory = Make();
        Frames(memory, 0, MemoryRelease.SettleFrames + 5);
        allocated += MemoryRelease.Threshold;
        Frames(memory, 1, MemoryRelease.SettleFrames);
        Assert.Equal(0, released);
        Frames(memory, 1, 1);
        Assert.Equal(1, released);
        Frames(memory, 1, 500);
        Assert.Equal(1, released);
    }

    [Fact]
    public void Little_garbage_releases_nothing_and_screens_passed_quickly_do_not_put_the_release_off()
    {
        var memory = Make();
        Frames(memory, 0, MemoryRelease.SettleFrames + 1);
        allocated += MemoryRelease.Threshold - 1;
        Frames(memory, 1, MemoryRelease.SettleFrames + 1);
        Assert.Equal(0, released);

        // A new screen every few frames: the release still comes one settling time after the first change.
        allocated += MemoryRelease.Threshold;
        // The screens together last just over SettleFrames: if that were 60, 13 screens of 5
        // frames make 65. A wait restarted by each change would never end here.
        for (var screen = 2; screen < 2 + (MemoryRelease.SettleFrames / 5) + 1; screen++) Frames(memory, screen, 5);
        Assert.Equal(1, released);
    }
}
