using System.Numerics;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Presentation.Art;
using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.Toolkit;

/// <summary>The pictures and the few controls that every screen is built from.</summary>
public static class Controls
{
    public static readonly SpriteAsset Panel = new("panel", 256, 256);
    /// <summary>The wide rounded panel behind list rows, fields, labels and indicators.</summary>
    public static readonly SpriteAsset Wide = new("wide", 480, 128);

    /// <summary>A button's tint: the tile colour of a value, a little deeper so white pictograms read well.</summary>
    public static Color4 Tint(int value)
    {
        var c = TileArt.BaseColor(value);
        return new Color4(c.R * 0.82f, c.G * 0.82f, c.B * 0.82f, 1f);
    }

    /// <summary>A screen's title bar, with the component that shows achievement announcements in it.</summary>
    public static Label AddTitle(SceneObject screen, float y = 190)
    {
        var title = screen.Add(new Label("Title") { LocalPosition = new Vector3(540, y, 0), Size = new Vector2(1040, 150), FontSize = 92, Bold = true });
        ScreenTitle.On(title);
        return title;
    }

    /// <summary>A square button with a pictogram; returns the button and its label.</summary>
    public static (Button Button, Label Icon) AddSquare(SceneObject parent, string name, Vector3 position, float size, T glyph, Color4 colour, Action onClick)
    {
        var button = parent.Add(new Button(name) { LocalPosition = position, Size = new Vector2(size, size), Sprite = Panel, Color = colour });
        var icon = button.Add(new Label("Icon") { Size = new Vector2(size, size), FontSize = size * 0.42f, Text = Localization.GetText(glyph), Color = Contrast.InkOn(colour) });
        button.Clicked += () => { Audio.Instance().OnClickButton(); onClick(); };
        return (button, icon);
    }
}
