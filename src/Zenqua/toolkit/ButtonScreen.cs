using System.Numerics;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Presentation.Art;

namespace Zenqua.Toolkit;

/// <summary>
/// The pattern of the button screens: nine slots that pop in when the screen appears, a title passed
/// through the achievement notice every frame, an optional panel whose colour fades in, and the
/// colour-less switch of the button backgrounds.
/// </summary>
public abstract class ButtonScreen : Behaviour
{
    public Label? Title;
    public Image? Panel;
    public Label[] Icons = [];
    public Image[] Buttons = [];
    public SceneObject[] ButtonTransforms = [];
    public Vector3[] originalButtonScales = [];
    public SpriteAsset?[] originalImages = [];

    public override int StepOrder => StepOrders.Screen;

    /// <summary>Back was asked for (the close button or Escape); the application goes where back leads.</summary>
    public event Action? BackRequested;

    protected void RequestBack() => BackRequested?.Invoke();
    protected static Persistent Data => Persistent.Data;
    protected float DeltaTime => Scene.Services.Clock.DeltaTime;
    protected static string Text(Localization.TextID id) => Localization.GetText(id);

    public override void OnCreate()
    {
        originalButtonScales = new Vector3[ButtonTransforms.Length];
        for (int i = 0; i < ButtonTransforms.Length; i++) originalButtonScales[i] = ButtonTransforms[i].LocalScale;
        originalImages = new SpriteAsset?[Buttons.Length];
        for (int i = 0; i < Buttons.Length; i++) originalImages[i] = Buttons[i].Sprite;
    }

    /// <summary>Buttons shrink to nothing and the panel takes its first colour; the frame step grows them back.</summary>
    protected void ResetAppearance()
    {
        foreach (var t in ButtonTransforms) t.LocalScale = Vector3.Zero;
        if (Panel != null) Panel.Color = Resources.Instance().PanelColors[0];
    }

    protected void StepAppearance()
    {
        float dt = DeltaTime;
        for (int i = 0; i < ButtonTransforms.Length; i++)
        {
            var s = originalButtonScales[i];
            ButtonTransforms[i].LocalScale = Vector3.Lerp(ButtonTransforms[i].LocalScale, s, Math.Clamp(8 * dt * s.X, 0, 1));
        }
        if (Panel != null) Panel.Color = Color4.Lerp(Panel.Color, Resources.Instance().PanelColors[1], 2 * dt);
    }

    public void UpdateColorMode()
    {
        var neutral = Resources.Instance().NoColor;
        bool noColor = Data.noColor;
        for (int i = 0; i < Buttons.Length; i++)
        {
            Buttons[i].Sprite = noColor ? neutral : originalImages[i];
            // The neutral sprite carries its own grey; coloured buttons tint a white panel.
            Buttons[i].Color = noColor ? Color4.White : i < SlotColors.Length ? SlotColors[i] : Buttons[i].Color;
            // The pictogram takes the ink that reads on the button (dark on the light neutral one); a label
            // dimmed on purpose keeps its transparency.
            if (i < Icons.Length && (noColor || i < SlotColors.Length))
                Icons[i].Color = Contrast.InkOn(noColor ? TileArt.NeutralColor : SlotColors[i]) with { A = Icons[i].Color.A };
        }
    }

    /// <summary>Each slot's button colour as laid out.</summary>
    public Color4[] SlotColors = [];

    protected void SetTitle(Localization.TextID id)
    {
        ScreenTitle.Set(Title, Text(id));
    }

    /// <summary>Makes a slot's label pulse (or stop where it is).</summary>
    protected void Pulse(int slot) => Icons[slot].LocalScale = Utilities.HelperClick();

    /// <summary>The three display toggles of the options and the in-game menu (slots 5, 6, 8).</summary>
    protected void UpdateToggleLabels()
    {
        Icons[5].Text = Text(Data.noColor ? Localization.TextID.EyeOffIcon : Localization.TextID.EyeOnIcon);
        Icons[6].Text = Text(Data.batterySafeMode ? Localization.TextID.BatteryLowIcon : Localization.TextID.BatteryHighIcon);
        Icons[8].Text = Text(Data.muteVolume ? Localization.TextID.VolumeOffIcon : Localization.TextID.VolumeOnIcon);
    }

    public static string Percent(int count, int total) =>
        (count / (float)total).ToString("#0.##%", System.Globalization.CultureInfo.InvariantCulture);
}
