namespace Zenqua.Platform;

/// <summary>
/// The lists' fling: the last drag step's movement carries on after release, slowing by (1 − frame time)
/// each frame, and stops at either end of the list.
/// </summary>
public sealed class FlingScroll
{
    public float deltaY;
    public float lastY = 1;
    ScrollView? view;

    public void Attach(ScrollView scrollView)
    {
        view = scrollView;
        scrollView.Dragged += () => { deltaY = 0; lastY = scrollView.VerticalPosition; };
        scrollView.Released += () => deltaY = scrollView.VerticalPosition - lastY;
    }

    public void Reset()
    {
        deltaY = 0;
        lastY = 1;
        if (view != null) view.VerticalPosition = 1;
    }

    public void Step(float dt)
    {
        if (view == null) return;
        if (deltaY != 0) view.VerticalPosition += deltaY;
        deltaY += (0 - deltaY) * Math.Clamp(dt, 0, 1);
        float v = view.VerticalPosition;
        if (v <= 0 || v >= 1) deltaY = 0;
    }
}
