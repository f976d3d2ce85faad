using System.Numerics;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Presentation.Art;
using Zenqua.Toolkit;

namespace Zenqua.Board;

/// <summary>
/// The ordinary board: tiles and their values, the corner indicators, the information line, the scrambled
/// text of news and message levels, the timer and the solved animation. Redraws when the model's counter changes.
/// </summary>
public sealed partial class Game : Behaviour, IKeyHandler, ITileBoard
{
    /// <summary>The pointer's drag on this board.</summary>
    public TileDrag Drag { get; } = new();
    SpriteObject[] ITileBoard.Tiles => SpriteObjects;
    bool ITileBoard.CanInteract => true;
    bool ITileBoard.Playing => Screen == BoardScreen.Play;
    bool ITileBoard.PickingHint => Screen == BoardScreen.Hints;
    bool ITileBoard.HasUndo => true;
    bool ITileBoard.TilesFadeIn => true;

    public Label? Title;
    public SpriteObject[] SpriteObjects = [];
    public WorldText[] TextObjects = [];
    public WorldText[] TextShadowObjects = [];
    public SceneObject[] Links = [];
    public Label[] Indicators = [];
    public Label? Info;
    public Label? InfoMsg;
    public Label? Menu;
    /// <summary>The headline or message under the board, pressed to open what it links to once solved.</summary>
    public Button? TextButton;
    public Hint? HintScript;
    public Image? ColorMessage;
    public int lastRefresh;
    public bool newHighScore;
    public float timerLevel;
    public float lastTimerLevel;
    public Color4[] colorsCorners = [];
    public Vector3[] originalPosObjects = [];
    public Vector3[] originalScaleObjects = [];
    public string message = "";
    public char[] messageSource = [];
    public char[] messageEncrypted = [];
    public SceneObject[] HidingObjects = [];
    /// <summary>Keyboard play of this board.</summary>
    public BoardKeyboard? Keyboard;
    /// <summary>The information line of each mode; set with the scene from the series table.</summary>
    public readonly InfoLine[] Lines = NoLines();
    /// <summary>Which screen shows the board; the application sets it as screens change.</summary>
    public BoardScreen Screen { get; set; }

    /// <summary>Back was pressed over the board.</summary>
    public event Action? BackRequested;

    // Texts that change every frame are built once: values 0–7, timer seconds 0–60.
    static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7"];

    // The ink of each value's digit, and last that of the neutral tile.
    /// <summary>The ink of a tile's digit: the one that reads on its face (the neutral face in colour-less mode).</summary>
    public static Color4 DigitInk(int value, bool noColor) => DigitInks[noColor ? TileArt.ValueCount : value & 7];

    static readonly Color4[] DigitInks =
        [.. Enumerable.Range(0, TileArt.ValueCount).Select(v => TileArt.DigitInk(TileArt.BaseColor(v))), TileArt.DigitInk(TileArt.NeutralColor)];
    string[]? timerTexts;
    int shownTimerSecond = -1;
    readonly IndicatorTexts indicatorTexts = new();

    public override int StepOrder => StepOrders.Board;
    public static Game Instance() => SceneSingleton<Game>.Get();

    static InfoLine[] NoLines()
    {
        var lines = new InfoLine[(int)Mode.Count];
        Array.Fill(lines, InfoLine.None);
        return lines;
    }

    static PlayState State => Logic.Instance().State;
    InfoLine Line => Lines[(int)State.Mode];

    public Vector3[] GetOriginalPosObjects() => originalPosObjects;
    public Vector3[] GetOriginalScaleObjects() => originalScaleObjects;
    public Color4 GetColorCorner(int index) => colorsCorners[index];

    public override void OnCreate()
    {
        (originalPosObjects, originalScaleObjects) = BoardTiles.Homes(SpriteObjects);
        colorsCorners = new Color4[Indicators.Length];
    }

    public override void OnActivate()
    {
        var line = Line;
        bool textMode = line.ShowsText;
        Info?.SetActive(!textMode);
        InfoMsg?.SetActive(textMode);
        ColorMessage?.SetActive(textMode);
        if (Menu != null) Menu.Text = Localization.GetText(Localization.TextID.MenuIcon);
        if (ColorMessage != null) ColorMessage.Color = Resources.Instance().MessageColors[0];
        lastRefresh = Logic.Instance().ResetLevel();
        for (int i = 0; i < colorsCorners.Length; i++) colorsCorners[i] = Color4.Clear;
        foreach (var tile in SpriteObjects) tile.LocalScale = Vector3.Zero;
        newHighScore = false;
        if (Info != null) Info.LocalScale = Vector3.One;
        if (InfoMsg != null) InfoMsg.LocalScale = Vector3.One;
        // A line names the menu button and the text itself only where they do something else than usual.
        if (Menu?.Parent is Button menuButton) menuButton.HoverText = null;
        if (TextButton != null) TextButton.HoverText = null;
        line.Activate(this);
        timerLevel = lastTimerLevel = Logic.TimerLevel;
        shownTimerSecond = -1;
    }

    public override void OnDeactivate()
    {
        if (Title != null) Title.Text = "";
        foreach (var t in TextObjects) t.Text = "";
        foreach (var t in TextShadowObjects) t.Text = "";
        Persistent.Save();
    }

    /// <summary>The headline of a news level (its number in the list), or null while the list is not in; the scene's builder sets it.</summary>
    public Func<int, string?> Headline { get; set; } = _ => null;

    public void SetNewsMessage()
    {
        if (Headline(State.LevelCount) is not { } headline) return;
        message = headline;
        messageSource = message.ToCharArray();
        messageEncrypted = message.ToCharArray();
    }

    public void Shuffle()
    {
        timerLevel = lastTimerLevel = Logic.TimerLevel;
    }

    /// <summary>
    /// Two cells exchanged their values: each tile takes the other's place and glides home, so a value is
    /// seen travelling to its new cell (an undo or a redo). A dropped tile hands its drop point to the value
    /// it carried and is then put home by the drop itself.
    /// </summary>
    public void OnSwapped(int a, int b) => BoardTiles.ExchangePlaces(SpriteObjects, a, b);

    public void Generate()
    {
        if (Info != null) Info.Text = "";
        if (InfoMsg != null) InfoMsg.Text = "";
        // The emptied line is written again on the next frame, even when the timer shows the same second.
        shownTimerSecond = -1;
        HintScript?.SetSprites();
        Line.Generated(this);
    }

    public void Show() { foreach (var o in HidingObjects) o.SetActive(true); }
    public void Hide() { foreach (var o in HidingObjects) o.SetActive(false); }

    public InputLayer Layer => InputLayer.Board;

    /// <summary>
    /// Keys on the board: the keyboard play first (Escape while carrying a tile puts it back), then the
    /// back key is told to whoever listens (the application opens the in-game menu or closes the hints).
    /// </summary>
    public bool OnKeyReleased(Key key)
    {
        return BoardTiles.KeyReleased(Keyboard, key, BackRequested);
    }

    public override void OnStep()
    {
        var logic = Logic.Instance();
        float dt = Scene.Services.Clock.DeltaTime;
        ScreenTitle.Set(Title, Localization.GetText(Localization.TextID.GameTitle));
        Persistent.Data.TotalTimePlayedInSeconds += dt;

        int refresh = logic.GetRefreshCounter();
        bool solved = logic.IsCompleted();
        if (refresh != lastRefresh)
        {
            lastRefresh = refresh;
            UpdateIndicators();
            UpdateObjects();
            UpdateText();
            HintScript?.SetSprites();
        }

        Line.Step(this, logic, solved, dt);

        if (solved)
        {
            Completed();
            return;
        }
        float grow = Math.Clamp(16 * dt, 0, 1);
        for (int i = 0; i < SpriteObjects.Length; i++)
            SpriteObjects[i].LocalScale = Vector3.Lerp(SpriteObjects[i].LocalScale, originalScaleObjects[i], grow);
        var links = Resources.Instance().LinksColors;
        for (int i = 0; i < colorsCorners.Length; i++) colorsCorners[i] = links[logic.SameCorner(i) ? 1 : 0];
    }

    void StepTimer(Logic logic, bool solved, float dt)
    {
        if (solved)
        {
            timerLevel = Math.Clamp(lastTimerLevel - 5, 15f, 60f);
        }
        else
        {
            timerLevel -= dt;
            if (timerLevel <= 0)
            {
                var audio = Audio.Instance();
                audio.PlaySound(audio.SwitchItem);
                logic.Shuffle();
                foreach (var tile in SpriteObjects) tile.WorldPosition *= 1.25f;
            }
        }
        UpdateText();
    }

    public void UpdateIndicators()
    {
        var logic = Logic.Instance();
        bool noDelta = Line.NoDelta;
        bool noColor = Persistent.Data.noColor;
        var colors = Resources.Instance().IndicatorColors;
        for (int i = 0; i < Indicators.Length; i++)
        {
            int b = logic.GetOriginalCorner(i), a = logic.GetCorner(i);
            Indicators[i].Text = indicatorTexts.Get(b, a - b, noDelta);
            Indicators[i].Color = noColor ? Color4.White : colors[a == b ? 1 : 0];
        }
    }

    public void UpdateObjects()
    {
        var table = Logic.Instance().GetTable();
        var resources = Resources.Instance();
        bool noColor = Persistent.Data.noColor;
        for (int i = 0; i < SpriteObjects.Length; i++)
        {
            int v = table[i];
            SpriteObjects[i].Sprite = noColor ? resources.NoColor : resources.Sprites[v];
            var ink = DigitInk(v, noColor);
            if (i < TextObjects.Length) { TextObjects[i].Text = Digits[v & 7]; TextObjects[i].Color = ink; }
            if (i < TextShadowObjects.Length)
            {
                TextShadowObjects[i].Text = Digits[v & 7];
                TextShadowObjects[i].Color = TileArt.DigitShadow(ink);
            }
        }
    }

    public void UpdateText() => Line.Update(this, Logic.Instance());

    void SetInfo(string text)
    {
        if (Info != null && !ReferenceEquals(Info.Text, text) && Info.Text != text) Info.Text = text;
    }

    void Scramble(Logic logic)
    {
        if (messageEncrypted.Length != messageSource.Length) messageEncrypted = (char[])messageSource.Clone();
        MessageScrambler.ObfuscateMessage(messageEncrypted, messageSource, logic);
    }

    static string QuickText(int high, int score)
    {
        string trophy = Localization.GetText(Localization.TextID.TrophyIcon), quick = Localization.GetText(Localization.TextID.QuickIcon);
        return "\n" + trophy + " " + high + "\n\n" + quick + "  " + score + "  " + quick + "\n";
    }

    static string LevelText(Localization.TextID icon, int level, int total)
    {
        string glyph = Localization.GetText(icon);
        return glyph + "  (" + (level + 1) + "/" + total + ")  " + glyph;
    }

    string TimerText(int second)
    {
        if (second >= 0 && second <= 60)
        {
            timerTexts ??= new string[61];
            return timerTexts[second] ??= FormatTimer(second);
        }
        return FormatTimer(second);
    }

    static string FormatTimer(int second)
    {
        string clock = Localization.GetText(Localization.TextID.TimerIcon);
        return clock + "  " + second.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "  " + clock;
    }

    public void Completed()
    {
        float c = Logic.Instance().GetCompletedTime();
        if (c <= 0)
        {
            foreach (var tile in SpriteObjects) tile.LocalScale = Vector3.Zero;
            return;
        }
        float m = MathF.Min(c, 1);
        for (int i = 0; i < SpriteObjects.Length; i++)
        {
            float t = Math.Clamp(m * (i == 4 ? 4 : 8), 0, 1);
            SpriteObjects[i].LocalScale = Vector3.Lerp(Vector3.Zero, originalScaleObjects[i], t);
        }
        float flash = c * c * c * c * 2.5f;
        for (int i = 0; i < colorsCorners.Length; i++) colorsCorners[i] = Color4.White * flash;
    }

    /// <summary>Whether the message shown holds a web address that pressing it opens (the first one, up to the next white space).</summary>
    public bool MessageHasLink() => messageEncrypted.Length > 0 && MessageAddress.Find(new string(messageEncrypted)) != null;

    public void ExecuteWWWFromMessageIfNeeded()
    {
        if (messageEncrypted.Length == 0) return;
        if (MessageAddress.Find(new string(messageEncrypted)) is { } address) Utilities.OpenURL(address.AbsoluteUri);
    }
}
