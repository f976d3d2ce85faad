using System.Diagnostics;
using Zenqua.App;
using Zenqua.Desktop.Devices;
using Zenqua.Persistence;
using Zenqua.Platform;
using MgKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Zenqua.Tests.Desktop.Devices;

/// <summary>
/// Presses as short as a touchpad tap or an automation tool sends them: down and up again before the next
/// frame. The window takes them from its events, so none is lost.
/// </summary>
public sealed class ShortPressWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-press-").FullName;
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [Fact]
    public void Events_of_one_frame_reach_the_scene_in_order_whatever_the_polled_state()
    {
        var events = new InputEvents();
        var input = new Input();
        events.KeyDown(MgKeys.Escape);
        events.KeyUp(MgKeys.Escape);
        events.KeyDown(MgKeys.LeftControl);
        events.KeyDown(MgKeys.Z);
        events.KeyUp(MgKeys.Z);
        events.KeyUp(MgKeys.LeftControl);
        events.KeyUp(MgKeys.A); // not one of the game's keys
        events.Button(true, new(10, 20));
        events.Button(false, new(12, 22));
        events.Drain(input);
        Assert.Equal([Key.Escape, Key.Z], input.ReleasedKeys.ToArray());
        Assert.True(input.ControlHeld, "Ctrl was down as Z went up, though both were let go before the frame");
        Assert.Equal([new PointerTransition(true, new(10, 20)), new PointerTransition(false, new(12, 22))], input.PointerTransitions.ToArray());
        Assert.False(input.PointerHeld);

        input.EndFrame();
        events.Button(true, new(1, 1));
        events.Drain(input, pointer: false); // a script drives the pointer: the real button is left out
        Assert.True(input.PointerTransitions.IsEmpty);
        Assert.True(input.ReleasedKeys.IsEmpty);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chord_whose_modifier_is_let_go_first_still_counts(bool shift)
    {
        // As xdotool sends ctrl+z or ctrl+shift+z: the modifiers up before the key, all within a frame.
        var events = new InputEvents();
        var input = new Input();
        events.KeyDown(MgKeys.LeftControl);
        if (shift) events.KeyDown(MgKeys.LeftShift);
        events.KeyDown(MgKeys.Z);
        events.KeyUp(MgKeys.LeftControl);
        if (shift) events.KeyUp(MgKeys.LeftShift);
        events.KeyUp(MgKeys.Z);
        events.Drain(input);
        Assert.Equal([Key.Z], input.ReleasedKeys.ToArray());
        Assert.Equal((true, shift), (input.ControlHeld, input.ShiftHeld));

        // The next press of the key alone is no chord.
        input.EndFrame();
        input.ControlHeld = input.ShiftHeld = false;
        events.KeyDown(MgKeys.Z);
        events.KeyUp(MgKeys.Z);
        events.Drain(input);
        Assert.Equal((false, false), (input.ControlHeld, input.ShiftHeld));
    }

    [Theory]
    [InlineData(MgKeys.Back, Key.Backspace, 3)]
    [InlineData(MgKeys.Left, Key.Left, 3)]
    [InlineData(MgKeys.Escape, Key.Escape, 1)] // keys that act once act once however long they are held
    [InlineData(MgKeys.Enter, Key.Enter, 1)]
    public void A_held_editing_key_acts_again_with_each_repeat_the_system_sends(MgKeys held, Key ours, int times)
    {
        var events = new InputEvents();
        var input = new Input();
        // Down, two repeats, up, a frame apart: the system's key repeat sends the key down again while it is held.
        var acted = new List<Key>();
        foreach (bool down in new[] { true, true, true, false })
        {
            if (down) events.KeyDown(held); else events.KeyUp(held);
            events.Drain(input);
            acted.AddRange(input.ReleasedKeys.ToArray());
            input.EndFrame();
        }
        Assert.Equal(Enumerable.Repeat(ours, times).ToArray(), acted.ToArray());

        // Pressed again after it went up, it is a new press, not a repeat.
        events.KeyDown(held);
        events.KeyUp(held);
        events.Drain(input);
        Assert.Equal([ours], input.ReleasedKeys.ToArray());
    }

    static bool HasXdotool => TestDisplay.FindOnPath("xdotool") != null;

    string display = "";

    string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        return output.Result.Trim();
    }

    // In the 540 × 960 window: the second edition of the first run's list, and the main menu's quit button.
    const string EditionX = "270", EditionY = "317", QuitX = "270", QuitY = "530";

    [SkippableTheory]
    [InlineData("click", LangID.Australia)]
    [InlineData("keys", LangID.Argentina)]
    public void A_click_or_a_key_let_go_within_a_frame_chooses_the_edition(string how, LangID chosen)
    {
        Skip.IfNot(HasXdotool, "xdotool is not installed (Debian package xdotool)");
        Skip.If(VirtualScreen.Program == null, "Xvfb is not installed (Debian package xvfb)");
        // A screen of this test's own: moving the pointer gives the window under it the focus, which would
        // take it from the windows of other tests running meanwhile.
        using var screen = new VirtualScreen(1280, 1024);
        display = screen.Display;
        Press(how, chosen);
    }

    void Press(string how, LangID chosen)
    {
        var data = Path.Combine(folder, "data");
        using var app = AppProcess.Start(["--data-dir", data, "--window", "540x960", "--frames", "3600"], new Dictionary<string, string> { ["DISPLAY"] = display });
        string window = Xdotool("search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];
        Thread.Sleep(1500); // the first frames: the edition list is up
        if (how == "click")
        {
            Xdotool("mousemove", "--window", window, EditionX, EditionY);
            Thread.Sleep(200);
            Xdotool("click", "--window", window, "1");
        }
        else
        {
            Xdotool("key", "--window", window, "Down");
            Thread.Sleep(200);
            Xdotool("key", "--window", window, "Return");
        }
        Thread.Sleep(1000); // the main menu appears
        Xdotool("mousemove", "--window", window, QuitX, QuitY);
        Thread.Sleep(200);
        Xdotool("click", "--window", window, "1");
        var r = app.WaitForExit(60);
        Assert.True(r.ExitCode == 0, r.Error);

        using var host = HeadlessGame.Start(dataDirectory: data);
        Assert.True(Persistent.Data.langSelected, "an edition was chosen");
        Assert.Equal(chosen, Persistent.Data.lang);
    }
}
