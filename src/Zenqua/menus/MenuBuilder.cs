/*
 * Creates the contents of the menu screens under root objects that Main already holds. Build hands
 * each root to a builder, which attaches the screen's behaviour, adds its labels and buttons,
 * wires the clicks to Main or to the screen, and stores in the screen's fields the objects it will
 * update later. Slots, AddList and AddVideoButton hold the layouts that several screens share.
 * Positions are centres in canvas units with y growing downward, and what is added later is drawn
 * on top, so the order of the Add calls matters.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using T = Zenqua.Presentation.Localization.TextID;
using Zenqua.Community;
using Zenqua.Messages;
using Zenqua.News;
using Zenqua.Toolkit;
using static Zenqua.Toolkit.Controls;

namespace Zenqua.Menus;

/// <summary>Lays out every menu screen of the scene: the button screens, the lists, the rules, credits, logo and hint screens.</summary>
public static class MenuBuilder
{
    static readonly Color4 Glass = new(1f, 1f, 1f, 0.08f);
    // Dark glass under white reading text: it keeps names legible over the brightest backgrounds.
    static readonly Color4 DarkGlass = new(0.05f, 0.07f, 0.12f, 0.32f);


    // Slot colours: a rainbow over the grid, the way back (slot 4) in slate.
    static readonly int[] SlotValues = [1, 2, 3, 5, 0, 4, 6, 7, 1];

    /// <summary>
    /// Slots run left to right, then down, because both operations work on integers: slot 5 is
    /// column 2, row 1, which gives (870, 1060). Slot 4 is the middle of the grid, at (540, 1060).
    /// </summary>
    public static Vector3 SlotPosition(int slot) => new(210 + slot % 3 * 330, 730 + slot / 3 * 330, 0);

    public static void Build(Main main, Resources resources)
    {
        // Index 0 is fully transparent and index 1 is the faint glass.
        resources.PanelColors = [new Color4(1, 1, 1, 0), Glass];
        // Main.Menus must hold a root for every menu named below before Build is called; a null
        // entry would fail as soon as its builder adds something to it.
        SceneObject Screen(Main.Menu menu) => main.Menus[(int)menu]!;

        BuildMainMenu(main, Screen(Main.Menu.Main));
        BuildGameMode(main, Screen(Main.Menu.GameMode));
        BuildGameNews(main, Screen(Main.Menu.GameNews));
        BuildOptions(main, Screen(Main.Menu.Options));
        BuildGameMenu(main, Screen(Main.Menu.PlayConfig));
        BuildCredits(main, Screen(Main.Menu.Credits));
        BuildHowToPlay(main, Screen(Main.Menu.HowToPlay), resources);
        BuildLogo(Screen(Main.Menu.Logo));
        BuildLevelSelection(main, Screen(Main.Menu.GameLevelSelection));
        BuildLanguages(main, Screen(Main.Menu.LocalizationMenu));
        BuildColours(main, Screen(Main.Menu.TintColorMenu));
        BuildMagic(main, Screen(Main.Menu.Magic));
        MessagesLayout.BuildInbox(main, Screen(Main.Menu.MessageMenu));
        MessagesLayout.BuildWrite(main, Screen(Main.Menu.WriteMessage), resources);
        AchievementsLayout.Build(main, Screen(Main.Menu.Achievements));
        BuildSocial(main, Screen(Main.Menu.Social));
        BuildStats(main, Screen(Main.Menu.Stats));
        BuildWorldLeaderboards(main, Screen(Main.Menu.Leaderboards));
    }


    /// <summary>
    /// The point (x, y) is the label's centre relative to its parent, so a label of the default
    /// height reaches 45 units above and below y.
    /// </summary>
    static Label AddLabel(SceneObject parent, string name, float x, float y, float size, float width = 1000, float height = 90) =>
        parent.Add(new Label(name) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(width, height), FontSize = size });


    /// <summary>Nine slots of a button screen; a null handler leaves the slot empty and hidden.</summary>
    static void Slots(ButtonScreen screen, SceneObject root, (T Glyph, Action? Handler)[] slots)
    {
        // The four arrays share the slot number as index, and screens use it directly, as in
        // Pulse(1) or Icons[3]. The table must therefore have nine entries: a shorter one throws
        // in the loop, and reordering one moves the pulses to other buttons.
        var icons = new Label[9];
        var buttons = new Image[9];
        var transforms = new SceneObject[9];
        var colours = new Color4[9];
        for (int i = 0; i < 9; i++)
        {
            var (glyph, handler) = slots[i];
            colours[i] = Tint(SlotValues[i]);
            // A slot without a handler is still created, with an action that does nothing, and
            // then hidden. That leaves no gap in the arrays and keeps later indices in place: in
            // the main menu slot 3 is hidden and the options button is still number 6.
            var (button, icon) = AddSquare(root, "Slot" + i, SlotPosition(i), 290, glyph, colours[i], handler ?? (() => { }));
            if (handler == null) button.SetActive(false);
            icons[i] = icon;
            buttons[i] = button;
            transforms[i] = button;
        }
        screen.Icons = icons;
        screen.Buttons = buttons;
        screen.ButtonTransforms = transforms;
        screen.SlotColors = colours;
    }

    /// <summary>
    /// Centred on slot 4 and slightly larger than the grid. The squares reach from 65 to 1015
    /// across and the panel from 25 to 1055. Callers add it before the slots so that it lies behind
    /// them, and it starts out transparent.
    /// </summary>
    static Image AddPanel(SceneObject root) =>
        root.Add(new Image("Panel") { LocalPosition = new Vector3(540, 1060, 0), Size = new Vector2(1030, 1040), Sprite = Panel, Color = Color4.Clear });

    static void BuildMainMenu(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new MainMenu());
        screen.Title = AddTitle(root, 230);
        screen.Title.FontSize = 120;
        screen.Panel = AddPanel(root);
        screen.PlayerName = AddLabel(root, "PlayerName", 540, 380, 48);
        // MainMenu pulses entries 0 and 2, so play and messages have to stay in those places.
        Slots(screen, root,
        [
            (T.PlayIcon, main.OnGameModeMenu), (T.QuickIcon, main.OnPlayQuick), (T.MessagesIcon, main.OnMessageMenu),
            (T.GameModeIcon, null), (T.QuitIcon, main.OnQuit), (T.FriendsIcon, main.OnSocialMenu),
            (T.OptionsIcon, main.OnOptions), (T.HelpIcon, main.OnHowToPlay), (T.ShareIcon, main.OnShare),
        ]);
        // The badge sits on the upper right corner of the messages button: (870, 730) moved by
        // (105, -105) gives (975, 625). It is added after the slots so that the button does not
        // cover it.
        var slot2 = SlotPosition(2);
        screen.EnvelopCount = root.Add(new Label("EnvelopCount") { LocalPosition = slot2 + new Vector3(105, -105, 0), Size = new Vector2(120, 90), FontSize = 64, Bold = true, Color = new Color4(1f, 0.86f, 0.32f, 1f) });
        var saveSign = root.Add(new SceneObject("SaveSign"));
        saveSign.AddBehaviour(new SaveTroubleSign()).Sign = saveSign.Add(new Label("SaveSignIcon") { LocalPosition = new Vector3(540, 1810, 0), Size = new Vector2(300, 80), FontSize = 56, Text = SaveTroubleSign.Glyphs, Color = new Color4(1f, 0.86f, 0.32f, 1f) });
    }

    static void BuildSocial(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new SocialMenu());
        // The back request and the close button in the middle slot share one handler, so both lead
        // to the main menu; change them together.
        screen.BackRequested += main.OnMainMenu;
        screen.Title = AddTitle(root);
        screen.Panel = AddPanel(root);
        screen.PlayerName = AddLabel(root, "PlayerName", 540, 360, 52);
        // Around the way back in the middle: statistics above, achievements left, world right, inbox below.
        (int Slot, T Glyph, Action Handler)[] buttons =
        [
            (1, T.StatsIcon, main.OnStatsMenu), (3, T.TrophyIcon, main.OnLeaderboard), (5, T.WorldStats, main.OnWorldLeaderboardsMenu),
            (7, T.MessagesIcon, main.OnMessageMenu), (4, T.CloseIcon, main.OnMainMenu),
        ];
        // With only five buttons these arrays follow the order of the table above, not the slot
        // numbers. The inbox lies in slot 7 but has index 3, so code that pulses or recolours it
        // must use 3.
        screen.Icons = new Label[buttons.Length];
        screen.Buttons = new Image[buttons.Length];
        screen.ButtonTransforms = new SceneObject[buttons.Length];
        screen.SlotColors = new Color4[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (slot, glyph, handler) = buttons[i];
            // The colour is looked up by slot, not by index, so a button matches the one in the
            // same place on the nine-slot screens and the way back keeps its slate.
            screen.SlotColors[i] = Tint(SlotValues[slot]);
            var (button, icon) = AddSquare(root, "Slot" + slot, SlotPosition(slot), 290, glyph, screen.SlotColors[i], handler);
            screen.Icons[i] = icon;
            screen.Buttons[i] = button;
            screen.ButtonTransforms[i] = button;
        }
        // Tied to slot 7, where the inbox is; moving that button means changing this position too.
        screen.EnvelopCount = root.Add(new Label("EnvelopCount") { LocalPosition = SlotPosition(7) + new Vector3(105, -105, 0), Size = new Vector2(120, 90), FontSize = 64, Bold = true, Color = new Color4(1f, 0.86f, 0.32f, 1f) });
    }

    static void BuildStats(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new StatsMenu());
        screen.BackRequested += main.OnBackMenu;
        screen.Title = AddTitle(root);
        // The text box reaches from 335 to 1585, which leaves 70 units above the top edge of the
        // back button at 1655.
        screen.CreditText = root.Add(new Label("CreditText") { LocalPosition = new Vector3(540, 960, 0), Size = new Vector2(980, 1250), FontSize = 54, RichText = false });
        screen.Back = AddSquare(root, "Back", new Vector3(540, 1760, 0), 210, T.CloseIcon, Tint(0), main.OnBackMenu).Icon;
    }

    static void BuildWorldLeaderboards(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new WorldLeaderboardsMenu());
        screen.BackRequested += main.OnSocialMenu;
        screen.Title = AddTitle(root);
        screen.Current = AddLabel(root, "Current", 540, 330, 50);
        // Both sections get a list at AddList's default place, so the lists cover each other
        // exactly. Separate parents allow one section to be hidden as a whole.
        var achievements = root.Add(new SceneObject("AchievementsSection"));
        var highScores = root.Add(new SceneObject("HighScoreSection"));
        screen.AchievementsSection = achievements;
        screen.HighScoreSection = highScores;
        screen.scrollRect = AddList(achievements);
        screen.scrollRectHighScore = AddList(highScores);
        var header = new Color4(1, 1, 1, 0.2f);
        screen.HeaderTemplate = new LeaderboardRowTemplate { Sprite = Wide, Color = header };
        screen.NotCompletedTemplate = new LeaderboardRowTemplate { Sprite = Wide, Color = new Color4(1, 1, 1, 0.1f), TextColor = new Color4(1, 1, 1, 0.85f), FontSize = 40 };
        screen.CompletedTemplate = new LeaderboardRowTemplate { Sprite = Wide, Color = Tint(3), FontSize = 40 };
        screen.RowTemplate = new LeaderboardRowTemplate { Sprite = Wide, Color = new Color4(1, 1, 1, 0.1f), FontSize = 38 };
        screen.HighScoreHeaderTemplate = new LeaderboardRowTemplate { Sprite = Wide, Color = Tint(4), FontSize = 38 };
        // Common centre line of the bottom row. The count's label is 360 wide and spans 360 to
        // 720, between the back button ending at 305 and the toggle starting at 775.
        float y = 1760;
        screen.Back = AddSquare(root, "Back", new Vector3(200, y, 0), 210, T.CloseIcon, Tint(0), main.OnSocialMenu).Icon;
        screen.realUserCount = AddLabel(root, "RealUserCount", 540, y, 50, 360, 210);
        screen.Toggle = AddSquare(root, "Toggle", new Vector3(880, y, 0), 210, T.TrophyIcon, Tint(6), screen.OnToggleSection).Icon;
    }

    static void BuildGameMode(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new GameModeMenu());
        screen.Title = AddTitle(root);
        screen.Panel = AddPanel(root);
        screen.NbrHints = AddLabel(root, "NbrHints", 540, 360, 56);
        // GameModeMenu pulses these by position: 0 for the tutorial, 1 and 2 for daily and news, 3
        // and 5 for quick and timer, 6 to 8 for the three series. Reordering the table means
        // changing those numbers as well.
        Slots(screen, root,
        [
            (T.TutorialsIcon, main.OnPlayWithTutorial), (T.DailyIcon, main.OnPlayDaily), (T.NewsIcon, main.OnGameNewsMenu),
            (T.QuickIcon, main.OnPlayQuick), (T.HomeIcon, main.OnMainMenu), (T.TimerIcon, main.OnPlayTimer),
            (T.EasyIcon, main.OnPlayEasy), (T.TopHardIcon, main.OnPlayTopHard), (T.HardNoDeltaIcon, main.OnPlayHardNoDelta),
        ]);
        // The three percentages stand under the columns of their own series. The squares end at
        // 1535 and these labels start at 1555; at 300 wide they do not meet, since the columns are
        // 330 apart.
        screen.LevelEasyCompletion = AddLabel(root, "LevelEasyCompletion", SlotPosition(6).X, 1600, 46, 300);
        screen.LevelHardCompletion = AddLabel(root, "LevelHardCompletion", SlotPosition(7).X, 1600, 46, 300);
        screen.LevelHard2Completion = AddLabel(root, "LevelHard2Completion", SlotPosition(8).X, 1600, 46, 300);
        (screen.ButtonVideo, screen.PlayVideo, screen.ButtonImage) = AddVideoButton(root);
    }

    /// <summary>
    /// The first and third results are the same button, once as an object to show or hide and once
    /// as an image to colour. It starts hidden, and the screens using it hide it again on
    /// activation and pass all three parts to VideoButton.Step.
    /// </summary>
    static (SceneObject, Label, Image) AddVideoButton(SceneObject root)
    {
        var button = root.Add(new Button("ButtonVideo") { LocalPosition = new Vector3(540, 1760, 0), Size = new Vector2(700, 140), Sprite = Wide });
        var label = button.Add(new Label("PlayVideo") { Size = new Vector2(700, 140), FontSize = 52 });
        button.SetActive(false);
        return (button, label, button);
    }

    static void BuildGameNews(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new GameNewsMenu());
        screen.BackRequested += main.OnGameModeMenu;
        screen.Title = AddTitle(root);
        screen.Panel = AddPanel(root);
        screen.Lang = AddLabel(root, "Lang", 540, 360, 52);
        // Feed looks up the pictogram while this table is being built, so a category without a
        // news series fails here and not on a press. The list itself is opened only when the
        // button is pressed.
        Slots(screen, root,
        [
            Feed(main, NewsCategory.World), Feed(main, NewsCategory.Local), Feed(main, NewsCategory.Business),
            Feed(main, NewsCategory.Technology), (T.GameModeIcon, main.OnGameModeMenu), Feed(main, NewsCategory.Entertainment),
            Feed(main, NewsCategory.Sports), Feed(main, NewsCategory.Science), Feed(main, NewsCategory.Health),
        ]);
    }

    /// <summary>A feed's slot: its row's pictogram, opening its list.</summary>
    static (T, Action) Feed(Main main, NewsCategory category) =>
        (Series.Of(Mode.News, category)!.Glyph, () => main.OpenList(Mode.News, category));

    static void BuildOptions(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new OptionsMenu());
        screen.Title = AddTitle(root);
        // The colour, battery and sound toggles take slots 5, 6 and 8, as they do in
        // BuildGameMenu, so the player finds them in the same place on both screens.
        Slots(screen, root,
        [
            (T.StoreIcon, main.OnStore), (T.LanguageIcon, main.OnLocalizationMenu), (T.EmailIcon, main.OnEmail),
            (T.TintIcon, main.OnSelectTintColorMenu), (T.CloseIcon, main.OnMainMenu), (T.EyeOnIcon, main.OnToggleColor),
            (T.BatteryHighIcon, main.OnToggleBattery), (T.InfoIcon, main.OnCredits), (T.VolumeOnIcon, main.OnToggleSounds),
        ]);
    }

    static void BuildGameMenu(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new GameMenu());
        screen.Title = AddTitle(root);
        screen.NbrHints = AddLabel(root, "NbrHints", 540, 360, 56);
        // GameMenu reaches two of these by position: it dims or pulses slot 1, the hints, and
        // gives slot 3 the pictogram of the current series, so the glyph named here for slot 3 is
        // only its starting value.
        Slots(screen, root,
        [
            (T.HomeIcon, main.OnMainMenu), (T.HintIcon, main.OnMagicMenu), (T.RefreshIcon, main.OnRefreshGame),
            (T.GameModeIcon, main.OnGameMenuBack), (T.CloseIcon, main.OnBackToGame), (T.EyeOnIcon, main.OnToggleColor),
            (T.BatteryHighIcon, main.OnToggleBattery), (T.InfoIcon, main.OnHowToPlay), (T.VolumeOnIcon, main.OnToggleSounds),
        ]);
        // The two shortcuts span 50 to 530 and 550 to 1030. The screen keeps the buttons because
        // it enables or fades them on every step as the history changes.
        screen.Undo = AddShortcut(root, "Undo", 290, HoverLabels.UndoGlyph, HoverLabels.UndoKeys, HoverLabels.Undo, main.OnUndoFromMenu);
        screen.Redo = AddShortcut(root, "Redo", 790, HoverLabels.RedoGlyph, HoverLabels.RedoKeys, HoverLabels.Redo, main.OnRedoFromMenu);
        (screen.ButtonVideo, screen.PlayVideo, screen.ButtonImage) = AddVideoButton(root);
    }

    /// <summary>A wide button under the slots with a pictogram and the keys that do the same on the board.</summary>
    /// <summary>The undo and redo keys' caption size.</summary>
    public const float KeysFontSize = 46;

    static Button AddShortcut(SceneObject root, string name, float x, string glyph, string keys, string label, Action onClick)
    {
        // The keys' caption at the least size that stays readable in the smallest window (12 pixels to the
        // top of a capital there), with room for two lines: both buttons are one height.
        float keysHeight = 2 * KeysFontSize * 1.2f, height = 100 + keysHeight;
        // Adding half the height fixes the top edge at 1525 whatever the caption size. With 46 the
        // caption takes 110.4, the button 210.4, and the centre falls at 1630.2.
        var button = root.Add(new Button(name) { LocalPosition = new Vector3(x, 1525 + (height / 2), 0), Size = new Vector2(480, height), Sprite = Wide, Color = Tint(0), HoverText = label });
        // Child positions count from the button's centre, so this puts the pictogram in the middle
        // of the top 100 units, and the caption below it ends 10 units above the lower edge.
        button.Add(new Label("Icon") { LocalPosition = new Vector3(0, (-height / 2) + 50, 0), Size = new Vector2(480, 70), FontSize = 52, Text = glyph });
        button.Add(new Label("Keys") { LocalPosition = new Vector3(0, (height / 2) - 10 - (keysHeight / 2), 0), Size = new Vector2(460, keysHeight), FontSize = KeysFontSize, Bold = true, RichText = false, Text = keys });
        button.Clicked += () => { Audio.Instance().OnClickButton(); onClick(); };
        return button;
    }

    static void BuildCredits(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new Credits());
        screen.Title = AddTitle(root);
        screen.CreditText = root.Add(new Label("CreditText") { LocalPosition = new Vector3(540, 880, 0), Size = new Vector2(980, 1100), FontSize = 48, RichText = false });
        var website = root.Add(new Button("WebsiteButton") { LocalPosition = new Vector3(540, 1530, 0), Size = new Vector2(760, 110), Sprite = Wide, Color = Glass });
        screen.Website = website.Add(new Label("Website") { Size = new Vector2(760, 110), FontSize = 48, RichText = false });
        website.Clicked += () => { Audio.Instance().OnClickButton(); main.OnWebsite(); };
        // Four squares of 200 at steps of 240 leave gaps of 40 and fill 80 to 1000, centred on the
        // canvas.
        float y = 1730;
        screen.Back = AddSquare(root, "Back", new Vector3(180, y, 0), 200, T.CloseIcon, Tint(0), main.OnBackMenu).Icon;
        screen.Home = AddSquare(root, "Home", new Vector3(420, y, 0), 200, T.HomeIcon, Tint(5), main.OnMainMenu).Icon;
        screen.Store = AddSquare(root, "Store", new Vector3(660, y, 0), 200, T.StoreIcon, Tint(3), main.OnStore).Icon;
        screen.Email = AddSquare(root, "Email", new Vector3(900, y, 0), 200, T.EmailIcon, Tint(2), main.OnEmail).Icon;
    }

    static void BuildHowToPlay(Main main, SceneObject root, Resources resources)
    {
        var screen = root.AddBehaviour(new HowToPlay());
        screen.Title = AddTitle(root);
        // The pictures are added before the close button, so the button is drawn over them where
        // they meet.
        RulePictures.Build(root, resources);
        // The icon is kept because HowToPlay writes its text again on each activation.
        screen.ButtonPlay = AddSquare(root, "ButtonPlay", new Vector3(540, 1730, 0), 220, T.CloseIcon, Tint(4), main.OnBackToGame).Icon;
    }

    static void BuildLogo(SceneObject root)
    {
        var screen = root.AddBehaviour(new Logo());
        screen.Title = AddTitle(root, 300);
        // World texts use world units, unlike the title's canvas units, hence the small numbers.
        // The shadow is shifted against the sign, and their different z keeps the two out of one
        // plane.
        screen.ShadowsIcons = root.Add(new WorldText("ShadowsIcons") { FontSize = 7f, Color = new Color4(0, 0, 0, 0.35f), LocalPosition = new Vector3(0.15f, -0.25f, 0) });
        screen.Icons = root.Add(new WorldText("Icons") { FontSize = 7f, LocalPosition = new Vector3(0, 0, -0.1f) });
    }

    /// <summary>
    /// Takes the edges of the list and derives centre and height from them: 420 and 1620 give a
    /// centre of 1020 and a height of 1200. The default bottom stays clear of the 210-unit buttons
    /// centred at 1760, which start at 1655.
    /// </summary>
    static ScrollView AddList(SceneObject root, float top = 420, float bottom = 1620)
    {
        var view = root.Add(new ScrollView("List") { LocalPosition = new Vector3(540, (top + bottom) / 2, 0), Size = new Vector2(1000, bottom - top) });
        view.ApplyOffset();
        ScrollIndicator.On(view);
        return view;
    }

    static void BuildLevelSelection(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new GameLevelSelection());
        screen.Title = AddTitle(root);
        screen.Counter = AddLabel(root, "Counter", 540, 330, 50);
        screen.scrollRect = AddList(root);
        // Four squares of 210 with three gaps of 34 take 942 of the list's 1000 units; a larger
        // size or spacing has to keep within that width.
        screen.UnfinishedTemplate = new EntryTemplate { Size = new Vector2(210, 210), Sprite = Panel, Color = Tint(5), FontSize = 76, Columns = 4, Spacing = 34 };
        // The alpha is set after the multiplication, so it is exactly 0.6 whatever the scaling
        // does to it.
        screen.CompletedTemplate = new EntryTemplate { Size = new Vector2(210, 210), Sprite = Panel, Color = (Tint(4) * 0.8f) with { A = 0.6f }, TextColor = new Color4(1, 1, 1, 0.85f), FontSize = 76, Columns = 4, Spacing = 34 };
        float y = 1760;
        screen.Back = AddSquare(root, "Back", new Vector3(200, y, 0), 210, T.BackIcon, Tint(0), main.OnBackMenuSelection).Icon;
        screen.Play = AddSquare(root, "Play", new Vector3(540, y, 0), 210, T.PlayIcon, Tint(4), screen.OnFindAndPlay).Icon;
        // The filter needs both parts of the pair: the icon for its glyph, and the button to carry
        // the two state colours and the badge set below.
        var (filterButton, filterIcon) = AddSquare(root, "Filter", new Vector3(880, y, 0), 210, T.FilterIcon, Tint(0), screen.OnReset);
        screen.Filter = filterIcon;
        screen.FitlerButton = filterButton;
        // Off it is slate like the way back; on it turns blue and wears a check badge.
        screen.FilterOffColour = Tint(0);
        screen.FilterOnColour = Tint(6);
        // A child of the button, so it moves and hides with it. Its outer edges lie 107 units from
        // the centre, 2 past the button's own. The text and ink are fixed here, when the menus are
        // built.
        screen.FilterOnBadge = filterButton.Add(new Label("On")
        {
            LocalPosition = new Vector3(72, -72, 0), Size = new Vector2(70, 70), FontSize = 44, Bold = true,
            Text = Localization.GetText(T.CheckIcon), Color = Contrast.InkOn(Tint(6)),
        });
    }

    static void BuildLanguages(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new LocalizationMenu());
        screen.Title = AddTitle(root);
        screen.Current = AddLabel(root, "Current", 540, 330, 50);
        screen.scrollRect = AddList(root);
        // LocalizationMenu creates its entries from these templates on activation, so both must be
        // set before the page is first shown. A row and its gap take 142 units, so about eight
        // rows fit in the list.
        screen.PlainTemplate = new EntryTemplate { Size = new Vector2(940, 120), Sprite = Wide, Color = DarkGlass, FontSize = 52, Columns = 1, Spacing = 22, Bold = false };
        // The ink is worked out from the same tint as the plate; change both together or the names
        // may become hard to read.
        screen.RecommendedTemplate = new EntryTemplate { Size = new Vector2(940, 120), Sprite = Wide, Color = Tint(3), TextColor = Contrast.InkOn(Tint(3), Contrast.Small), FontSize = 52, Columns = 1, Spacing = 22 };
        // Both parts belong to one close button. The screen shows or hides it through next,
        // depending on whether an edition has been selected, and writes its text through Back.
        var (next, back) = AddSquare(root, "Next", new Vector3(540, 1760, 0), 210, T.CloseIcon, Tint(0),
            main.OnBackFromSettingsList);
        screen.next = next;
        screen.Back = back;
    }

    static void BuildColours(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new TintColorMenu());
        screen.Title = AddTitle(root);
        screen.Current = AddLabel(root, "Current", 540, 330, 50);
        screen.scrollRect = AddList(root);
        // Five swatches of 170 with four gaps of 24 take 946 of the list's 1000 units. The random
        // entry has the same size, columns and spacing, so it fits the same grid.
        screen.SwatchTemplate = new EntryTemplate { Size = new Vector2(170, 170), Sprite = Panel, FontSize = 44, Columns = 5, Spacing = 24 };
        screen.RandomTemplate = new EntryTemplate { Size = new Vector2(170, 170), Sprite = Panel, FontSize = 40, Columns = 5, Spacing = 24 };
        screen.Back = AddSquare(root, "Back", new Vector3(540, 1760, 0), 210, T.CloseIcon, Tint(0),
            main.OnBackFromSettingsList).Icon;
    }

    static void BuildMagic(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new MagicMenu());
        screen.Title = AddTitle(root);
        var (back, backIcon) = AddSquare(root, "Back", new Vector3(975, 130, 0), 150, T.CloseIcon, Tint(0), main.OnBackToGame);
        screen.Back = backIcon;
        _ = back;
        var hints = new Label[4];
        var indicators = new Label[4];
        var buttons = new SceneObject[4];
        var plates = new SceneObject[4];
        for (int k = 0; k < 4; k++)
        {
            // The click handler needs its own copy: the loop variable is shared by all the
            // closures, so without it every button would pass 4, its value after the loop.
            int corner = k;
            // Corners count left to right, then down: 0 is top left, 1 top right, 2 bottom left
            // and 3 bottom right. Corner 2, for example, lies at (270, 1590).
            float x = 540 + (k is 0 or 2 ? -1 : 1) * 270f, y = k is 0 or 1 ? 330 : 1590;
            // A bought corner's button goes; its label keeps a plate of the same shape.
            plates[k] = root.Add(new Image("HintPlate" + k) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(480, 130), Sprite = Wide, Color = Tint(0) });
            // It has the plate's place and size and is added after it, so the plate is covered
            // until the button is hidden.
            var button = root.Add(new Button("HintButton" + k) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(480, 130), Sprite = Wide, Color = Tint(0) });
            button.Clicked += () => main.OnHint(corner);
            // A child of the button, so it disappears with it.
            hints[k] = button.Add(new Label("Hint") { LocalPosition = new Vector3(165, 0, 0), Size = new Vector2(120, 120), FontSize = 72 });
            buttons[k] = button;
            // Added to the root and not to the button, so it remains when the button is hidden.
            // The shift of 50 to the left makes room for the hint label on the right.
            indicators[k] = root.Add(new Label("Indicator" + k) { LocalPosition = new Vector3(x - 50, y, 0), Size = new Vector2(360, 110), FontSize = 70, Bold = true });
        }
        // All four arrays are indexed by corner, the same number that a click passes to OnHint.
        screen.Hints = hints;
        screen.Indicators = indicators;
        screen.HintButtons = buttons;
        screen.BoughtPlates = plates;
    }
}
