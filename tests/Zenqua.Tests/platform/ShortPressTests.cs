using System.Numerics;
using Zenqua.App;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Tests.Platform;

/// <summary>A press and its release inside one frame (a touchpad tap, an automation tool) is never lost.</summary>
public sealed class ShortPressTests() : SceneTest(seed: 17)
{
    /// <summary>The button goes down and up at a pixel before the next frame runs.</summary>
    void TapWithinOneFrame(Vector2 pixel)
    {
        host.Scene.Input.SetPointer(pixel, true);
        host.Scene.Input.SetPointer(pixel, false);
        host.Step();
    }

    Vector2 SlotPixel(Main.Menu menu, int slot)
    {
        var button = Main.GetMenu(menu)!.Children.OfType<Button>().Single(b => b.Name == "Slot" + slot);
        return host.CanvasToScreen(new Vector2(button.WorldPosition.X, button.WorldPosition.Y));
    }

    [Fact]
    public void A_tap_inside_one_frame_presses_a_button_and_closes_the_rules_page()
    {
        Main.OnSelectLanguage((int)LangID.US);
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Main, 5);
        host.Step(30);
        TapWithinOneFrame(SlotPixel(Main.Menu.Main, 6)); // options
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Options, 3);

        Main.OnHowToPlay();
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.HowToPlay, 3);
        host.Step(5);
        TapWithinOneFrame(host.CanvasToScreen(new Vector2(540, 900)));
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Options, 3);
    }

    [Fact]
    public void Two_taps_in_one_frame_are_two_presses_and_a_press_that_stays_down_is_still_held()
    {
        var input = host.Scene.Input;
        var p = new Vector2(10, 10);
        input.PressPointer(p);
        input.ReleasePointer(p);
        input.PressPointer(p + Vector2.One);
        input.ReleasePointer(p + Vector2.One);
        input.PressPointer(p);
        Assert.Equal([true, false, true, false, true], input.PointerTransitions.ToArray().Select(t => t.Down));
        Assert.Equal(p + Vector2.One, input.PointerTransitions[2].Position);
        Assert.True(input.PointerHeld);
        host.Step();
        Assert.True(input.PointerTransitions.IsEmpty);
        Assert.True(input.PointerHeld);
        input.PressPointer(p); // already down: no second press
        Assert.True(input.PointerTransitions.IsEmpty);
    }
}
