using Zenqua.Platform;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// The background's colour as drawn: the scene's, held back while it only drifts by small steps. Each new
/// colour redraws the whole screen; the drift moves a few levels a second, so three steps a second look as
/// smooth as a step every few frames, at a fraction of the drawing, and the screen's largest area never
/// changes more often than that.
/// </summary>
public sealed class TintSteps
{
    /// <summary>The drifting colour takes a new step this often at most.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1 / 3.0);
    /// <summary>A change of more levels than this in a channel is a new colour (the player's choice), drawn at once.</summary>
    public const int Jump = 24;

    Color4 drawn;
    TimeSpan since;
    bool started;

    /// <summary>The colour to draw at game time <paramref name="time"/> when the scene's is <paramref name="now"/>.</summary>
    public Color4 Next(Color4 now, TimeSpan time)
    {
        int step = Math.Max(Math.Abs(Level(now.R) - Level(drawn.R)), Math.Max(Math.Abs(Level(now.G) - Level(drawn.G)), Math.Abs(Level(now.B) - Level(drawn.B))));
        if (!started || step > Jump || (step > 0 && time - since >= Interval))
        {
            started = true;
            drawn = now;
            since = time;
        }
        return drawn;
    }

    static int Level(float f) => (int)MathF.Round(Math.Clamp(f, 0, 1) * 255);
}
