using System.Numerics;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Presentation.Art;
using Zenqua.Toolkit;

namespace Zenqua.Tutorial;

/// <summary>
/// The tutorial board: a scripted twin of the ordinary board that teaches the rule in ten levels. Levels 1
/// and 2 are demonstrations (the board appears tile by tile while the corner indicator types how its sum
/// is formed, then the script swaps two tiles for the player to put back); levels 3 to 10 are played
/// with more of the board shown each time. The rows of <see cref="TutorialLevel.All10"/> say what each level does.
/// </summary>
public sealed class GameTutorial : Behaviour, IKeyHandler, ITileBoard
{
    /// <summary>The pointer's drag on the tutorial board, apart from the ordinary board's.</summary>
    public TileDrag Drag { get; } = new();
    SpriteObject[] ITileBoard.Tiles => SpriteObjects;
    bool ITileBoard.CanInteract => CanInteract();
    bool ITileBoard.Playing => true;
    bool ITileBoard.PickingHint => false;
    bool ITileBoard.HasUndo => false;
    bool ITileBoard.TilesFadeIn => false;

    public Label? Title;
    public SpriteObject[] SpriteObjects = [];
    public SpriteObject[] SpriteObjectsBackground = [];
    public WorldText[] TextObjects = [];
    public WorldText[] TextShadowObjects = [];
    public SceneObject[] Links = [];
    public Label[] Indicators = [];
    /// <summary>The plate behind each indicator, shown with it.</summary>
    public Image[] IndicatorPlates = [];
    public Label? Info;
    public Label? Menu;
    public HintTutorial? HintTutorialScript;
    public WorldText? HelpText;
    /// <summary>The rule line's drop shadow, which keeps its half-transparent letters readable on light backgrounds.</summary>
    public WorldText? HelpTextShadow;
    public WorldText? Level0Helper;
    public BoardKeyboard? Keyboard;

    public int lastRefresh;
    /// <summary>The step clock: 1.5 × the frame time per frame, from 0 at every step change.</summary>
    public float time;
    public Color4[] colorsCorners = [Color4.Clear, Color4.Clear, Color4.Clear, Color4.Clear];
    public Vector3[] originalPosObjects = [];
    public Vector3[] originalScaleObjects = [];
    public Step currentStep = Step.FirstLevel0;
    public Step lastStepForSounds = Step.FirstLevel0;

    /// <summary>Back was pressed on the tutorial board (with no tile carried).</summary>
    public event Action? BackRequested;

    TutorialLevel level = TutorialLevel.All10[0];
    int levelIndex;
    /// <summary>The levels whose demonstration has run to its end in this run: a click or Enter skips it then.</summary>
    readonly bool[] watched = new bool[TutorialLevel.All10.Length];
    bool skipRequested, skipping;
    readonly IndicatorTexts indicatorTexts = new();
    static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7"];
    /// <summary>The two opposed arrows of the first level's play: swap.</summary>
    const string SwapPictogram = "\uF0EC";
    const float PlayHelpAlpha = 0.8f;
    // The rule line of level 3, rebuilt only when corner 0's sum or target changes.
    string followText = "";
    int followTarget = -1, followSum = -1;

    public override int StepOrder => StepOrders.Board;
    public static GameTutorial Instance() => SceneSingleton<GameTutorial>.Get();

    /// <summary>The level whose steps run now.</summary>
    public TutorialLevel Level => level;

    /// <summary>Whether the player may act: in the play and finished steps, never while the script runs.</summary>
    public bool CanInteract() => !level.IsScripted(currentStep);

    public Color4 GetColorCorner(int index) => colorsCorners[index];

    /// <summary>Listens to the model: its tutorial levels and swaps; the model asks whether the player may act.</summary>
    public void Attach(Logic logic)
    {
        logic.TutorialAllows = CanInteract;
        logic.TutorialLevelGenerated += Generate;
        logic.Swapped += OnSwapped;
    }

    public override void OnCreate()
    {
        (originalPosObjects, originalScaleObjects) = BoardTiles.Homes(SpriteObjects);
        for (int i = 0; i < colorsCorners.Length; i++) colorsCorners[i] = Color4.Clear;
        if (Menu != null) Menu.Text = Localization.GetText(Localization.TextID.MenuIcon);
        if (HelpText != null) { HelpText.Text = ""; HelpText.Color = Color4.Clear; }
    }

    public override void OnActivate()
    {
        lastRefresh = Logic.Instance().ResetLevel();
        for (int i = 0; i < colorsCorners.Length; i++) colorsCorners[i] = Color4.Clear;
        for (int i = 0; i < SpriteObjects.Length; i++)
        {
            SpriteObjects[i].LocalScale = originalScaleObjects[i];
            // Transparent white: the tiles fade in without darkening first.
            SpriteObjects[i].Color = new Color4(1, 1, 1, 0);
        }
        lastStepForSounds = Step.EightthLevelFinished;
        HideLevelHelpers();
    }

    public override void OnDeactivate()
    {
        if (Title != null) Title.Text = "";
        Persistent.Save();
    }

    // ---- level set-up ----

    /// <summary>Sets the board up for tutorial level <paramref name="n"/> (0–9); the model has laid out its tiles.</summary>
    public void Generate(int n)
    {
        levelIndex = Math.Clamp(n, 0, TutorialLevel.All10.Length - 1);
        level = TutorialLevel.All10[levelIndex];
        skipRequested = false;
        if (n > 0) RestorePositionAndScale(direct: true);
        time = 0;
        currentStep = level.First;
        followTarget = followSum = -1;
        if (level.ArmsTyping) lastStepForSounds = level.First;
        if (HelpText != null && level.Help != null)
        {
            HelpText.Text = level.Help;
            if (level.HelpTransparent) HelpText.Color = Color4.Clear;
        }
        if (level.Tiles >= 0)
            for (int i = 0; i < SpriteObjects.Length; i++) SpriteObjects[i].SetActive((level.Tiles >> i & 1) != 0);
        if (level.Indicators >= 0)
        {
            for (int k = 0; k < Indicators.Length; k++)
            {
                bool shown = (level.Indicators >> k & 1) != 0;
                Indicators[k].SetActive(shown);
                if (k < IndicatorPlates.Length) IndicatorPlates[k].SetActive(shown);
            }
        }
        if (level.EmptyIndicator && Indicators.Length > 0) Indicators[0].Text = "";
        if (level.Links >= 0)
            for (int k = 0; k < Links.Length; k++) Links[k].SetActive((level.Links >> k & 1) != 0);
        HintTutorialScript?.SetUp(level.OverlayCorners);
        if (Info != null) Info.Text = Localization.GetText(level.Header);
        SynchronizeBackgroundObjects();
    }

    // ---- helpers ----

    /// <summary>Every tile glides (or jumps, when <paramref name="direct"/>) to its laid-out place and size.</summary>
    public void RestorePositionAndScale(bool direct)
    {
        float f = direct ? 1 : Math.Clamp(8 * Scene.Services.Clock.DeltaTime, 0, 1);
        for (int i = 0; i < SpriteObjects.Length; i++)
        {
            var tile = SpriteObjects[i];
            tile.WorldPosition = Vector3.Lerp(tile.WorldPosition, originalPosObjects[i], f);
            tile.LocalScale = Vector3.Lerp(tile.LocalScale, originalScaleObjects[i], f);
        }
    }

    public void HideLevelHelpers()
    {
        if (Level0Helper == null) return;
        Level0Helper.Text = SwapPictogram;
        Level0Helper.Color = Color4.Clear;
        Level0Helper.LocalScale = Vector3.Zero;
    }

    /// <summary>An empty-cell marker stands exactly where a tile is hidden.</summary>
    public void SynchronizeBackgroundObjects()
    {
        for (int i = 0; i < SpriteObjectsBackground.Length && i < SpriteObjects.Length; i++)
        {
            var tile = SpriteObjects[i];
            var marker = SpriteObjectsBackground[i];
            bool hidden = !tile.ActiveSelf;
            marker.SetActive(hidden);
            if (!hidden) continue;
            marker.LocalScale = tile.LocalScale;
            marker.WorldPosition = tile.WorldPosition with { Z = marker.WorldPosition.Z };
        }
    }

    public void PlayTyping()
    {
        if (!skipping) Audio.Instance().OnTyping();
    }

    /// <summary>The typing cue at most once per step.</summary>
    public void PlayRapidTyping()
    {
        if (lastStepForSounds == currentStep) return;
        PlayTyping();
        lastStepForSounds = currentStep;
    }

    public void UpdateIndicators()
    {
        var logic = Logic.Instance();
        bool noColor = Persistent.Data.noColor;
        var colors = Resources.Instance().IndicatorColors;
        if (currentStep is Step.FirstLevel0 or Step.SecondLevel0)
        {
            if (Indicators.Length == 0) return;
            Indicators[0].Text = "";
            Indicators[0].Color = noColor ? Color4.White : colors[1];
            return;
        }
        for (int k = 0; k < Indicators.Length; k++)
        {
            int c = logic.GetCorner(k), t = logic.GetOriginalCorner(k);
            Indicators[k].Text = indicatorTexts.Get(t, c - t, noDelta: false);
            Indicators[k].Color = noColor ? Color4.White : colors[c == t ? 1 : 0];
        }
    }

    public void UpdateObjects()
    {
        var table = Logic.Instance().GetTable();
        var resources = Resources.Instance();
        bool noColor = Persistent.Data.noColor;
        for (int i = 0; i < SpriteObjects.Length; i++)
        {
            int v = table[i] & 7;
            SpriteObjects[i].Sprite = noColor ? resources.NoColor : resources.Sprites[v];
            // The same ink as the ordinary board's tiles; the tiles fade their digits in by alpha alone.
            var ink = Game.DigitInk(v, noColor);
            if (i < TextObjects.Length)
            {
                TextObjects[i].Text = Digits[v];
                TextObjects[i].Color = ink with { A = TextObjects[i].Color.A };
            }
            if (i < TextShadowObjects.Length)
            {
                TextShadowObjects[i].Text = Digits[v];
                TextShadowObjects[i].Color = TileArt.DigitShadow(ink) with { A = TextShadowObjects[i].Color.A };
            }
        }
    }

    /// <summary>
    /// The solved level's farewell: the tiles keep their size until the last eighth of a second (the centre
    /// tile the last quarter, more slowly) and vanish together; the links flash white and fade.
    /// </summary>
    public void Completed()
    {
        float c = Logic.Instance().GetCompletedTime();
        if (c <= 0)
        {
            for (int i = 0; i < SpriteObjects.Length; i++) SpriteObjects[i].LocalScale = originalScaleObjects[i];
            return;
        }
        float a = MathF.Min(c, 1);
        for (int i = 0; i < SpriteObjects.Length; i++)
        {
            float f = Math.Clamp((i == 4 ? 4 : 8) * a, 0, 1);
            SpriteObjects[i].LocalScale = Vector3.Lerp(Vector3.Zero, originalScaleObjects[i], f);
        }
        float flash = c * c * c * c * 2.5f;
        var white = new Color4(flash, flash, flash, flash);
        for (int k = 0; k < colorsCorners.Length; k++) colorsCorners[k] = white;
    }

    /// <summary>
    /// Two cells exchanged their values: each tile takes the other's place and glides home, so the value
    /// is seen where it went (the script's own swap, which slid one tile onto the other).
    /// </summary>
    void OnSwapped(int a, int b)
    {
        if (Logic.Instance().State.IsTutorial) BoardTiles.ExchangePlaces(SpriteObjects, a, b);
    }

    // ---- keys ----

    public InputLayer Layer => InputLayer.Board;

    /// <summary>
    /// A key on the tutorial board: Enter skips a demonstration already watched, then the keyboard play,
    /// then Escape opens the in-game menu.
    /// </summary>
    public bool OnKeyReleased(Key key)
    {
        if (key == Key.Enter && CanSkip)
        {
            skipRequested = true;
            return true;
        }
        return BoardTiles.KeyReleased(Keyboard, key, BackRequested);
    }

    // ---- frame ----

    public override void OnStep()
    {
        var logic = Logic.Instance();
        var clock = Scene.Services.Clock;
        float dt = clock.DeltaTime;
        ScreenTitle.Set(Title, Localization.GetText(Localization.TextID.GameTitle));

        int refresh = logic.GetRefreshCounter();
        if (refresh != lastRefresh)
        {
            lastRefresh = refresh;
            UpdateIndicators();
            UpdateObjects();
            HintTutorialScript?.SetSprites();
        }

        if (logic.IsCompleted())
        {
            Completed();
        }
        else
        {
            float h = Math.Clamp((HintTutorialScript?.tutorialTime ?? 1.5f) - 0.5f, 0, 1);
            var links = Resources.Instance().LinksColors;
            for (int k = 0; k < colorsCorners.Length; k++)
            {
                var c = links[logic.SameCorner(k) ? 1 : 0];
                colorsCorners[k] = c with { A = c.A * h };
            }
        }

        time += 1.5f * dt;
        StepHelpColour(dt);

        if (CanSkip && (skipRequested || PointerPressed())) SkipScript(logic);
        skipRequested = false;

        var before = currentStep;
        if (level.IsScripted(currentStep)) StepScript(logic, dt);
        else StepPlay(logic, clock, dt);
        if (currentStep != before) time = 0;

        SynchronizeBackgroundObjects();
        PlaceHelp();
        SynchronizeHelpShadow();
    }

    /// <summary>Where the rule line stands and its size, as laid out, until the bottom corners are shown.</summary>
    Vector3 helpHome, shadowHome;
    float helpSize = -1;
    /// <summary>A line of the rule text is this many times its size high (the letter font's line height).</summary>
    const float LineHeight = 1.17f;

    /// <summary>
    /// With the bottom corners' labels shown, the rule line's first line goes between their plates and the
    /// level header, smaller where the window leaves little room: the board is seen by the camera and the
    /// labels sit on the canvas, so only at the window's size can the two be kept apart.
    /// </summary>
    void PlaceHelp()
    {
        if (HelpText == null) return;
        if (helpSize < 0)
        {
            helpSize = HelpText.FontSize;
            helpHome = HelpText.LocalPosition;
            shadowHome = HelpTextShadow?.LocalPosition ?? default;
        }
        var position = helpHome;
        float size = helpSize;
        if (IndicatorPlates.Length > 2 && IndicatorPlates[2].ActiveInHierarchy && Info != null)
        {
            var camera = Scene.Camera;
            var canvas = Scene.Canvas;
            var plate = IndicatorPlates[2];
            float plateBottom = plate.WorldPosition.Y + plate.Size.Y * MathF.Abs(plate.WorldScale.Y) / 2;
            float infoTop = Info.WorldPosition.Y - Info.FontSize * 0.6f;
            float below = camera.ScreenToWorld(canvas.CanvasToScreen(new Vector2(540, plateBottom))).Y;
            float above = camera.ScreenToWorld(canvas.CanvasToScreen(new Vector2(540, infoTop))).Y;
            float room = below - above;
            size = Math.Clamp(room * 0.8f / LineHeight, 0.3f, helpSize);
            int lines = 1;
            foreach (char c in HelpText.Text) if (c == '\n') lines++;
            // The text is drawn centred on its place: its first line is (lines − 1) / 2 lines above.
            float firstLine = (below + above) / 2;
            float parentY = HelpText.WorldPosition.Y - HelpText.LocalPosition.Y;
            position = helpHome with { Y = firstLine - ((lines - 1) / 2f * LineHeight * size) - parentY };
        }
        if (HelpText.LocalPosition != position) HelpText.LocalPosition = position;
        HelpText.FontSize = size;
        if (HelpTextShadow != null)
        {
            var shadow = position + (shadowHome - helpHome) * (size / helpSize);
            if (HelpTextShadow.LocalPosition != shadow) HelpTextShadow.LocalPosition = shadow;
            HelpTextShadow.FontSize = size;
        }
    }

    /// <summary>Whether the demonstration under way has been watched to its end before, and so may be skipped.</summary>
    public bool CanSkip => level.IsScripted(currentStep) && watched[levelIndex];

    bool PointerPressed()
    {
        foreach (var t in Scene.Input.PointerTransitions)
        {
            if (t.Down) return true;
        }
        return false;
    }

    /// <summary>
    /// Runs the rest of the demonstration at once, silently: every step's action in turn, as if its clock had
    /// run out, so the board, the overlay, the indicator and the rule line end as the script leaves them.
    /// </summary>
    void SkipScript(Logic logic)
    {
        skipping = true;
        try
        {
            RestorePositionAndScale(direct: true);
            while (level.IsScripted(currentStep))
            {
                time = float.MaxValue;
                StepScript(logic, 0);
            }
            RestorePositionAndScale(direct: true);
            time = 0;
        }
        finally { skipping = false; }
    }

    void SynchronizeHelpShadow()
    {
        if (HelpText == null || HelpTextShadow == null) return;
        if (!ReferenceEquals(HelpTextShadow.Text, HelpText.Text)) HelpTextShadow.Text = HelpText.Text;
        HelpTextShadow.Color = new Color4(0, 0, 0, 0.7f * HelpText.Color.A);
    }

    void StepHelpColour(float dt)
    {
        if (HelpText == null) return;
        if (level.IsScripted(currentStep)) HelpText.Color = Color4.Lerp(HelpText.Color, Color4.White, Math.Clamp(dt, 0, 1));
        // While playing the rule line steps back, but stays readable on the lighter backgrounds.
        else if (currentStep == level.Play) HelpText.Color = Color4.Lerp(HelpText.Color, new Color4(1, 1, 1, PlayHelpAlpha), Math.Clamp(dt, 0, 1));
        else HelpText.Color = Color4.Lerp(HelpText.Color, Color4.Clear, Math.Clamp(6 * dt, 0, 1));
    }

    /// <summary>One frame of a demonstration step: what it does while it lasts, then its action once its clock has run.</summary>
    void StepScript(Logic logic, float dt)
    {
        int index = currentStep - level.First;
        var step = level.Script[index];
        switch (step.During)
        {
            case During.Gather:
                RestorePositionAndScale(direct: false);
                break;
            case During.RevealCentre when time > 2:
                if (!SpriteObjects[4].ActiveSelf) Audio.Instance().OnSwitchItem();
                SpriteObjects[4].SetActive(true);
                break;
            case During.Slide:
                // In front of the centre tile, as a dragged tile is.
                var tile = SpriteObjects[level.SlideCell];
                var onto = SpriteObjects[4].WorldPosition with { Z = -5 };
                tile.WorldPosition = Vector3.Lerp(tile.WorldPosition with { Z = -5 }, onto, Math.Clamp(6 * dt, 0, 1));
                break;
        }
        if (time <= step.Leave) return;

        if (step.Number >= 0)
        {
            HintTutorialScript?.SetNumber(step.Number, step.Sprite);
            SetIndicator(step.Text);
            PlayTyping();
        }
        else if (step.Text != null)
        {
            SetIndicator(step.Text);
            PlayRapidTyping();
        }
        if (step.Show >= 0) SpriteObjects[step.Show].SetActive(true);
        if (step.Link && Links.Length > 0) Links[0].SetActive(true);
        if (step.During == During.Slide)
        {
            if (HelpText != null)
            {
                HelpText.Text = level.HelpAfterSwap ?? "";
                HelpText.Color = Color4.Clear;
            }
            // The sounds come with the model's swap.
            logic.RequestSwitch(level.SlideCell, 4);
        }
        currentStep++;
        if (!level.IsScripted(currentStep)) watched[levelIndex] = true;
    }

    void SetIndicator(string? text)
    {
        if (text != null && Indicators.Length > 0) Indicators[0].Text = text;
    }

    /// <summary>One frame of a played or finished step.</summary>
    void StepPlay(Logic logic, IFrameClock clock, float dt)
    {
        if (currentStep == level.Play)
        {
            if (level.HelpFollowsCorner0) FollowCorner0(logic);
            switch (level.Animation)
            {
                case PlayAnimation.Breathe: Breathe(logic, clock, dt); break;
                case PlayAnimation.SevenPulse: PulseSevens(logic, clock, dt); break;
            }
            if (logic.IsCompleted()) currentStep = level.Finished;
            return;
        }
        if (level.HidesHelpersWhenFinished) HideLevelHelpers();
        if (level.HidesHelpWhenFinished && HelpText != null) HelpText.Color = Color4.Clear;
    }

    void FollowCorner0(Logic logic)
    {
        if (HelpText == null) return;
        int target = logic.GetOriginalCorner(0), sum = logic.GetCorner(0);
        if (target != followTarget || sum != followSum)
        {
            followTarget = target;
            followSum = sum;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            followText = "\u2211 {\u2206}\n" + target.ToString(inv) + " {" + sum.ToString(inv) + "-" + target.ToString(inv) + "}\n";
        }
        HelpText.Text = followText;
    }

    Vector3 Pulse(int i, float b) => originalScaleObjects[i] + new Vector3(b, b, 0);

    /// <summary>The three tiles of corner 0 breathe (the corner tile twice as much), the tiles of value 1 in opposite phase.</summary>
    void Breathe(Logic logic, IFrameClock clock, float dt)
    {
        float t = clock.TimeSinceLoad;
        float a = 0.08f * MathF.Sin(8 * t), b = 0.08f * MathF.Sin(8 * t + MathF.PI);
        SpriteObjects[0].LocalScale = Pulse(0, a);
        SpriteObjects[1].LocalScale = Pulse(1, 0.5f * a);
        SpriteObjects[3].LocalScale = Pulse(3, 0.5f * a);
        var table = logic.GetTable();
        float settle = Math.Clamp(4 * dt, 0, 1);
        for (int i = 0; i < SpriteObjects.Length; i++)
        {
            if (table[i] == 1) SpriteObjects[i].LocalScale = Pulse(i, b);
            else if (i != 0) SpriteObjects[i].LocalScale = Vector3.Lerp(SpriteObjects[i].LocalScale, originalScaleObjects[i], settle);
        }
        if (level.SwapPictogram && Level0Helper != null)
        {
            float s = 0.75f * Math.Clamp(time, 0, 1);
            Level0Helper.Color = Color4.Lerp(new Color4(1, 1, 1, 0.05f), new Color4(1, 1, 1, 0.25f), MathF.Abs(MathF.Sin(time)));
            Level0Helper.LocalScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>The bottom-left corner tile and every tile of value 7 pulse; the others settle.</summary>
    void PulseSevens(Logic logic, IFrameClock clock, float dt)
    {
        float b = 0.08f * MathF.Sin(8 * clock.TimeSinceLoad + MathF.PI);
        var table = logic.GetTable();
        float settle = Math.Clamp(4 * dt, 0, 1);
        for (int i = 0; i < SpriteObjects.Length; i++)
        {
            if (i == 6 || table[i] == 7) SpriteObjects[i].LocalScale = Pulse(i, b);
            else if (i != 0) SpriteObjects[i].LocalScale = Vector3.Lerp(SpriteObjects[i].LocalScale, originalScaleObjects[i], settle);
        }
    }
}
