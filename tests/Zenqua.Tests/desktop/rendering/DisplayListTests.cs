/*
 * Checks which rectangles of the screen a DisplayList reports as damaged when the headless game's
 * scene changes, and how TintSteps holds back a drifting colour. A test opens a menu through the
 * inherited scene, calls Build to set the picture to compare with, changes something and calls
 * Build again. Damage and FullDamage then describe the difference between the last two builds, so
 * adding or dropping a Build changes what an assertion is about. Expected places come from
 * OnScreen, worked out from the object itself and not from the list.
 */
using Microsoft.Xna.Framework;
using Zenqua.App;
using Zenqua.Desktop.Rendering;
using Zenqua.Menus;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Tests.Desktop.Rendering;

/// <summary>What the display list finds changed between frames of the headless game, and where.</summary>
public sealed class DisplayListTests() : SceneTest(seed: 6)
{
    static readonly Color4 Tint = new(0.2f, 0.4f, 0.6f, 1f);
    // A stand-in for the text painter: glyphs 0.6 of the size wide, lines 1.2 of it high.
    readonly DisplayList list = new((text, size, _, _, _) => new System.Numerics.Vector2(text.Length * size * 0.6f, size * 1.2f * (1 + text.Count(c => c == '\n'))));

    int Width => host.Scene.Camera.PixelWidth;
    int Height => host.Scene.Camera.PixelHeight;

    /// <summary>
    /// Tint and size stay the same unless a test passes others, so damage comes from the scene's
    /// objects alone.
    /// </summary>
    void Build(Color4? tint = null, int? width = null) => list.Build(host.Scene, width ?? Width, Height, true, tint ?? Tint, Main.Background);

    Rectangle Screen => new(0, 0, Width, Height);

    /// <summary>The screen rectangle of a canvas object, as the renderer draws it.</summary>
    Rectangle OnScreen(UiObject ui)
    {
        var canvas = host.Scene.Canvas;
        var p = ui.WorldPosition;
        var s = ui.WorldScale;
        var c = canvas.CanvasToScreen(new System.Numerics.Vector2(p.X, p.Y));
        // The world position is the object's centre, hence the half sizes taken off below. An
        // object 200 wide at world scale 1 and canvas scale 0.5 is 100 pixels wide and starts 50
        // left of its centre. The casts drop fractions, so an edge can be off by less than a
        // pixel.
        float w = ui.Size.X * s.X * canvas.Scale, h = ui.Size.Y * s.Y * canvas.Scale;
        return new Rectangle((int)(c.X - w / 2), (int)(c.Y - h / 2), (int)w, (int)h);
    }

    /// <summary>
    /// One damage rectangle has to hold all of r; two that cover it only together do not count.
    /// </summary>
    bool Covered(Rectangle r) => list.Damage.Any(d => d.Contains(r));

    /// <summary>
    /// Overlapping rectangles are counted twice, so this is never less than the area really
    /// damaged.
    /// </summary>
    long DamagedArea => list.Damage.Sum(d => (long)d.Width * d.Height);

    GameLevelSelection OpenEasyList()
    {
        Main.OnSelectLanguage((int)LangID.US);
        Main.OnPlayEasy();
        // Long enough for the menu to come to rest: the still-screen test needs a further step to
        // change nothing.
        host.Step(120);
        return Main.GetMenu(Main.Menu.GameLevelSelection)!.GetBehaviour<GameLevelSelection>()!;
    }

    [Fact]
    public void A_still_screen_has_no_damage_and_a_change_of_the_whole_frame_damages_all_of_it()
    {
        OpenEasyList();
        Build();
        Assert.True(list.FullDamage, "the first frame is drawn whole");
        host.Step();
        Build();
        Assert.Empty(list.Damage);
        // Red goes from 51 to 51.255 of 255, the same level; the 0.01 further down makes it 53.55,
        // a visible change of the background and so of every pixel.
        Build(new Color4(0.2f + 0.001f, 0.4f, 0.6f, 1f)); // below one colour step
        Assert.Empty(list.Damage);

        Build(new Color4(0.2f + 0.01f, 0.4f, 0.6f, 1f));
        Assert.True(list.FullDamage);
        Assert.Equal([Screen], list.Damage);
        // The tint is that of the build before, so only the width can be the cause.
        Build(new Color4(0.2f + 0.01f, 0.4f, 0.6f, 1f), width: Width - 1);
        Assert.True(list.FullDamage);
        // Back to the usual tint and width first, so that the full damage after Invalidate has no
        // other cause.
        Build();
        list.Invalidate();
        Build();
        Assert.True(list.FullDamage, "a lost picture is drawn whole");
    }

    [Fact]
    public void A_changed_object_damages_where_it_was_and_where_it_is_and_little_else()
    {
        var menu = OpenEasyList();
        Build();
        Build();

        var title = menu.Title!;
        string text = title.Text;
        title.Text = text + "!!!!";
        Build();
        Assert.False(list.FullDamage);
        // The label's box can be larger than its text, so only the pixel in its middle is asked
        // for.
        Assert.True(Covered(OnScreen(title) with { Width = 1, Height = 1, X = OnScreen(title).Center.X, Y = OnScreen(title).Center.Y }), "the title's middle");
        Assert.True(DamagedArea < Width * Height / 4, $"{DamagedArea} pixels for a title");
        title.Text = text;
        // Takes the title's change back in a build of its own, to keep it out of the comparison
        // for the button.
        Build();

        var entry = FirstButton(Main.GetMenu(Main.Menu.GameLevelSelection)!)!;
        var at = OnScreen(entry);
        entry.Focused = true;
        Build();
        int ring = (int)MathF.Ceiling(DisplayList.FocusRing(at.Width, at.Height));
        // The ring lies outside the button on all sides: a ring of 5 turns 100 × 40 at (10, 20)
        // into 110 × 50 at (5, 15). What falls off the screen is cut away before the check.
        var withRing = new Rectangle(at.X - ring, at.Y - ring, at.Width + 2 * ring, at.Height + 2 * ring);
        Assert.True(Covered(Rectangle.Intersect(withRing, Screen)), $"the focus ring around {at}: {string.Join(" ", list.Damage)}");
        entry.Focused = false;
        Build();
        Assert.True(Covered(Rectangle.Intersect(withRing, Screen)), "and where it was");

        entry.LocalPosition += new System.Numerics.Vector3(40, 0, 0);
        Build();
        var moved = OnScreen(entry);
        Assert.True(list.Damage.Any(d => d.Intersects(at)) && list.Damage.Any(d => d.Intersects(moved)), "the old and the new place");

        entry.SetActive(false);
        Build();
        // The object is no longer drawn, so its damage can only come from where the previous build
        // had it.
        Assert.True(list.Damage.Any(d => d.Intersects(moved)), "an object that goes away leaves its place damaged");
    }

    [Fact]
    public void A_pulsing_icon_damages_a_small_part_of_the_screen_around_it_every_frame()
    {
        Main.OnSelectLanguage((int)LangID.US);
        Main.OnGameModeMenu();
        host.Step(240); // past the buttons' entrance
        var screen = Main.GetMenu(Main.Menu.GameMode)!.GetBehaviour<GameModeMenu>()!;
        Assert.False(Data.tutorialDone);
        var icon = screen.Icons[0];
        // Without this build, frame 0 would be the list's first and count as full damage.
        Build();
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            Build(); // the drifting background is held still here: the tint is this test's
            Assert.False(list.FullDamage, $"frame {frame}");
            Assert.NotEmpty(list.Damage);
            var c = OnScreen(icon).Center;
            Assert.True(Covered(new Rectangle(c.X - 4, c.Y - 4, 8, 8)), $"frame {frame}: the icon at {c}");
            // On failure the message also names the items larger than 100000 pixels, the likely
            // cause of too much damage.
            Assert.True(DamagedArea < Width * Height / 20, $"frame {frame}: {DamagedArea} pixels damaged: {string.Join(" ", list.Damage)} {string.Join(",", list.Items.Where(i => i.Bounds.Width * i.Bounds.Height > 100000).Select(i => i.Object.Name + i.Bounds))}");
        }
    }

    [Fact]
    public void Scrolling_a_list_damages_the_list_only_and_its_entries_are_clipped_to_it()
    {
        Main.OnSelectLanguage((int)LangID.US);
        Main.OnSelectTintColorMenu();
        host.Step(60);
        var view = FindScrollView(Main.GetMenu(Main.Menu.TintColorMenu)!)!;
        var clip = DisplayList.ScrollClip(view, host.Scene.Canvas);
        Build();
        // The content is moved directly, with no step of the game in between, so nothing but the
        // scrolling can cause damage.
        view.Content.LocalPosition += new System.Numerics.Vector3(0, 30, 0);
        Build();
        Assert.False(list.FullDamage);
        Assert.NotEmpty(list.Damage);
        foreach (var d in list.Damage) Assert.True(clip.Contains(d), $"{d} outside the list's {clip}");
        var listed = list.Items.Where(i => i.Clip != DisplayList.Unclipped).ToList();
        Assert.NotEmpty(listed);
        // An entry with nothing to show has zero width, and its position is then not checked.
        Assert.All(listed, i => Assert.True(i.Bounds.Width == 0 || clip.Contains(i.Bounds), $"{i.Object.Name} at {i.Bounds}"));
    }

    static Button? FirstButton(SceneObject obj)
    {
        // Depth first, a parent before its children. A button that is hidden or cannot take the
        // focus is passed over, but its children are still searched.
        if (obj is Button b && b.ActiveInHierarchy && b.Focusable) return b;
        foreach (var c in obj.Children) if (FirstButton(c) is { } found) return found;
        return null;
    }

    static ScrollView? FindScrollView(SceneObject obj)
    {
        // The same search for the first active scroll view; null if there is none.
        if (obj is ScrollView v && v.ActiveInHierarchy) return v;
        foreach (var c in obj.Children) if (FindScrollView(c) is { } found) return found;
        return null;
    }
}

/// <summary>The drifting background's colour, drawn in steps a third of a second apart, and a chosen colour at once.</summary>
public sealed class TintStepsTests
{
    [Fact]
    public void A_drift_is_drawn_in_steps_and_a_new_colour_at_once()
    {
        var steps = new TintSteps();
        var start = new Color4(0.2f, 0.4f, 0.6f, 1f);
        // Nothing has been drawn before, so the first colour is taken as it is.
        Assert.Equal(start, steps.Next(start, TimeSpan.Zero));
        // The scene drifts by a level each frame: the drawn colour waits for the interval, then catches up.
        var frame = TimeSpan.FromSeconds(1 / 60.0);
        var seen = new List<Color4>();
        for (int i = 1; i <= 60; i++)
        {
            var now = new Color4(0.2f + i / 255f, 0.4f, 0.6f, 1f);
            var drawn = steps.Next(now, frame * i);
            // Only a change of the drawn colour is added, so the count is the number of steps plus
            // the first colour.
            if (seen.Count == 0 || seen[^1] != drawn) seen.Add(drawn);
            // Red rises one level a frame and a third of a second is 20 frames, so the drawn
            // colour may lag 20 levels; the 21st is leeway.
            Assert.True(Math.Abs(drawn.R - now.R) <= 21 / 255f, $"frame {i}: drawn {drawn.R * 255:F0}, scene {now.R * 255:F0}");
        }
        Assert.InRange(seen.Count, 3, 4); // the first colour and about three steps in a second
        // Frame 81 is 21 frames, or 0.35 s, after the last call, so the interval has passed
        // whenever the last step was, and the colour must have caught up.
        Assert.Equal(new Color4(0.2f + 60 / 255f, 0.4f, 0.6f, 1f), steps.Next(new Color4(0.2f + 60 / 255f, 0.4f, 0.6f, 1f), frame * 81));

        var chosen = new Color4(0.9f, 0.1f, 0.1f, 1f);
        // Just one frame later the interval cannot have passed again: the size of the jump, red
        // from 111 to about 230, is what gets the colour drawn at once.
        Assert.Equal(chosen, steps.Next(chosen, frame * 82));
    }
}
