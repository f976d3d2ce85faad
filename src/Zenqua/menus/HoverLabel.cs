using System.Numerics;
using Zenqua.Board;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Menus;

/// <summary>
/// Names the button under a resting pointer, or the one holding the keyboard focus, once it has stayed there
/// <see cref="Delay"/> seconds: a few words on a dark pill beside it, gone on the next move of the pointer
/// or the next key. While a tile is carried no label is shown, so none ever covers the board.
/// </summary>
public sealed class HoverLabel : Behaviour
{
    public const float Delay = 0.6f;
    const float FontSize = 44f, Gap = 18f, Margin = 16f;
    static readonly Color4 PlateColour = new(0.05f, 0.07f, 0.12f, 0.88f);

    Image plate = null!;
    Label text = null!;
    Button? target;
    float rested;
    Vector2 lastPointer;
    bool keyboardLed;

    /// <summary>The button whose label is shown, or null.</summary>
    public Button? ShownFor { get; private set; }
    public string Text => text.Text;
    /// <summary>The label's plate, in canvas units (for checks of where it lies).</summary>
    public Image Plate => plate;

    public override int StepOrder => StepOrders.Screen + 60;
    public static HoverLabel Instance() => SceneSingleton<HoverLabel>.Get();

    /// <summary>Adds the label to the scene; call it last, so the label is drawn over every screen.</summary>
    public static HoverLabel Build(Scene scene)
    {
        var root = scene.Add(new SceneObject("HoverLabel"));
        var label = root.AddBehaviour(new HoverLabel());
        label.plate = root.Add(new Image("Plate") { Sprite = MenuBuilder.Wide, Color = PlateColour });
        label.text = label.plate.Add(new Label("Text") { FontSize = FontSize, Bold = true, RichText = false });
        label.plate.SetActive(false);
        return label;
    }

    public override void OnStep()
    {
        var input = Scene.Input;
        var pointer = input.PointerPosition;
        bool pointerMoved = Vector2.DistanceSquared(pointer, lastPointer) > 0.25f || input.PointerHeld || input.WheelDelta != 0;
        lastPointer = pointer;
        bool key = AnyKeyReleased(input);
        if (key) keyboardLed = true;
        else if (pointerMoved) keyboardLed = false;

        var candidate = Carrying() ? null : keyboardLed ? SceneSingleton<KeyboardFocus>.Get().Focused : ButtonUnder(pointer);
        if (candidate != null && LabelOf(candidate) == null) candidate = null;
        if (pointerMoved || key || candidate != target || candidate == null || !candidate.ActiveInHierarchy)
        {
            Hide();
            target = candidate is { ActiveInHierarchy: true } ? candidate : null;
            rested = 0;
            return;
        }
        rested += Scene.Services.Clock.DeltaTime;
        if (ShownFor == null && rested >= Delay) Show(target!);
    }

    static bool AnyKeyReleased(Input input) => input.ReleasedKeys.Length > 0 || input.Typed.Length > 0;

    /// <summary>A tile is on the move, by the pointer or by the keyboard.</summary>
    static bool Carrying() => Game.Instance() is var game && (game.Drag.drag || game.Drag.dragged != null || game.Keyboard is { Carrying: true });

    Button? ButtonUnder(Vector2 pixel) =>
        Scene.HitUi(Scene.Canvas.ScreenToCanvas(pixel)) is Button { Interactable: true } b && b.ActiveInHierarchy ? b : null;

    /// <summary>What a button is called: its own text, else the label of the pictogram it shows.</summary>
    public static string? LabelOf(Button button)
    {
        if (button.HoverText != null) return button.HoverText;
        foreach (var child in button.Children)
            if (child is Label { Text.Length: > 0 } l && HoverLabels.ForGlyph(l.Text) is { } label) return label;
        return null;
    }

    void Show(Button button)
    {
        string label = LabelOf(button)!;
        text.Text = label;
        var size = new Vector2(label.Length * FontSize * 0.58f + 56f, FontSize * 1.7f);
        plate.Size = size;
        text.Size = size;
        // Below the button where there is room, else above it; never past the canvas' sides.
        var centre = button.WorldPosition;
        float half = button.Size.Y * MathF.Abs(button.WorldScale.Y) / 2;
        float y = centre.Y + half + Gap + size.Y / 2;
        if (y + size.Y / 2 > CanvasFit.ReferenceHeight - Margin) y = centre.Y - half - Gap - size.Y / 2;
        float x = Math.Clamp(centre.X, Margin + size.X / 2, CanvasFit.ReferenceWidth - Margin - size.X / 2);
        plate.LocalPosition = new Vector3(x, y, 0);
        plate.SetActive(true);
        ShownFor = button;
    }

    void Hide()
    {
        if (ShownFor == null) return;
        plate.SetActive(false);
        ShownFor = null;
    }
}
