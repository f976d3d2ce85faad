using Zenqua.App;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.Menus;

/// <summary>The background colour list: 67 swatches, then five drifting ones (5x … 1x) that ripple through colours.</summary>
public sealed class TintColorMenu : Behaviour, IBackHandler
{
    public const int RandomColorCount = 5;
    public Label? Title, Back, Current;
    public ScrollView? scrollRect;
    public EntryTemplate SwatchTemplate = new();
    public EntryTemplate RandomTemplate = new();
    public Color4 currentMultiColor;
    public float multiColorTime;
    public Image[] imageForRandomColor = [];
    readonly FlingScroll fling = new();
    string[]? randomLabels;

    public override int StepOrder => StepOrders.Screen;

    public static TintColorMenu Instance() => SceneSingleton<TintColorMenu>.Get();

    public override void OnCreate()
    {
        if (scrollRect != null) fling.Attach(scrollRect);
    }

    public override void OnStart()
    {
        if (Back != null) Back.Text = Localization.GetText(Localization.TextID.CloseIcon);
        multiColorTime = 1;
        currentMultiColor = Color4.Black;
    }

    public override void OnActivate()
    {
        ResetContent();
        if (Current != null) Current.Text = "";
        imageForRandomColor = new Image[RandomColorCount];
        var colors = Main.Instance().BackgroundColorsList;
        for (int i = 0; i < colors.Length; i++)
        {
            var (button, _) = SwatchTemplate.Instantiate(scrollRect!, "Swatch" + i);
            button.Color = colors[i];
            button.HoverText = SwatchName + " " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var item = button.AddBehaviour(new TintColorItemController { Id = i });
            button.Clicked += item.OnPress;
        }
        randomLabels ??= BuildLabels();
        for (int j = 0; j < RandomColorCount; j++)
        {
            var (button, label) = RandomTemplate.Instantiate(scrollRect!, "Drift" + j);
            // The drifting swatches set off from the background's own colour, never from a blank white.
            button.Color = Main.Instance().BackgroundColor with { A = 1 };
            label.Text = randomLabels[j];
            button.HoverText = DriftName + " " + (RandomColorCount - j).ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";
            var item = button.AddBehaviour(new TintColorItemControllerRandom { Id = colors.Length + j, Text = label });
            button.Clicked += item.OnPress;
            imageForRandomColor[j] = button;
        }
        MarkCurrent(colors);
    }

    static readonly SpriteAsset Ring = new("ring", 100, 100);
    const string SwatchName = "Colour", DriftName = "Drifting colours";

    /// <summary>Moves the ring and the check to the colour now chosen.</summary>
    public void MarkChoice()
    {
        if (CurrentEntry != null)
        {
            foreach (var mark in CurrentEntry.Children.Where(c => c.Name is "CurrentRing" or "CurrentMark").ToList()) mark.Destroy();
        }
        MarkCurrent(Main.Instance().BackgroundColorsList);
    }

    /// <summary>The entry of the colour in use: the fixed colour shown, or the drifting swatch of its speed.</summary>
    public Button? CurrentEntry { get; private set; }

    /// <summary>Entry index of a stored colour choice: a fixed colour i shows entry i mod n, drifting speed v is swatch n + 5 − v.</summary>
    public static int EntryOf(int colorIndex, int n) =>
        colorIndex >= 0 ? colorIndex % n : n + RandomColorCount - Math.Min(-colorIndex, RandomColorCount);

    /// <summary>A white ring round the current entry, and a check on a fixed swatch (drifting ones keep their speed label).</summary>
    void MarkCurrent(Color4[] colors)
    {
        CurrentEntry = null;
        if (scrollRect == null || colors.Length == 0) return;
        int entry = EntryOf(Persistent.Data.BackgroundColorIndex, colors.Length);
        var entries = scrollRect.Content.Children;
        if (entry >= entries.Count || entries[entry] is not Button button) return;
        CurrentEntry = button;
        button.Add(new Image("CurrentRing") { Size = button.Size * 1.14f, Sprite = Ring, Color = Color4.White });
        if (entry < colors.Length)
            button.Add(new Label("CurrentMark") { Size = button.Size, FontSize = 64, Text = Localization.GetText(Localization.TextID.CheckIcon), Color = Contrast.InkOn(colors[entry] with { A = 1 }) });
    }

    static string[] BuildLabels()
    {
        var labels = new string[RandomColorCount];
        for (int j = 0; j < RandomColorCount; j++) labels[j] = "\uF074\n\n" + (RandomColorCount - j).ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";
        return labels;
    }

    public void ResetContent()
    {
        scrollRect?.Clear();
        fling.Reset();
    }

    /// <summary>The back key.</summary>
    public void OnBack() => Main.Instance().OnBackFromSettingsList();

    public override void OnStep()
    {
        ScreenTitle.Set(Title, Localization.GetText(Localization.TextID.GameTintColorTitle));
        float dt = Scene.Services.Clock.DeltaTime;
        fling.Step(dt);
        var main = Main.Instance();
        StepDrift(dt, main.BackgroundColorsList);
    }

    /// <summary>Seconds between two targets of the drifting swatches.</summary>
    public const float DriftPeriod = 2f;

    /// <summary>
    /// The drifting swatches ripple through random colours: the first glides toward a new target every
    /// <see cref="DriftPeriod"/> seconds, each other one follows the one before it. Every swatch moves smoothly
    /// and turns at most a few times a second, so the list never flashes.
    /// </summary>
    void StepDrift(float dt, Color4[] list)
    {
        multiColorTime += dt / DriftPeriod;
        if (multiColorTime >= 1)
        {
            multiColorTime -= 1;
            currentMultiColor = list[Scene.Services.Random.Range(0, list.Length)];
        }
        for (int j = 0; j < imageForRandomColor.Length; j++)
        {
            var image = imageForRandomColor[j];
            image.Color = j == 0 ? Color4.Lerp(image.Color, currentMultiColor, 2.5f * dt) : Color4.Lerp(image.Color, imageForRandomColor[j - 1].Color, 5f * dt);
        }
    }
}
