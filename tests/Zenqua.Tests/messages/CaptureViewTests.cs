using System.Numerics;
using Zenqua.App;
using Zenqua.Menus;
using Zenqua.Messages;
using Zenqua.Platform;

namespace Zenqua.Tests.Messages;

/// <summary>The camera's view while a message's picture is taken.</summary>
public sealed class CaptureViewTests
{
    static Camera At(int width, int height)
    {
        var camera = new Camera("capture") { PixelWidth = width, PixelHeight = height, OrthographicSize = Main.CameraHalfHeight(width / (float)height) };
        (camera.Viewport, camera.LocalScale) = MessagePicture.CaptureView(width, height);
        return camera;
    }

    [Fact]
    public void The_board_lands_on_the_same_picture_pixels_whatever_the_window_size()
    {
        // World points over the board and the title strip, measured from the picture's own corner.
        Vector3[] points = [new(0, 0, 0), new(-2.5f, 2.5f, 0), new(2.5f, -2.5f, 0), new(0, 5.5f, 0), new(1.2f, -4f, 0)];
        List<Vector2[]> seen = [];
        foreach (var (w, h) in new[] { (540, 960), (1280, 800), (1920, 1080), (2560, 1440), (768, 1024) })
        {
            var camera = At(w, h);
            int x0 = Math.Max((w - 512) / 2, 0), top = h - Math.Max((h - 768) / 2, 0) - Math.Min(768, h);
            seen.Add(points.Select(p => camera.WorldToScreen(p) - new Vector2(x0, top)).ToArray());
            var (vx, vy, vw, vh) = camera.Viewport;
            Assert.Equal(2f / 3f, vw * w / (vh * h), 3);
            Assert.Equal(1f, vx * 2 + vw, 4);
            Assert.Equal(1f, vy * 2 + vh, 4);
            // A point under the pointer maps back, so the view is one mapping both ways.
            var back = camera.ScreenToWorld(camera.WorldToScreen(points[1]));
            Assert.True(Vector2.Distance(new Vector2(back.X, back.Y), new Vector2(points[1].X, points[1].Y)) < 1e-4f, $"{back} at {w}x{h}");
        }
        foreach (var other in seen.Skip(1))
        {
            for (int i = 0; i < points.Length; i++)
            {
                Assert.Equal(seen[0][i].X, other[i].X, 1f);
                Assert.Equal(seen[0][i].Y, other[i].Y, 1f);
            }
        }
    }

    [Theory]
    [InlineData(1080, 1920, 0, 0.078125f, 1, 0.84375f, 512f / 1080, 768f / 1620)]
    [InlineData(1280, 720, 0.3f, 0, 0.4f, 1, 1, 1)]
    // Narrower than the picture: the viewport is still 512 wide and runs off the screen.
    [InlineData(400, 500, -0.14f, 0, 1.28f, 1, 1, 1)]
    public void The_viewport_is_a_centred_two_by_three_rectangle_and_the_scale_never_grows(int w, int h, float x, float y, float vw, float vh, float sx, float sy)
    {
        var (viewport, scale) = MessagePicture.CaptureView(w, h);
        Assert.Equal(x, viewport.X, 4);
        Assert.Equal(y, viewport.Y, 4);
        Assert.Equal(vw, viewport.Width, 4);
        Assert.Equal(vh, viewport.Height, 4);
        Assert.Equal(new Vector3(sx, sy, 1), scale);
    }
}

/// <summary>The write screen's capture narrows the camera, fits the canvas to the picture and gives both back.</summary>
public sealed class CaptureCameraTests() : SceneTest(seed: 3)
{
    [Fact]
    public void The_picture_is_taken_through_the_capture_view_and_the_view_comes_back_after()
    {
        var camera = host.Scene.Camera;
        var canvas = host.Scene.Canvas;
        var before = (camera.Viewport, camera.LocalScale, canvas.Scale, canvas.Origin);
        ((float, float, float, float), Vector3, float, Vector2)? during = null;
        host.Capture.Encoder = (_, _, _) => { during = (camera.Viewport, camera.LocalScale, canvas.Scale, canvas.Origin); return null; };
        Main.OnWriteMessageMenu();
        host.Step(2);
        host.Type("under the old oak");
        host.PressButton(WriteMessageMenu.Instance().shareButton!);
        host.StepUntil(() => host.Clipboard.Text != null, 60);
        int w = host.Device.ScreenWidth, h = host.Device.ScreenHeight;
        var (viewport, scale) = MessagePicture.CaptureView(w, h);
        // The canvas is drawn as in a 540 × 960 window, centred: the picture's title and board wherever the window is.
        Assert.Equal((viewport, scale, 0.5f, new Vector2(w / 2f - 270, h / 2f - 480)), during);
        Assert.Equal(before, (camera.Viewport, camera.LocalScale, canvas.Scale, canvas.Origin));

        // Leaving the screen halfway through the capture gives the view back as well.
        host.Clipboard.Text = null;
        host.PressButton(WriteMessageMenu.Instance().shareButton!);
        Assert.NotEqual(before, (camera.Viewport, camera.LocalScale, canvas.Scale, canvas.Origin));
        Main.OnMessageMenu();
        host.Step(2);
        Assert.Equal(before, (camera.Viewport, camera.LocalScale, canvas.Scale, canvas.Origin));
    }
}
