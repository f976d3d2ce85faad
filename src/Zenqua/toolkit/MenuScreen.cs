using System.Numerics;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Toolkit;

/// <summary>
/// The stand-in of a screen still to be built: the game's title, a button home and a back action for the
/// back key.
/// </summary>
public sealed class MenuScreen : Behaviour, IKeyHandler
{
    public Label? Title;
    public Action? BackAction;

    public override int StepOrder => StepOrders.Screen;

    public override void OnStep()
    {
        ScreenTitle.Set(Title, Localization.GetText(Localization.TextID.GameTitle));
    }

    public bool OnKeyReleased(Key key)
    {
        if (key != Key.Escape || BackAction == null) return false;
        BackAction();
        return true;
    }

    /// <summary>Adds a button in the 3 × 3 grid slot (0–8) with a pictogram and a handler.</summary>
    public Button AddButton(int slot, Localization.TextID glyph, Action onClick, SpriteAsset? panel, Color4 colour)
    {
        int col = slot % 3, row = slot / 3;
        var button = new Button("Button" + slot)
        {
            Size = new Vector2(300, 300),
            LocalPosition = new Vector3(200 + col * 340, 620 + row * 340, 0),
            Sprite = panel,
            Color = colour,
        };
        button.Clicked += () => { Audio.Instance().OnClickButton(); onClick(); };
        var label = new Label("Glyph") { Text = Localization.GetText(glyph), FontSize = 130, Size = new Vector2(300, 300) };
        button.Add(label);
        Owner.Add(button);
        return button;
    }
}
