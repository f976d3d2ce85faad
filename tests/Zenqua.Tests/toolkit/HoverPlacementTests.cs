/*
 * Opens the screens of the game in turn and checks, by plain rectangle geometry, that hover labels
 * stay clear of other controls and texts and that controls can be told apart by name. Open brings
 * a screen up with whatever it needs first, Flatten lists the scene's objects, and Seen drops
 * those outside the canvas or scrolled out of view. The placement test then rests the pointer on
 * one button after another and compares the label's plate with the rest of the list.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Toolkit;

namespace Zenqua.Tests.Toolkit;

/// <summary>Every button of every screen, named by a resting pointer: the label covers no other control and no text.</summary>
public sealed class HoverPlacementTests() : SceneTest(seed: 23)
{
    static HoverLabel Hover => HoverLabel.Instance();
    /// <summary>
    /// One frame more than 0.6 s at 60 frames a second, so a single Step call of this length is
    /// enough for the label to appear.
    /// </summary>
    const int DelayFrames = 37;

    /// <summary>The screens, each opened as a player reaches it, with what to do first.</summary>
    public static TheoryData<Main.Menu> Screens()
    {
        var all = new TheoryData<Main.Menu>();
        // Walks the enum by number from Main up to, but not including, Count; IsDefined drops
        // numbers in between that name no menu.
        for (var m = Main.Menu.Main; m < Main.Menu.Count; m++)
            if (m is not (Main.Menu.Ads or Main.Menu.Adsense or Main.Menu.Logo) && Enum.IsDefined(m)) all.Add(m);
        return all;
    }

    void Open(Main.Menu menu)
    {
        Main.OnSelectLanguage((int)LangID.US);
        host.Step(3);
        // Play, its menu and Magic are opened over a running easy game, closing the rules page if
        // it comes first. The tutorial and the level list are entered through their own handlers,
        // and the remaining screens are selected directly.
        switch (menu)
        {
            case Main.Menu.Play or Main.Menu.PlayConfig or Main.Menu.Magic:
                Data.tutorialDone = true;
                Logic.State.Mode = Mode.Easy;
                Main.OnClickCustomGames(3);
                host.Step(5);
                if (Main.GetCurrentMenu() == Main.Menu.HowToPlay) Main.OnBackToGame();
                host.StepUntil(BoardAtRest, 120);
                if (menu == Main.Menu.PlayConfig) Main.OnPlayConfigMenu();
                if (menu == Main.Menu.Magic) Main.SelectMenu(menu);
                break;
            case Main.Menu.Tutorials:
                Main.OnPlayTutorialLevel(5);
                break;
            case Main.Menu.GameLevelSelection:
                Main.OnPlayEasy();
                break;
            default:
                Main.SelectMenu(menu);
                break;
        }
        host.Step(60); // the buttons pop in
        // Catches a handler that led to another screen, which would otherwise be tested under the
        // wrong name.
        Assert.Equal(menu, Main.GetCurrentMenu());
    }

    static IEnumerable<SceneObject> Flatten(SceneObject o) => o.Children.SelectMany(Flatten).Prepend(o);

    static (Vector2 Min, Vector2 Max) Rect(UiObject o)
    {
        // The absolute scale keeps Min below Max for a mirrored object: 100 wide at X 200 with
        // scale -1 still gives 150 to 250.
        var half = new Vector2(o.Size.X * MathF.Abs(o.WorldScale.X), o.Size.Y * MathF.Abs(o.WorldScale.Y)) / 2;
        var c = new Vector2(o.WorldPosition.X, o.WorldPosition.Y);
        return (c - half, c + half);
    }

    static bool Inside(Vector2 p, (Vector2 Min, Vector2 Max) r) => p.X > r.Min.X && p.X < r.Max.X && p.Y > r.Min.Y && p.Y < r.Max.Y;

    static bool Meet((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Seen on screen: inside the canvas and inside every list view it is in.</summary>
    static bool Seen(UiObject o)
    {
        // The centre alone decides, so an object half scrolled out of a list counts as seen while
        // its middle is inside.
        var c = new Vector2(o.WorldPosition.X, o.WorldPosition.Y);
        if (c.X < 0 || c.Y < 0 || c.X > CanvasFit.ReferenceWidth || c.Y > CanvasFit.ReferenceHeight) return false;
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p is ScrollView view && !Inside(c, Rect(view))) return false;
        return true;
    }

    /// <summary>Where a label's letters are sure to be: a little inside the start of its text.</summary>
    static Vector2 TextPoint(Label l)
    {
        var (min, max) = Rect(l);
        // At font size 40 and scale 1 the point lies 12 units in from the aligned edge; centred
        // text uses the middle of its box.
        float y = (min.Y + max.Y) / 2, inset = l.FontSize * 0.3f * MathF.Abs(l.WorldScale.X);
        return l.Align switch
        {
            TextAlign.Left => new Vector2(min.X + inset, y),
            TextAlign.Right => new Vector2(max.X - inset, y),
            _ => new Vector2((min.X + max.X) / 2, y),
        };
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_label_covers_another_control_or_a_text(Main.Menu menu)
    {
        Open(menu);
        // Collected once, before any pointing, and without the hover label and its direct
        // children, which would otherwise be found to cover themselves.
        var everything = host.Scene.Roots.SelectMany(Flatten).Where(o => o.ActiveInHierarchy && o.Parent?.Name != "HoverLabel" && o.Name != "HoverLabel").ToList();
        var buttons = everything.OfType<Button>().Where(b => b.Interactable && Seen(b) && HoverLabel.LabelOf(b) != null).ToList();
        Assert.NotEmpty(buttons);
        var faults = new List<string>();
        int named = 0;
        foreach (var button in buttons)
        {
            host.Scene.Input.SetPointer(host.CanvasToScreen(new Vector2(button.WorldPosition.X, button.WorldPosition.Y)), false);
            host.Step(DelayFrames);
            if (Hover.ShownFor != button) continue; // another control lies over its middle: that one is named instead
            named++;
            var plate = Rect(Hover.Plate);
            // The label may cover the button it names and that button's own contents.
            var own = Flatten(button).ToHashSet();
            foreach (var other in everything.OfType<UiObject>())
            {
                if (own.Contains(other) || !Seen(other)) continue;
                // Controls are compared by their whole box, but a text by one point, because its
                // box can be wider than its letters. Nearly transparent buttons and texts, empty
                // labels and plain pictures do not count.
                bool covered = other switch
                {
                    Button b when b.Color.A > 0.05f => Meet(plate, Rect(b)),
                    TextInput t => Meet(plate, Rect(t)),
                    Label { Text.Length: > 0 } l when l.Color.A > 0.05f => Inside(TextPoint(l), plate),
                    _ => false,
                };
                if (covered) faults.Add($"\"{Hover.Text}\" at {plate} covers {other.Name} ({(other as Label)?.Text}) at {Rect(other)}, button {Rect(button)}");
            }
            host.Scene.Input.SetPointer(host.Scene.Input.PointerPosition + new Vector2(2, 2), false);
            host.Step();
        }
        // Buttons lying under another control are skipped above, so this keeps the test from
        // passing on too few: of 10 buttons, at least 6 must have been named.
        Assert.True(named * 2 > buttons.Count, $"only {named} of {buttons.Count} buttons were named");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>A caption that reads as words: letters or digits beyond the icon font's pictograms.</summary>
    static bool ReadsAsWords(string text) => text.Any(c => char.IsLetterOrDigit(c) && c is < '\uF000' or > '\uF2FF');

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_the_pointer_can_rest_on_says_what_it_does(Main.Menu menu)
    {
        Open(menu);
        // A see-through button with a pictogram of its own is as much a control as a coloured one.
        var controls = host.Scene.Roots.SelectMany(Flatten).OfType<Button>().Where(b => b.ActiveInHierarchy && Seen(b)
            && (b.Color.A > 0.05f || b.Children.OfType<Label>().Any(l => l.ActiveInHierarchy && l.Text.Length > 0 && l.Color.A > 0.05f))).ToList();
        // A control passes with a hover label or with a visible caption that reads as words; one
        // showing a pictogram alone needs the hover label.
        var nameless = controls.Where(b => HoverLabel.LabelOf(b) == null
            && !Flatten(b).OfType<Label>().Any(l => l.ActiveInHierarchy && ReadsAsWords(l.Text))).Select(b => b.Name + " " + string.Concat(Flatten(b).OfType<Label>().Select(l => l.Text))).ToList();
        Assert.True(nameless.Count == 0, "no name: " + string.Join(", ", nameless));
    }
}
