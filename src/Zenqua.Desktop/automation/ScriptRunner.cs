/*
 * Feeds a parsed script into the game's input, one small step per frame. BeforeFrame finishes what
 * is under way (a release, a gesture, a wait) before it reads the next action, and AfterFrame
 * saves a screenshot that was asked for. The two must be called in turn around each frame, since
 * they share the fields below.
 */
using Zenqua.App;
using NVector2 = System.Numerics.Vector2;

namespace Zenqua.Desktop.Automation;

/// <summary>Plays a script's actions frame by frame: pointer moves, key releases, typing and screenshots.</summary>
sealed class ScriptRunner(List<ScriptAction> actions, DesktopGame game)
{
    /// <summary>
    /// Index of the next action to read; it moves on before the action has played out.
    /// </summary>
    int next;
    int waitFrames;
    // A pointer gesture in progress: from, to, frames done and total, release at the end.
    NVector2 from, to;
    int step, steps;
    bool gesture;
    bool releasePending;
    string? screenshotAfterFrame;

    /// <summary>
    /// The list can be used up while the last action is still playing, hence the other four tests.
    /// After a final key or type action this is already true when BeforeFrame returns.
    /// </summary>
    public bool Finished => next >= actions.Count && !gesture && waitFrames == 0 && !releasePending && screenshotAfterFrame == null;
    /// <summary>A screenshot is to be taken after this frame, which must therefore be drawn.</summary>
    public bool ScreenshotPending => screenshotAfterFrame != null;

    public void BeforeFrame()
    {
        var input = game.Scene.Input;
        // The release gets a call of its own, so a click is down in one frame and up in the next.
        if (releasePending)
        {
            input.SetPointer(input.PointerPosition, false);
            releasePending = false;
            return;
        }
        if (gesture)
        {
            step++;
            // With 4 steps the pointer goes to 0.25, 0.5, 0.75 and 1 of the way, held down
            // throughout.
            input.SetPointer(NVector2.Lerp(from, to, Math.Min(1f, step / (float)Math.Max(1, steps))), true);
            if (step >= steps) { gesture = false; releasePending = true; }
            return;
        }
        if (waitFrames > 0) { waitFrames--; return; }
        while (next < actions.Count)
        {
            var a = actions[next++];
            var canvas = game.Scene.Canvas;
            switch (a.Verb)
            {
                case ScriptVerb.Wait:
                    waitFrames = (int)a.Numbers[0];
                    // The current frame counts as the first one waited, so "wait 3" takes three
                    // calls. A wait of 0 goes straight to the next action in the same call.
                    if (waitFrames > 0) { waitFrames--; return; }
                    continue;
                case ScriptVerb.Click:
                {
                    var p = canvas.CanvasToScreen(new NVector2(a.Numbers[0], a.Numbers[1]));
                    input.SetPointer(p, true);
                    releasePending = true;
                    return;
                }
                case ScriptVerb.Drag:
                    Begin(canvas.CanvasToScreen(new NVector2(a.Numbers[0], a.Numbers[1])), canvas.CanvasToScreen(new NVector2(a.Numbers[2], a.Numbers[3])), (int)a.Numbers[4]);
                    return;
                case ScriptVerb.DragTile:
                {
                    // Cells lie in the world, not on the canvas, so the camera converts them. Both
                    // ends are worked out once, at the start of the drag.
                    var camera = game.Scene.Camera;
                    var a0 = camera.WorldToScreen(SceneBuilder.CellPosition((int)a.Numbers[0]));
                    var b0 = camera.WorldToScreen(SceneBuilder.CellPosition((int)a.Numbers[1]));
                    Begin(a0, b0, 12);
                    return;
                }
                case ScriptVerb.Key:
                {
                    // The modifiers hold for this frame only; the next frame reads the real keyboard again.
                    Script.TryChord(a.Text, out var key, out bool ctrl, out bool shift);
                    // The result of TryChord is not tested, because Script.Parse has already
                    // accepted this text.
                    input.ControlHeld = ctrl;
                    input.ShiftHeld = shift;
                    input.Release(key);
                    return;
                }
                case ScriptVerb.Type:
                    input.Type(a.Text);
                    return;
                case ScriptVerb.Screenshot:
                    // Returning here lets the frame run first; AfterFrame then saves that same
                    // frame.
                    screenshotAfterFrame = a.Text;
                    return;
            }
        }
    }

    void Begin(NVector2 start, NVector2 end, int frames)
    {
        from = start;
        to = end;
        step = 0;
        steps = frames;
        gesture = true;
        // Pressing takes a frame before the moves begin, so a drag of 10 frames lasts 12 calls:
        // press, 10 moves, release.
        game.Scene.Input.SetPointer(start, true);
    }

    public void AfterFrame()
    {
        // The path is cleared only after saving, so Finished and ScreenshotPending hold until the
        // file has been dealt with.
        if (screenshotAfterFrame == null) return;
        game.SaveScreenshot(screenshotAfterFrame);
        screenshotAfterFrame = null;
    }
}
