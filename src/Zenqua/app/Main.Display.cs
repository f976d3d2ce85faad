/*
 * Builds the background palette, applies the display and sound settings, and fits the camera to
 * the screen. The saved BackgroundColorIndex links this code to StepBackground, which reads it
 * each frame: zero or more picks a fixed palette entry, a negative value makes the colour drift
 * between random entries. The fields screenWidth and screenHeight hold the size last applied;
 * OnStep compares them with the device and calls ComputeScreenResolution when they differ.
 * BuildBackgroundColors reads the save record, so Persistent.Load has to come first, as in
 * OnCreate.
 */
using System.Numerics;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.App;

public sealed partial class Main
{
    /// <summary>
    /// The indices just past the palette that stand for drifting colours; OnSelectBackgroundColor
    /// maps them to −5 to −1.
    /// </summary>
    public const int RandomColorCount = 5;
    const float Saturation = 0.96875f, Value = 0.5546875f;

    /// <summary>The 67 background colours: a deep sky blue, two translucent greys, 32 hues and their paler mixes.</summary>
    public static Color4[] CreateBackgroundColors()
    {
        // 3 fixed entries + 32 hues + 32 mixes = 67; saved indices point into this order, so
        // moving entries changes players' chosen colours.
        var list = new Color4[67];
        list[0] = Color4.FromHsv(5f / 9f, Saturation, Value);
        list[1] = Color4.Grey * 0.5f;
        list[2] = Color4.Grey * 0.25f;
        for (int i = 0; i < 32; i++)
        {
            // Hues go up in steps of 1/32 and stop at 31/32, because hue 1 would repeat the red of
            // hue 0.
            list[3 + i] = Color4.FromHsv(i * 0.03125f, Saturation, Value);
            list[35 + i] = Color4.Lerp(list[3 + i], Color4.Grey, 0.5f);
        }
        return list;
    }

    void BuildBackgroundColors()
    {
        BackgroundColorsList = CreateBackgroundColors();
        if (Persistent.Data.BackgroundColorIndex < 0)
        {
            currentMultiColor = RandomListColor();
            BackgroundColor = RandomListColor();
        }
    }

    Color4 RandomListColor() => BackgroundColorsList[S.Random.Range(0, BackgroundColorsList.Length)];

    public void OnSelectBackgroundColor(int colorIndex)
    {
        int n = BackgroundColorsList.Length;
        // With 67 colours, 0 to 66 are stored as they are, while 67 becomes 67 − 72 = −5 and 71
        // becomes −1.
        int a = Math.Abs(colorIndex);
        if (a >= n)
        {
            // A full timer makes the next StepBackground draw a new target at once.
            multiColorTime = 1;
            currentMultiColor = RandomListColor();
            BackgroundColor = RandomListColor();
            a -= RandomColorCount + n;
        }
        Persistent.Data.BackgroundColorIndex = a;
    }

    public void OnToggleColor() => Persistent.Data.noColor = !Persistent.Data.noColor;
    public void OnToggleSounds() => Persistent.Data.muteVolume = !Persistent.Data.muteVolume;
    public void OnToggleFilter() => Persistent.Data.filter = !Persistent.Data.filter;

    public void OnToggleBattery()
    {
        Persistent.Data.batterySafeMode = !Persistent.Data.batterySafeMode;
        UpdateBatteryMode();
    }

    public void OnSelectTintColorMenu() => SelectMenu(Menu.TintColorMenu);
    public void OnAfterTintColorMenu() => Navigator.Request(Menu.Options);

    public void UpdateBatteryMode()
    {
        S.Device.TargetFrameRate = IsBatterySafeMode() ? 30 : 60;
        if (Background != null && BackgroundMaterials.Length > 0) Material = BackgroundMaterials[0];
        // A size of 1 × 1 no longer matches the device, so the next OnStep recomputes the whole
        // layout.
        screenWidth = 1;
        screenHeight = 1;
    }

    /// <summary>The background sprite's current material.</summary>
    public BackgroundMaterial? Material { get; private set; }

    /// <summary>Camera half-height for a screen ratio: 7 at 9:16 or wider, more for narrower screens.</summary>
    public static float CameraHalfHeight(float ratio) => ratio >= 0.5625f ? 7f : 7f + 16f * (0.5625f - ratio);

    /// <summary>Vertical squeeze that fits a portrait picture into the safe area, at most 10 %.</summary>
    public static float SafeAreaScale(int width, int height, int safeHeight) =>
        height > width ? MathF.Max(0.9f, Math.Clamp(1f - 0.5f * (1f - safeHeight / (float)height), 0f, 1f)) : 1f;

    public void ComputeScreenResolution()
    {
        var device = S.Device;
        screenWidth = device.ScreenWidth;
        screenHeight = device.ScreenHeight;
        screenRatio = screenHeight == 0 ? 1 : screenWidth / (float)screenHeight;
        var camera = Scene.Camera;
        camera.PixelWidth = screenWidth;
        camera.PixelHeight = screenHeight;
        float h = camera.OrthographicSize;
        if (Background?.Sprite != null)
        {
            var sprite = Background.Sprite;
            Background.LocalScale = new Vector3(2 * h / screenHeight * screenWidth / sprite.Width, 2 * h / sprite.Height, 1);
        }
        // A 9:20 screen has ratio 0.45 and gets 7 + 16 × 0.1125 = 8.8.
        camera.OrthographicSize = CameraHalfHeight(screenRatio);
        // A safe height of 90 % of a portrait screen gives 0.95; the floor of 0.9 is reached at 80
        // %.
        float f = SafeAreaScale(screenWidth, screenHeight, device.SafeAreaHeight);
        camera.LocalScale = new Vector3(1, f, 1);
        Scene.Canvas.Update(screenWidth, screenHeight);
    }
}
