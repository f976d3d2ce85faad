/*
 * Checks what reaches the player's eyes: the tests read label texts, sizes, positions and colours
 * out of the scene after the game has run some frames. A test first gets past the edition list
 * with ChooseEdition, goes to its screen with Open or one of Main's handlers, and steps the host
 * so the scene can follow. Descendants flattens a part of the scene, VisibleLabels narrows the
 * whole scene to readable text, and Span turns an object into its top and bottom edge for
 * comparison with the list view.
 */
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Menus;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Tests.Menus;

/// <summary>What the game has computed is also drawn: the share confirmation, where a list is, the colour in use, the filter's state.</summary>
public sealed class FeedbackTests() : SceneTest(seed: 17)
{
    /// <summary>
    /// Cues are recognised by exact text, so a label that holds anything besides the glyph is not
    /// counted as one.
    /// </summary>
    const string MoreBelow = "\uF078", MoreAbove = "\uF077";

    /// <summary>
    /// The three extra steps after the switch give the new screen frames to settle in before
    /// anything is measured.
    /// </summary>
    void Open(Main.Menu menu)
    {
        Main.Navigator.Request(menu);
        host.StepUntil(() => Main.GetCurrentMenu() == menu, 5);
        host.Step(3);
    }

    void ChooseEdition()
    {
        Main.OnSelectLanguage((int)LangID.US);
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Main, 5);
    }

    /// <summary>Every label the player can see now, anywhere in the scene.</summary>
    IEnumerable<Label> VisibleLabels() => host.Scene.Roots.SelectMany(Descendants).OfType<Label>()
        .Where(l => l.ActiveInHierarchy && l.Text.Length > 0 && l.Color.A > 0.1f && l.WorldScale.X > 0.1f);

    /// <summary>
    /// Parent first, then its children depth first, with the object itself included. Inactive
    /// objects are returned too, so callers filter on ActiveInHierarchy themselves.
    /// </summary>
    static IEnumerable<SceneObject> Descendants(SceneObject o) => o.Children.SelectMany(Descendants).Prepend(o);

    /// <summary>
    /// WorldPosition is taken as the centre and Y grows downwards: centre 100, height 40 and scale
    /// 1 give (80, 120).
    /// </summary>
    static (float Top, float Bottom) Span(UiObject o) =>
        (o.WorldPosition.Y - o.Size.Y * o.WorldScale.Y / 2, o.WorldPosition.Y + o.Size.Y * o.WorldScale.Y / 2);

    [Fact]
    public void Sharing_the_game_shows_a_confirmation_that_goes_away()
    {
        ChooseEdition();
        // No such label may exist beforehand, or the one found after sharing would prove nothing.
        Assert.DoesNotContain(VisibleLabels(), l => l.Text.Contains("Copied", StringComparison.Ordinal));
        Main.OnShare();
        host.Step(2);
        Assert.Contains("Zenqua", host.Clipboard.Text);
        var shown = Assert.Single(VisibleLabels(), l => l.Text.Contains("Copied", StringComparison.Ordinal));
        Assert.Contains("\uF00C", shown.Text);
        host.Step(120);
        Assert.DoesNotContain(VisibleLabels(), l => l.Text.Contains("Copied", StringComparison.Ordinal));
    }

    public static TheoryData<Main.Menu> Lists => [Main.Menu.LocalizationMenu, Main.Menu.TintColorMenu, Main.Menu.GameLevelSelection, Main.Menu.Achievements];

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_shows_its_position_and_a_cue_at_every_edge_that_cuts_a_row(Main.Menu list)
    {
        ChooseEdition();
        // The level list shows the levels of a mode, so the mode has to be picked before the list
        // is opened.
        if (list == Main.Menu.GameLevelSelection) Main.OnPlayEasy();
        Open(list);
        host.Step(5);
        var screen = Main.GetMenu(list)!;
        var view = Descendants(screen).OfType<ScrollView>().Single();
        // With nothing to scroll there would be neither a thumb nor a cut row, and the checks
        // below would have no subject.
        Assert.True(view.MaxOffset > 0, "the list is longer than its view");
        var (top, bottom) = Span(view);
        // 1 is the start of the list and 0 its end.
        foreach (float position in new[] { 1f, 0.5f, 0f })
        {
            view.VerticalPosition = position;
            host.Step();
            // The bar: a thin upright thumb inside the view's right edge, as tall as the share of the list shown.
            var thumb = Descendants(screen).OfType<Image>().Where(i => i.ActiveInHierarchy && i.Size.X <= 20 && i.Size.Y < view.Size.Y - 1)
                .Single(i => MathF.Abs(i.WorldPosition.X - (view.WorldPosition.X + view.Size.X / 2)) < 30);
            // The thumb's height is view² / content, but at least 60: a view of 1200 over 4800
            // gives 300, while over 48000 it would be 30 and becomes 60.
            Assert.InRange(thumb.Size.Y, MathF.Max(60, view.Size.Y * view.Size.Y / view.ContentHeight) - 1, MathF.Max(60, view.Size.Y * view.Size.Y / view.ContentHeight) + 1);
            var (thumbTop, thumbBottom) = Span(thumb);
            // The thumb travels over the height it leaves free. With a view of 1200 and a thumb of
            // 300, position 0.5 puts its top 450 below the view's.
            float expectedTop = top + (view.Size.Y - thumb.Size.Y) * (1 - position);
            Assert.InRange(thumbTop, expectedTop - 1, expectedTop + 1);
            Assert.InRange(thumbBottom, top, bottom + 0.5f);

            // Rows cut by an edge, and the cues the player sees at each edge.
            var rows = view.Content.Children.OfType<UiObject>().Where(r => r.ActiveInHierarchy).Select(Span).ToList();
            // Half a unit of tolerance keeps a row that ends flush with the edge from counting as
            // cut.
            bool cutAtTop = rows.Any(r => r.Top < top - 0.5f), cutAtBottom = rows.Any(r => r.Bottom > bottom + 0.5f);
            var cues = VisibleLabels().Where(l => l.Text is MoreAbove or MoreBelow).ToList();
            bool below = cues.Any(l => l.Text == MoreBelow && MathF.Abs(l.WorldPosition.Y - bottom) < 80);
            bool above = cues.Any(l => l.Text == MoreAbove && MathF.Abs(l.WorldPosition.Y - top) < 80);
            // Equality fails both ways: on a cut row without a cue and on a cue where no row is
            // cut.
            Assert.Equal(cutAtBottom, below);
            Assert.Equal(cutAtTop, above);
        }
        // At the top nothing is above, at the end nothing more below.
        view.VerticalPosition = 1;
        host.Step();
        Assert.DoesNotContain(VisibleLabels(), l => l.Text == MoreAbove);
        Assert.Contains(VisibleLabels(), l => l.Text == MoreBelow);
    }

    /// <summary>
    /// Stored index, then the entry expected to be marked. Indices from 0 up wrap around the 67
    /// plain swatches (72 - 67 = 5); negative ones count back from the 72 entries (72 - 2 = 70).
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(72, 5)]
    [InlineData(-2, 70)]
    [InlineData(-5, 67)]
    [InlineData(-1, 71)]
    public void The_colour_list_marks_the_colour_in_use(int stored, int entry)
    {
        ChooseEdition();
        Data.BackgroundColorIndex = stored;
        Open(Main.Menu.Options);
        Main.OnSelectTintColorMenu();
        host.Step(2);
        var view = Descendants(Main.GetMenu(Main.Menu.TintColorMenu)!).OfType<ScrollView>().Single();
        var entries = view.Content.Children;
        Assert.Equal(72, entries.Count);
        // Exactly one entry wears more than the others: a mark over it.
        var marked = entries.Where(e => e.Children.Count(c => c.ActiveSelf) > entries.Min(o => o.Children.Count(c => c.ActiveSelf))).ToList();
        // The lowest number of active children is the baseline, so this holds only if the other 71
        // entries have equally many.
        Assert.Equal([entries[entry]], marked);
    }

    [Fact]
    public void The_filter_button_shows_whether_solved_levels_are_hidden()
    {
        ChooseEdition();
        // The filter button is hidden while no level is solved, so one is marked before the list
        // opens.
        Bitset.Set(Data.EasyLevelMasks, 0);
        Main.OnPlayEasy();
        Open(Main.Menu.GameLevelSelection);
        var selection = Main.GetMenu(Main.Menu.GameLevelSelection)!.GetBehaviour<GameLevelSelection>()!;
        var button = (Button)selection.FitlerButton!;
        Assert.True(button.ActiveInHierarchy);
        (Color4, string) Looks() => (button.Color, string.Join("|", Descendants(button).OfType<Label>().Where(l => l.ActiveInHierarchy).Select(l => l.Text)));
        Assert.False(Main.IsFilter());
        var off = Looks();
        host.PressButton(button);
        host.Step(2);
        Assert.True(Main.IsFilter());
        var on = Looks();
        Assert.NotEqual(off, on);
        // The pair above could differ by text alone; this asks for a change of colour as well.
        Assert.NotEqual(off.Item1, on.Item1);
        host.PressButton(button);
        host.Step(2);
        Assert.Equal(off, Looks());
    }
}
