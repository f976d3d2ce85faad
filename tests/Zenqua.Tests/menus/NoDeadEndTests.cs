using Zenqua.App;
using Zenqua.Platform;

namespace Zenqua.Tests.Menus;

/// <summary>
/// No screen is a dead end: from the main menu, every screen the buttons lead to is found, every button of
/// every such screen is pressed, and the back key then brings the player back to the screen the button was
/// on within a few presses. Screens and buttons are taken from the scene as it is, so a screen added later
/// is walked too.
/// </summary>
public sealed class NoDeadEndTests() : SceneTest(seed: 29)
{
    /// <summary>Frames a screen change may take after a press.</summary>
    const int FramesPerMove = 20;
    /// <summary>Back-key presses allowed to get back.</summary>
    const int MaxBackPresses = 4;

    /// <summary>
    /// Finds a button of a screen again after the screen was left and shown anew; list entries are rebuilt
    /// with their list, so an entry is found as "the first entry of that list" (one entry stands for its
    /// list: they all lead to the same screen).
    /// </summary>
    sealed record Target(string Description, Func<Button?> Find);

    static IEnumerable<Button> Buttons(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) yield break;
        if (obj is Button b && b.Interactable) yield return b;
        foreach (var c in obj.Children.ToArray())
        {
            if (c is ScrollView list)
            {
                if (Buttons(list).Any()) yield return Buttons(list).First();
                continue;
            }
            foreach (var x in Buttons(c)) yield return x;
        }
    }

    static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    List<Target> TargetsOn(Main.Menu menu)
    {
        var screen = Main.GetMenu(menu)!;
        var targets = new List<Target>();
        foreach (var b in Buttons(screen))
        {
            var list = Ancestors(b).OfType<ScrollView>().FirstOrDefault();
            targets.Add(list == null
                ? new Target(PathOf(b), () => b.ActiveInHierarchy ? b : null)
                : new Target("first entry of " + PathOf(list), () => Buttons(list).FirstOrDefault()));
        }
        return targets;
    }

    static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent) yield return p;
    }

    Main.Menu Current => Main.GetCurrentMenu();

    /// <summary>Steps until the screen is another than <paramref name="from"/>, at most a few frames; the screen then shown.</summary>
    Main.Menu SettleFrom(Main.Menu from)
    {
        for (int i = 0; i < FramesPerMove && Current == from; i++) host.Step();
        host.Step();
        return Current;
    }

    /// <summary>From the main menu, presses the buttons of a path; false when one is no longer there.</summary>
    bool Replay(List<Target> path)
    {
        Main.SelectMenu(Main.Menu.Main);
        host.Step(2);
        foreach (var t in path)
        {
            var b = t.Find();
            if (b == null) return false;
            var from = Current;
            b.Click();
            SettleFrom(from);
        }
        return true;
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void Help_from_the_main_menu_shows_the_rules_and_returns_to_the_main_menu(Key close)
    {
        Main.OnSelectLanguage(3);
        host.StepUntil(() => Current == Main.Menu.Main, 5);
        Main.OnHowToPlay();
        host.StepUntil(() => Current == Main.Menu.HowToPlay, 5);
        host.ReleaseKey(close);
        host.StepUntil(() => Current != Main.Menu.HowToPlay, 5);
        Assert.Equal(Main.Menu.Main, Current);
        // A run started afterwards still shows its rules page before the board.
        Main.OnPlayQuick();
        host.StepUntil(() => Current == Main.Menu.HowToPlay, 5);
        host.ReleaseKey(close);
        host.StepUntil(() => Current != Main.Menu.HowToPlay, 5);
        Assert.Equal(Main.Menu.Play, Current);
    }

    [Fact]
    public void Every_button_of_every_screen_leads_where_the_back_key_returns_from()
    {
        Main.OnSelectLanguage(3);
        host.StepUntil(() => Current == Main.Menu.Main, 5);
        var paths = new Dictionary<Main.Menu, List<Target>> { [Main.Menu.Main] = [] };
        var queue = new Queue<Main.Menu>([Main.Menu.Main]);
        var faults = new List<string>();
        int pressed = 0;
        while (queue.Count > 0)
        {
            var screen = queue.Dequeue();
            var path = paths[screen];
            if (!Replay(path) || Current != screen) { faults.Add($"{screen} is not reached again"); continue; }
            var targets = TargetsOn(screen);
            for (int i = 0; i < targets.Count; i++)
            {
                if (!Replay(path) || Current != screen) { faults.Add($"{screen} is not reached again"); break; }
                var button = TargetsOn(screen).ElementAtOrDefault(i)?.Find();
                if (button == null) continue;
                string what = $"{screen}: {targets[i].Description}";
                bool quitBefore = host.Device.QuitRequested;
                button.Click();
                pressed++;
                var landed = SettleFrom(screen);
                if (host.Device.QuitRequested && !quitBefore) continue; // the game closes: no screen to come back from
                if (landed == screen) continue; // a switch or an outside action: the screen stays
                // A button to a screen nearer the main menu is itself a way back (a home or back button).
                if (paths.TryGetValue(landed, out var known) && known.Count < path.Count) continue;
                if (!paths.ContainsKey(landed))
                {
                    paths[landed] = [.. path, targets[i]];
                    queue.Enqueue(landed);
                }
                var trail = new List<Main.Menu> { landed };
                bool back = false;
                for (int press = 0; press < MaxBackPresses && !back; press++)
                {
                    var before = Current;
                    host.ReleaseKey(Key.Escape);
                    var after = SettleFrom(before);
                    trail.Add(after);
                    if (after == before) break; // the back key does nothing here: a dead end
                    // Back where the button was; or, inside a level, at its in-game menu, whose buttons lead out
                    // (and are walked in their turn).
                    back = after == screen || after == Main.Menu.PlayConfig;
                }
                if (!back) faults.Add($"{what} → {string.Join(" → ", trail)}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(paths.Count >= 12, "screens found: " + string.Join(", ", paths.Keys));
        Assert.True(pressed >= 60, $"{pressed} buttons pressed");
    }
}
