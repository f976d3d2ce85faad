using Zenqua.App;
using Zenqua.Menus;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Tests.Menus;

public sealed class ColourListTests() : SceneTest(seed: 21)
{
    TintColorMenu Colours => Main.GetMenu(Main.Menu.TintColorMenu)!.GetBehaviour<TintColorMenu>()!;

    void OpenColours()
    {
        Main.OnSelectLanguage((int)LangID.US);
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Main, 5);
        Main.OnOptions();
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Options, 5);
        Main.OnSelectTintColorMenu();
        host.Step();
        Assert.Equal(Main.Menu.TintColorMenu, Main.GetCurrentMenu());
    }

    [Fact]
    public void A_new_pick_moves_the_current_ring_to_it()
    {
        OpenColours();
        host.Step(30);
        int Rings() => Colours.scrollRect!.Content.Children.Count(e => e.Children.Any(c => c.Name == "CurrentRing"));
        var entries = Colours.scrollRect!.Content.Children.OfType<Button>().ToList();
        Assert.Equal(1, Rings());
        foreach (int pick in new[] { 3, entries.Count - 1, 0 })
        {
            entries[pick].Click();
            host.Step();
            Assert.Equal(Main.Menu.TintColorMenu, Main.GetCurrentMenu());
            Assert.Same(entries[pick], Colours.CurrentEntry);
            Assert.Equal(1, Rings());
            Assert.Contains(entries[pick].Children, c => c.Name == "CurrentRing");
        }
    }

    /// <summary>
    /// The turns of a colour over time: frames at which its luminance, having moved by at least
    /// <paramref name="step"/> one way, starts moving back by as much (a flicker a player sees).
    /// </summary>
    static List<int> Turns(IReadOnlyList<Color4> colours, float step)
    {
        var turns = new List<int>();
        // The extreme reached in the current direction (up 1, down −1, not yet known 0).
        float anchor = Contrast.Luminance(colours[0]);
        int direction = 0;
        for (int f = 1; f < colours.Count; f++)
        {
            float l = Contrast.Luminance(colours[f]);
            if (direction == 0)
            {
                if (MathF.Abs(l - anchor) > step) { direction = l > anchor ? 1 : -1; anchor = l; }
            }
            else if ((l - anchor) * direction > 0)
            {
                anchor = l;
            }
            else if ((anchor - l) * direction > step)
            {
                turns.Add(f);
                direction = -direction;
                anchor = l;
            }
        }
        return turns;
    }

    /// <summary>The most turns within any one second (60 frames).</summary>
    static int MostTurnsInASecond(List<int> turns) =>
        turns.Count == 0 ? 0 : turns.Max(t => turns.Count(u => u >= t && u < t + 60));

    [Fact]
    public void The_drifting_swatches_and_background_change_smoothly_at_most_three_times_a_second()
    {
        OpenColours();
        host.Step(60);
        int swatches = Colours.imageForRandomColor.Length;
        Assert.Equal(TintColorMenu.RandomColorCount, swatches);
        // Twenty seconds of every drifting swatch, and of the background at its fastest drift.
        Data.BackgroundColorIndex = -5;
        var seen = Enumerable.Range(0, swatches + 1).Select(_ => new List<Color4>()).ToArray();
        for (int f = 0; f < 1200; f++)
        {
            host.Step();
            for (int j = 0; j < swatches; j++) seen[j].Add(Colours.imageForRandomColor[j].Color);
            seen[swatches].Add(Main.BackgroundColor);
        }
        for (int j = 0; j <= swatches; j++)
        {
            string what = j < swatches ? "drifting swatch " + j : "background";
            // Smooth: no frame moves it by more than a small part of the full range of luminance.
            float biggestStep = Enumerable.Range(1, seen[j].Count - 1)
                .Max(f => MathF.Abs(Contrast.Luminance(seen[j][f]) - Contrast.Luminance(seen[j][f - 1])));
            Assert.True(biggestStep < 0.03f, $"{what} jumps by {biggestStep:F3} in one frame");
            int most = MostTurnsInASecond(Turns(seen[j], 0.01f));
            Assert.True(most <= 3, $"{what} turns {most} times within one second");
        }
        // And it does drift: the first swatch passes through several colours.
        Assert.True(Turns(seen[0], 0.01f).Count >= 3);
    }
}
