using System.Numerics;
using Zenqua.Platform;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// A 64-bit digest of everything a frame would draw: the screen, the camera and canvas fit, the background
/// tint as the bytes the renderer draws, and every active sprite, text, strip and canvas object with the
/// properties the renderer reads. Two equal digests mean the same picture, so a frame whose digest matches
/// the last drawn one need not be drawn again. A property left out here would leave the screen stale, so the
/// digest takes every drawable's every drawn property, even some that turn out not to change the pixels.
/// </summary>
public sealed class FrameSignature
{
    ulong hash;

    public ulong Compute(Scene scene, int width, int height, bool effect, Color4 backgroundTint)
    {
        hash = 14695981039346656037UL;
        Add(width);
        Add(height);
        Add(effect ? 1 : 0);
        AddBytes(backgroundTint);
        var camera = scene.Camera;
        Add(camera.OrthographicSize);
        Add(camera.PixelWidth);
        Add(camera.PixelHeight);
        Add(camera.WorldPosition);
        Add(scene.Canvas.Scale);
        Add(scene.Canvas.Origin.X);
        Add(scene.Canvas.Origin.Y);
        foreach (var root in scene.Roots) Visit(root);
        return hash;
    }

    void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        switch (obj)
        {
            case SpriteObject sprite:
                Begin(obj, 1);
                Add(sprite.Sprite);
                AddBytes(sprite.Color);
                break;
            case WorldText text:
                Begin(obj, 2);
                Add(text.Text);
                Add(text.FontSize);
                AddBytes(text.Color);
                Add(text.Bold ? 1 : 0);
                break;
            case StripMesh mesh:
                Begin(obj, 3);
                AddBytes(mesh.Color);
                foreach (var v in mesh.Vertices) Add(v);
                Add(mesh.Triangles.Length);
                break;
            case Label label:
                BeginUi(label, 4);
                Add(label.Text);
                Add(label.FontSize);
                AddBytes(label.Color);
                Add((int)label.Align | (label.RichText ? 8 : 0) | (label.Bold ? 16 : 0) | (label.Wrap ? 32 : 0));
                break;
            case Image image:
                BeginUi(image, 5);
                Add(image.Sprite);
                AddBytes(image.Color);
                Add(image is Button { Focused: true } ? 1 : 0);
                if (image is TextInput input)
                {
                    Add(input.DisplayText);
                    Add(input.Placeholder);
                    Add(input.FontSize);
                    AddBytes(input.TextColor);
                }
                break;
            case UiObject ui:
                BeginUi(ui, 6);
                break;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }

    void Begin(SceneObject obj, int kind)
    {
        Add(kind);
        Add(obj.WorldPosition);
        Add(obj.WorldScale);
    }

    void BeginUi(UiObject ui, int kind)
    {
        Begin(ui, kind);
        Add(ui.Size.X);
        Add(ui.Size.Y);
    }

    void Add(int value) => hash = (hash ^ (uint)value) * 1099511628211UL;

    void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    void Add(string text)
    {
        Add(text.Length);
        Add(text.GetHashCode(StringComparison.Ordinal));
    }

    void Add(SpriteAsset? sprite) => Add(sprite == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(sprite));

    /// <summary>A colour as the four bytes it is drawn with: changes below one step do not change the picture.</summary>
    void AddBytes(Color4 c)
    {
        static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0, 1) * 255);
        Add(Byte(c.R) | Byte(c.G) << 8 | Byte(c.B) << 16 | Byte(c.A) << 24);
    }
}
