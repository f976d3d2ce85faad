using Microsoft.Xna.Framework;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// When a frame is drawn and how it reaches the screen. An unchanged frame is neither drawn nor presented, and a
/// changed one draws its damaged rectangles over the last picture where the sub-buffer presenter keeps it in the
/// back buffer and copies only those rectangles out. Anything that makes the back buffer's picture untrustworthy
/// (a swap, a new size, full screen in or out, a device reset) makes the next frame a whole one.
/// </summary>
sealed class PresentPolicy(SubBufferPresenter? presenter)
{
    /// <summary>However still the picture, it is presented again this often (a window uncovered in the meantime).</summary>
    public static readonly TimeSpan RedrawInterval = TimeSpan.FromSeconds(1);
    /// <summary>
    /// With the sub-buffer presenter the buffers are swapped, after a whole frame, this often all the same:
    /// MonoGame lets go of the GL objects disposed in the meantime when it swaps.
    /// </summary>
    public static readonly TimeSpan SwapInterval = TimeSpan.FromSeconds(5);

    bool redrawRequested, partialPresent, pictureLost = true;
    // The first frames at a new size are swapped whole: the driver sizes its buffers, and sets up what a
    // copy of a sub-buffer writes through, when the buffers are swapped.
    int swapsBeforeCopies;
    Point presentedSize;
    TimeSpan sinceDrawn, sinceSwapped;

    /// <summary>The frame being drawn is drawn whole, not only its damaged rectangles.</summary>
    public bool WholeFrame { get; private set; }

    /// <summary>Time went by in the game's update.</summary>
    public void Elapsed(TimeSpan time)
    {
        sinceDrawn += time;
        sinceSwapped += time;
    }

    /// <summary>The next frame is drawn (a window shown again, a setting that changes the picture).</summary>
    public void RequestRedraw() => redrawRequested = true;

    /// <summary>The next frame is drawn whole and swapped: the back buffer's picture cannot be trusted.</summary>
    public void PictureLost()
    {
        redrawRequested = true;
        pictureLost = true;
        swapsBeforeCopies = Math.Max(swapsBeforeCopies, 2);
    }

    /// <summary>
    /// Whether this frame must be drawn: the picture changed, a window was uncovered or it is time. A still
    /// picture kept in the back buffer is only presented again when it is time.
    /// </summary>
    /// <param name="changed">The display list found something to draw.</param>
    /// <param name="screen">The picture's size.</param>
    /// <param name="wholeScreen">The one rectangle of the whole picture.</param>
    public bool DrawDue(bool changed, Rectangle screen, IReadOnlyList<Rectangle> wholeScreen)
    {
        if (screen.Size != presentedSize)
        {
            presentedSize = screen.Size;
            swapsBeforeCopies = 2;
        }
        bool swapDue = presenter != null && sinceSwapped >= SwapInterval;
        if (!changed && !redrawRequested && !swapDue && sinceDrawn < RedrawInterval) return false;
        sinceDrawn = TimeSpan.Zero;
        if (presenter != null && !changed && !redrawRequested && !swapDue && !pictureLost && swapsBeforeCopies == 0
            && presenter.Present(wholeScreen, screen.Width, screen.Height))
        {
            return false;
        }
        // The first frames are swapped whole until the window's surface has the back buffer's size.
        WholeFrame = presenter == null || pictureLost || redrawRequested || swapDue;
        partialPresent = presenter != null && !swapDue && swapsBeforeCopies == 0;
        redrawRequested = false;
        return true;
    }

    /// <summary>
    /// Presents the frame drawn: the rectangles drawn, through the sub-buffer presenter, or the whole back buffer
    /// by <paramref name="swap"/>, after which the back buffer's picture is undefined and the next frame is drawn whole.
    /// </summary>
    public void Present(IReadOnlyList<Rectangle> drawn, Rectangle screen, Action swap)
    {
        if (partialPresent && presenter!.Present(drawn, screen.Width, screen.Height))
        {
            pictureLost = false;
            return;
        }
        swap();
        if (swapsBeforeCopies > 0) swapsBeforeCopies--;
        sinceSwapped = TimeSpan.Zero;
        pictureLost = true;
    }
}
