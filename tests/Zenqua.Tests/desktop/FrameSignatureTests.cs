/*
 * Tests that FrameSignature gives equal digests for equal screens and a new one when something
 * visible changes. The test brings a seeded game to the level list, takes the digest at rest, then
 * varies tint, width, text, focus and position one at a time.
 */
using Zenqua.App;
using Zenqua.Desktop.Rendering;
using Zenqua.Menus;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Tests.Desktop;

[Collection("Scene")]
public sealed class FrameSignatureTests() : SceneTest(seed: 6)
{
    readonly FrameSignature signature = new();
    static readonly Color4 Tint = new(0.2f, 0.4f, 0.6f, 1f);

    ulong Now(Color4? tint = null, int width = 540) => signature.Compute(host.Scene, width, 960, true, tint ?? Tint);

    [Fact]
    public void A_still_screen_keeps_its_digest_and_every_visible_change_alters_it()
    {
        Main.OnSelectLanguage((int)LangID.US);
        Main.OnPlayEasy();
        ulong last = 0;
        // The left side of the comparison is read before the assignment, so this holds once two
        // successive digests agree.
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.GameLevelSelection && last == (last = Now()), 120); // the list has come to rest
        var list = Main.GetMenu(Main.Menu.GameLevelSelection)!;
        ulong still = Now();
        host.Step();
        Assert.Equal(still, Now());
        Assert.Equal(still, Now(new Color4(0.2f + 0.001f, 0.4f, 0.6f, 1f))); // below one colour step

        Assert.NotEqual(still, Now(new Color4(0.2f + 0.01f, 0.4f, 0.6f, 1f)));
        Assert.NotEqual(still, Now(width: 541));

        var title = list.GetBehaviour<GameLevelSelection>()!.Title!;
        var text = title.Text;
        title.Text = text + "!";
        Assert.NotEqual(still, Now());
        // Putting the old text back must restore the old digest: it depends on what is shown, not
        // on the changes made.
        title.Text = text;
        Assert.Equal(still, Now());

        var entry = FirstButton(list)!;
        entry.Focused = true;
        Assert.NotEqual(still, Now());
        // Focus is cleared first, so that the move alone has to alter the digest.
        entry.Focused = false;
        entry.LocalPosition += new System.Numerics.Vector3(0.5f, 0, 0);
        Assert.NotEqual(still, Now());
    }

    static Button? FirstButton(SceneObject obj)
    {
        if (obj is Button b && b.ActiveInHierarchy) return b;
        foreach (var c in obj.Children) if (FirstButton(c) is { } found) return found;
        return null;
    }
}
