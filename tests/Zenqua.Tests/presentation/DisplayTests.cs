/*
 * Checks the display side of Main in two ways. DisplayMathTests calls its static calculations
 * directly: the colour list, the camera height and the safe-area scale. BackgroundTests runs a
 * scene through the inherited host, changes settings in Persistent.Data or through Main's
 * handlers, and reads back the colour, frame rate and image effect, stepping frames where the
 * result needs them.
 */
using Zenqua.App;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Tests.Presentation;

public sealed class DisplayMathTests
{
    [Fact]
    public void The_colour_list_has_67_entries_of_the_stated_colours()
    {
        var list = Main.CreateBackgroundColors();
        Assert.Equal(67, list.Length);
        Assert.Equal(0.0173f, list[0].R, 0.001f);
        Assert.Equal(0.3756f, list[0].G, 0.001f);
        Assert.Equal(0.5547f, list[0].B, 0.001f);
        Assert.Equal(new Color4(0.25f, 0.25f, 0.25f, 0.5f), list[1]);
        Assert.Equal(new Color4(0.125f, 0.125f, 0.125f, 0.25f), list[2]);
        Assert.Equal(0.5547f, list[3].R, 0.001f); // red
        Assert.Equal(0.0173f, list[3].G, 0.001f);
        // Entry 42 lies halfway between entry 10 and grey, 32 places further on, so reordering the
        // list breaks this link.
        var mix = Color4.Lerp(list[10], Color4.Grey, 0.5f);
        Assert.Equal(mix, list[42]);
    }

    /// <summary>
    /// The aspect is width over height: 1080/1920 = 0.5625 still gives 7, as does the wide 1.78,
    /// while the narrower 0.46 gives 8.62.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 8.62f)]
    [InlineData(1080, 1920, 7f)]
    [InlineData(1920, 1080, 7f)]
    public void Narrow_screens_see_more_of_the_world_vertically(int w, int h, float halfHeight) =>
        Assert.Equal(halfHeight, Main.CameraHalfHeight(w / (float)h), 0.01f);

    /// <summary>
    /// A safe height of 1728 of 1920 loses 10 percent and gives 0.95; 1344 loses 30 percent and
    /// stops at the floor of 0.9. The landscape case keeps 1 although 500 is under half its height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1728, 0.95f)]
    [InlineData(1080, 1920, 1344, 0.9f)]
    [InlineData(1920, 1080, 500, 1f)]
    [InlineData(1080, 1920, 1920, 1f)]
    public void The_picture_is_squeezed_into_the_safe_area_by_at_most_10_percent(int w, int h, int safe, float scale) =>
        Assert.Equal(scale, Main.SafeAreaScale(w, h, safe), 0.0001f);
}

public sealed class BackgroundTests() : SceneTest(seed: 9, warmUpFrames: 0)
{
    /// <summary>
    /// The index wraps at the list's 67 entries, so 72 shows entry 72 - 67 = 5.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(72)]
    public void A_fixed_index_shows_its_list_entry_at_once(int index)
    {
        Persistent.Data.BackgroundColorIndex = index;
        host.Step();
        Assert.Equal(Main.BackgroundColorsList[5], Main.BackgroundColor);
        var t = Main.BackgroundMaterials[0].T;
        Assert.Equal(Main.BackgroundColorsList[5].G, t.Y);
    }

    [Fact]
    public void The_drifting_background_picks_a_new_target_every_10_seconds_and_never_jumps()
    {
        // The first step settles the starting colour, so the loop does not count it as a jump.
        host.Step();
        Assert.Equal(-2, Persistent.Data.BackgroundColorIndex);
        var targets = new List<Color4>();
        var last = Main.BackgroundColor;
        float biggestStep = 0;
        for (int f = 0; f < 60 * 35; f++)
        {
            var target = Main.currentMultiColor;
            host.Step();
            if (Main.currentMultiColor != target) targets.Add(Main.currentMultiColor);
            var c = Main.BackgroundColor;
            // The step size is the sum of the changes in red, green and blue over one frame; alpha
            // is left out.
            biggestStep = Math.Max(biggestStep, Math.Abs(c.R - last.R) + Math.Abs(c.G - last.G) + Math.Abs(c.B - last.B));
            last = c;
        }
        // 35 s at 0.1 per second: new targets at about 10, 20 and 30 s (a repeat of the same colour is possible but rare).
        Assert.InRange(targets.Count, 2, 4);
        Assert.True(biggestStep < 0.02f, $"the colour jumped by {biggestStep}");
    }

    [Fact]
    public void Choosing_the_2x_drifting_swatch_stores_minus_2_and_swatch_5_stores_5()
    {
        // Swatches past the last list entry, 66, are stored as the index minus 72: 70 gives -2 and
        // 67 gives -5.
        Main.OnSelectBackgroundColor(70);
        Assert.Equal(-2, Persistent.Data.BackgroundColorIndex);
        Main.OnSelectBackgroundColor(67);
        Assert.Equal(-5, Persistent.Data.BackgroundColorIndex);
        Main.OnSelectBackgroundColor(5);
        Assert.Equal(5, Persistent.Data.BackgroundColorIndex);
    }

    [Fact]
    public void Battery_mode_drops_to_30_fps_and_switches_the_image_effect_off()
    {
        var post = PostProcess.Instance();
        // The effect must be on first, or finding it off after the toggle would prove nothing.
        host.StepUntil(() => post.IsApplied, 2);
        Main.OnToggleBattery();
        Assert.Equal(30, host.Device.TargetFrameRate);
        Assert.False(post.IsApplied);
        Main.OnToggleBattery();
        Assert.Equal(60, host.Device.TargetFrameRate);
        Assert.True(post.IsApplied);
        // Battery mode is off again here, so this flag alone switches the effect off, with no
        // frame stepped in between.
        PostProcess.forceDisabled = true;
        Assert.False(post.IsApplied);
    }
}
