using Zenqua.App;
using Zenqua.Platform.Headless;

namespace Zenqua.Tests.Platform;

public sealed class StepUntilTests : IDisposable
{
    readonly HeadlessHost host = HeadlessGame.Start(seed: 2);

    public void Dispose() => host.Dispose();

    static Main Main => Main.Instance();

    [Fact]
    public void Stepping_until_a_condition_stops_on_the_first_frame_it_holds_and_counts_the_frames()
    {
        Assert.Equal(1, host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.LocalizationMenu, 10));
        int frame = host.Clock.FrameCount;
        Assert.Equal(0, host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.LocalizationMenu, 10));
        Assert.Equal(frame, host.Clock.FrameCount); // already true: no frame run
        Assert.Equal(25, host.StepUntil(() => host.Clock.FrameCount == frame + 25, 25));
    }

    [Fact]
    public void A_condition_not_met_in_time_fails_with_its_own_text_after_exactly_the_allowed_frames()
    {
        host.Step();
        int frame = host.Clock.FrameCount;
        var e = Assert.Throws<TimeoutException>(() => host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Credits, 7));
        Assert.Equal("not met within 7 frames: () => Main.GetCurrentMenu() == Main.Menu.Credits", e.Message);
        Assert.Equal(frame + 7, host.Clock.FrameCount);
    }
}
