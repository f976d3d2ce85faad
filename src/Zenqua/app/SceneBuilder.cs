using System.Numerics;
using Zenqua.Achievements;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Menus;
using Zenqua.News;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Tutorial;
using Zenqua.Toolkit;

namespace Zenqua.App;

/// <summary>
/// Builds the game's scene in code: every controller and every screen of <see cref="Main.Menus"/>, with
/// their layout, colours, sprites and clips. What the game's static faces serve lives on the scene it builds.
/// </summary>
public static class SceneBuilder
{
    /// <summary>Tile spacing and size on the board, in world units; the board is centred on the origin.</summary>
    public const float TileSpacing = BoardLayout.TileSpacing, TileSize = BoardLayout.TileSize;

    /// <summary>
    /// CreateResources puts this colour at index 0 of IndicatorColors and Matched at index 1, so
    /// the pair is told apart by position there.
    /// </summary>
    public static readonly Color4 Unmatched = new(1f, 0.62f, 0.52f, 1f);
    public static readonly Color4 Matched = new(0.56f, 1f, 0.72f, 1f);
    /// <summary>The dark glass behind each corner indicator, so its colours read over every background.</summary>
    public static readonly Color4 IndicatorPlate = new(0.05f, 0.07f, 0.12f, 0.55f);

    /// <summary>World position of a cell's tile.</summary>
    public static Vector3 CellPosition(int cell) => BoardLayout.CellPosition(cell);

    public static Scene Build(Services services, SoundBank? sounds = null)
    {
        // The scene comes first: the record, the catalogue and every other static face serve the scene
        // being built from here on.
        var scene = new Scene(services);
        Localization.ApplySettings(services.Settings);
        Persistent.Reset(services.WallClock, services.Random, services.Storage, services.Diagnostics, services.Device.SystemLanguage);
        var resources = CreateResources();

        var controllers = scene.Add(new SceneObject("Controllers"));
        var main = controllers.AddBehaviour(new Main());
        var logic = controllers.AddBehaviour(new Logic());
        controllers.AddBehaviour(resources);
        controllers.AddBehaviour(new Localization());
        var audio = controllers.AddBehaviour(new Audio());
        audio.SetClips(sounds ?? SharedSounds.Value);
        audio.Source = services.Audio;
        scene.Camera.AddBehaviour(new PostProcess { shader = "vignette" });
        var focus = controllers.AddBehaviour(new KeyboardFocus());
        focus.Shown = () => (main.Navigator.Screen(main.GetCurrentMenu()), main.GetCurrentMenu() is Main.Menu.Play or Main.Menu.Tutorials);
        controllers.AddBehaviour(new BackFallback());

        main.Background = scene.Add(new SpriteObject("Background")
        {
            Sprite = new SpriteAsset("background", 7.875f, 14f),
            LocalPosition = new Vector3(0, 0, 50),
        });
        main.BackgroundMaterials = [new BackgroundMaterial("Background")];

        var canvas = scene.Add(new SceneObject("Screens"));
        for (int i = 0; i < main.Menus.Length; i++)
        {
            var screen = canvas.Add(new SceneObject(((Main.Menu)i).ToString()));
            screen.SetActive(false);
            main.Menus[i] = screen;
        }

        var play = main.Menus[(int)Main.Menu.Play]!;
        var board = BuildBoard(play, resources);
        var (tutorial, tutorialBoard) = BuildTutorialBoard(main.Menus[(int)Main.Menu.Tutorials]!, resources);
        logic.Games = [tutorialBoard, board];

        BuildMenus(main, resources);

        var notice = scene.Add(new SceneObject("HintBonus"));
        var noticeText = notice.Add(new Label("HintBonusText") { LocalPosition = new Vector3(540, 960, 0), Size = new Vector2(1000, 300), FontSize = 200 });
        main.HintBonusNotification = notice;
        main.HintBonusNotificationText = noticeText;

        BuildShareConfirmation(scene, main);
        HoverLabel.Build(scene);
        Wire(main, logic, play.GetBehaviour<Game>()!, audio, tutorial);
        scene.Build();
        return scene;
    }

    /// <summary>
    /// The model tells, the others listen: the board redraws, the sounds play, the progression moves on,
    /// the tutorial gates; the navigator tells the model and the board which screen is shown.
    /// </summary>
    static void Wire(Main main, Logic logic, Game game, Audio audio, GameTutorial tutorial)
    {
        AchievementsMenu.RewardHints = main.RequestHint;
        ScreenTitle.Announce = AchievementsMenu.CheckAndUpdateNotification;
        game.Headline = n => NewsFeed.IsLoadingCompleted() && n >= 0 && n < NewsFeed.AllNews.Count ? NewsFeed.AllNews[n].title ?? "" : null;
        HoverLabel.Carrying = () => game.Drag.drag || game.Drag.dragged != null || game.Keyboard is { Carrying: true };
        Series.Configure(logic, game);
        logic.Generated += game.Generate;
        logic.Generated += main.CheckForAds;
        logic.Shuffled += game.Shuffle;
        logic.Swapped += game.OnSwapped;
        logic.Next += main.Progression.OnNext;
        audio.Attach(logic);
        tutorial.Attach(logic);
        game.BackRequested += main.OnBackOverBoard;
        tutorial.BackRequested += main.OnPlayConfigMenu;
        main.Navigator.Entered += menu =>
        {
            // The hint picker keeps the board screen active beneath it.
            logic.State.OnBoard = menu is Main.Menu.Play or Main.Menu.Tutorials or Main.Menu.Magic;
            // The in-game menu and the hint picker return to the same board; any other screen leaves it.
            if (menu is not (Main.Menu.Play or Main.Menu.Magic or Main.Menu.PlayConfig)) logic.History.Clear();
            game.Screen = menu switch
            {
                Main.Menu.Play => BoardScreen.Play,
                Main.Menu.Magic => BoardScreen.Hints,
                Main.Menu.WriteMessage => BoardScreen.WriteMessage,
                _ => BoardScreen.Other,
            };
            main.AfterEntering(menu);
        };
    }

    // The clips never change, so scenes built in one process (tests) share one synthesis.
    static readonly Lazy<SoundBank> SharedSounds = new(SoundBank.Build);

    /// <summary>
    /// Makes the sprite and colour tables that both boards and the menus share. The tables are read
    /// by index, so the order of the entries is part of their meaning.
    /// </summary>
    static Resources CreateResources()
    {
        var r = new Resources();
        r.Sprites = new SpriteAsset[8];
        // Index and picture name go together: entry 0 is tile0 and entry 7 is tile7.
        for (int v = 0; v < 8; v++) r.Sprites[v] = new SpriteAsset("tile" + v, TileSize, TileSize);
        r.NoColor = new SpriteAsset("tileNeutral", TileSize, TileSize);
        r.HintSprites = new SpriteAsset[9];
        r.HintSpritesNoColor = new SpriteAsset[9];
        // Both hint tables are filled in step, so one index gives the same number with colour and
        // without.
        for (int i = 0; i < 9; i++)
        {
            r.HintSprites[i] = new SpriteAsset("hint" + i, 0.66f, 0.66f);
            r.HintSpritesNoColor[i] = new SpriteAsset("hintNC" + i, 0.66f, 0.66f);
        }
        // These three tables keep one order: the plain or warm colour at index 0, the green one at
        // index 1.
        r.IndicatorColors = [Unmatched, Matched];
        r.LinksColors = [new Color4(1f, 1f, 1f, 0.28f), new Color4(0.45f, 1f, 0.66f, 0.9f)];
        r.MessageColors = [new Color4(0.05f, 0.07f, 0.12f, 0.55f), new Color4(0.1f, 0.45f, 0.3f, 0.7f)];
        return r;
    }

    static SceneObject BuildBoard(SceneObject play, Resources resources)
    {
        var game = play.AddBehaviour(new Game());
        var board = play.Add(new SceneObject("Board"));
        var circle = new SpriteAsset("circle", 0.3f, 0.3f);

        var (tiles, texts, shadows) = AddTiles(board, resources, game);

        // Links: corner links join the corner's three tile centres; hint links the tiles' outer corners.
        var links = new SceneObject[8];
        for (int k = 0; k < 8; k++)
        {
            int corner = k & 3;
            var cells = Logic.CornerCells[corner];
            var mesh = board.Add(new StripMesh("Link" + k) { LocalPosition = new Vector3(0, 0, k < 4 ? 1f : 1.5f) });
            var anchors = new SceneObject[3];
            for (int j = 0; j < 3; j++)
            {
                var offset = Vector3.Zero;
                if (k >= 4)
                {
                    var c = CellPosition(cells[j]);
                    float sx = corner is 0 or 2 ? -1 : 1, sy = corner is 0 or 1 ? 1 : -1;
                    // Toward the corner's outside, but within the tile: the lit strip shows in the gaps between
                    // the corner's tiles and never reaches past the board.
                    offset = new Vector3(MathF.Abs(c.X) > 0.1f ? sx * 0.6f : 0, MathF.Abs(c.Y) > 0.1f ? sy * 0.6f : 0, 0) + new Vector3(sx * 0.25f, sy * 0.25f, 0);
                }
                anchors[j] = tiles[cells[j]].Add(new SpriteObject("Circle" + j) { LocalPosition = offset, Color = Color4.Clear, Sprite = k < 4 ? circle : null });
            }
            mesh.AddBehaviour(new Link { Circles = anchors, UV = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)], Triangles = [0, 1, 2] });
            links[k] = mesh;
        }

        // The hint overlay: three numbers and two covers beside each corner.
        var overlay = play.Add(new SceneObject("HintOverlay"));
        var hint = overlay.AddBehaviour(new Hint { defaultScales = Vector3.One });
        var objects = new SpriteObject[20];
        var cover = new SpriteAsset("cover", 0.16f, 0.62f);
        for (int k = 0; k < 4; k++)
        {
            // As on the tutorial board: the corner cell's number in the middle, its row neighbour toward the
            // board's middle column, its column neighbour outward, and a cover between the corner's number and each.
            float sx = k is 0 or 2 ? -1 : 1, cy = k is 0 or 1 ? 3.9f : -3.9f;
            float cx = sx * 2.25f;
            float[] offsets = [0, -sx * 0.68f, sx * 0.68f];
            for (int j = 0; j < 3; j++)
            {
                objects[5 * k + j] = overlay.Add(new SpriteObject("HintNumber" + k + j)
                {
                    Sprite = resources.HintSprites[0],
                    LocalPosition = new Vector3(cx + offsets[j], cy, -0.5f),
                    Color = Color4.Grey,
                });
            }

            objects[5 * k + 3] = overlay.Add(new SpriteObject("HintCover" + k + "a") { Sprite = cover, LocalPosition = new Vector3(cx + (offsets[1] / 2), cy, -0.6f), Color = Color4.Grey });
            objects[5 * k + 4] = overlay.Add(new SpriteObject("HintCover" + k + "b") { Sprite = cover, LocalPosition = new Vector3(cx + (offsets[2] / 2), cy, -0.6f), Color = Color4.Grey });
        }
        hint.Objects = objects;

        var title = play.Add(new Label("Title") { LocalPosition = new Vector3(540, 130, 0), Size = new Vector2(900, 140), FontSize = 84, Bold = true });
        var (indicators, plates) = AddIndicators(play);
        var hud = play.Add(new SceneObject("Hud"));
        // The headline panel sits a little apart from the corner plates above it. Its picture has a margin and
        // wide rounded ends: the visible face is about 850 × 210 around (540, 1772). The text keeps inside its
        // straight part, two lines at full size; a longer text is drawn smaller until it fits.
        var colorMessage = hud.Add(new Image("ColorMessage") { LocalPosition = new Vector3(540, 1780, 0), Size = new Vector2(1010, 250), Sprite = new SpriteAsset("panel", 1010, 250) });
        var newsButton = hud.Add(new Button("MessageButton") { LocalPosition = new Vector3(540, 1780, 0), Size = new Vector2(1010, 250), Color = Color4.Clear });
        newsButton.Clicked += () => Main.Instance().OnClickNews();
        var infoMsg = hud.Add(new Label("InfoMsg") { LocalPosition = new Vector3(540, 1772, 0), Size = new Vector2(800, 170), FontSize = 52, MinFontSize = 26, RichText = false, Wrap = true });
        var info = hud.Add(new Label("Info") { LocalPosition = new Vector3(540, 1735, 0), Size = new Vector2(1000, 330), FontSize = 64, Bold = true });
        var menuButton = hud.Add(new Button("MenuButton") { LocalPosition = new Vector3(975, 130, 0), Size = new Vector2(160, 160), Color = Color4.Clear });
        menuButton.Clicked += () => { Audio.Instance().OnClickButton(); Main.Instance().OnPlayConfigMenu(); };
        var menuGlyph = menuButton.Add(new Label("MenuGlyph") { Size = new Vector2(160, 160), FontSize = 96 });

        game.Title = title;
        game.TextButton = newsButton;
        ScreenTitle.On(title);
        game.SpriteObjects = tiles;
        game.TextObjects = texts;
        game.TextShadowObjects = shadows;
        game.Links = links;
        game.Indicators = indicators;
        game.Info = info;
        game.InfoMsg = infoMsg;
        game.Menu = menuGlyph;
        game.HintScript = hint;
        game.ColorMessage = colorMessage;
        var cursor = board.Add(new SpriteObject("Cursor") { Sprite = new SpriteAsset("ring", TileSize * 1.12f, TileSize * 1.12f), Color = new Color4(1, 1, 1, 0.9f) });
        game.Keyboard = play.AddBehaviour(new BoardKeyboard(game) { Cursor = cursor });
        game.HidingObjects = [hud, title, .. plates, .. indicators];
        return board;
    }

    /// <summary>The nine tiles in board order, each with its value text and the text's shadow.</summary>
    static (SpriteObject[] Tiles, WorldText[] Texts, WorldText[] Shadows) AddTiles(SceneObject board, Resources resources, ITileBoard owner)
    {
        var tiles = new SpriteObject[9];
        var texts = new WorldText[9];
        var shadows = new WorldText[9];
        for (int i = 0; i < 9; i++)
        {
            var tile = board.Add(new SpriteObject("Obj" + i)
            {
                Sprite = resources.Sprites[0],
                LocalPosition = CellPosition(i),
                ColliderHalfSize = new Vector2(TileSize / 2, TileSize / 2),
            });
            tile.AddBehaviour(new Item(owner));
            shadows[i] = tile.Add(new WorldText("Shadow") { FontSize = 1.15f, Color = new Color4(0, 0, 0, 0.35f), LocalPosition = new Vector3(0.05f, -0.07f, -0.01f) });
            texts[i] = tile.Add(new WorldText("Value") { FontSize = 1.15f, LocalPosition = new Vector3(0, 0, -0.02f) });
            tiles[i] = tile;
        }
        return (tiles, texts, shadows);
    }

    /// <summary>The four corner indicators above and below the board, in corner order, each on its plate.</summary>
    static (Label[] Indicators, Image[] Plates) AddIndicators(SceneObject screen)
    {
        var indicators = new Label[4];
        var plates = new Image[4];
        for (int k = 0; k < 4; k++)
        {
            // Corner 0 lands at (231.4, 330) and corner 3 at (848.6, 1590), mirrored around the
            // canvas centre (540, 960).
            float x = 540 + (k is 0 or 2 ? -1 : 1) * 308.6f, y = k is 0 or 1 ? 330 : 1590;
            // Added before the label at the same position, so the text comes out on top of its
            // plate.
            plates[k] = screen.Add(new Image("IndicatorPlate" + k) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(390, 112), Sprite = new SpriteAsset("wide", 390, 112), Color = IndicatorPlate });
            indicators[k] = screen.Add(new Label("Indicator" + k) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(400, 110), FontSize = 72, Bold = true });
        }
        return (indicators, plates);
    }

    /// <summary>
    /// The tutorial board: its own tiles (over empty-cell markers), corner links, indicators, the overlay of
    /// the numbers that make up each corner's sum, the rule line, the swap pictogram and the menu button.
    /// </summary>
    static (GameTutorial Tutorial, SceneObject Board) BuildTutorialBoard(SceneObject screen, Resources resources)
    {
        var tutorial = screen.AddBehaviour(new GameTutorial());
        var board = screen.Add(new SceneObject("TutorialBoard"));
        var marker = new SpriteAsset("panel", TileSize, TileSize);
        var markers = new SpriteObject[9];
        for (int i = 0; i < 9; i++)
            markers[i] = board.Add(new SpriteObject("Empty" + i) { Sprite = marker, LocalPosition = CellPosition(i) + new Vector3(0, 0, 0.5f), Color = new Color4(1, 1, 1, 0.07f) });
        var (tiles, texts, shadows) = AddTiles(board, resources, tutorial);
        for (int i = 0; i < 9; i++)
        {
            var item = tiles[i].GetBehaviour<Item>()!;
            item.Value = texts[i];
            item.Shadow = shadows[i];
        }

        var circle = new SpriteAsset("circle", 0.3f, 0.3f);
        var links = new SceneObject[4];
        for (int k = 0; k < 4; k++)
        {
            var cells = Logic.CornerCells[k];
            var mesh = board.Add(new StripMesh("Link" + k) { LocalPosition = new Vector3(0, 0, 1f) });
            var anchors = new SceneObject[3];
            for (int j = 0; j < 3; j++)
                anchors[j] = tiles[cells[j]].Add(new SpriteObject("Circle" + j) { Color = Color4.Clear, Sprite = circle });
            mesh.AddBehaviour(new Link
            {
                Circles = anchors, UV = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)], Triangles = [0, 1, 2],
                CornerColor = tutorial.GetColorCorner,
            });
            links[k] = mesh;
        }

        // The overlay: three numbers with a cover between each pair, above the top corners and below the bottom ones.
        var overlay = screen.Add(new SceneObject("HintTutorialOverlay"));
        var hint = overlay.AddBehaviour(new HintTutorial { defaultScales = Vector3.One });
        var objects = new SpriteObject[20];
        var cover = new SpriteAsset("cover", 0.16f, 0.62f);
        for (int k = 0; k < 4; k++)
        {
            // The corner cell's number in the middle, its row neighbour toward the board's middle column and
            // its column neighbour outward: the numbers stand as their tiles do.
            float side = k is 0 or 2 ? -1 : 1;
            float cx = side * TileSpacing, cy = k is 0 or 1 ? 3.9f : -3.9f;
            float[] offsets = [0, -side * 0.72f, side * 0.72f];
            for (int j = 0; j < 3; j++)
            {
                objects[5 * k + j] = overlay.Add(new SpriteObject("HintNumber" + k + j)
                {
                    Sprite = resources.HintSprites[0], LocalPosition = new Vector3(cx + offsets[j], cy, -0.5f), Color = Color4.Clear,
                });
            }
            objects[5 * k + 3] = overlay.Add(new SpriteObject("HintCover" + k + "a") { Sprite = cover, LocalPosition = new Vector3(cx - 0.36f, cy, -0.6f), Color = Color4.Clear });
            objects[5 * k + 4] = overlay.Add(new SpriteObject("HintCover" + k + "b") { Sprite = cover, LocalPosition = new Vector3(cx + 0.36f, cy, -0.6f), Color = Color4.Clear });
        }
        hint.Objects = objects;

        var title = screen.Add(new Label("Title") { LocalPosition = new Vector3(540, 130, 0), Size = new Vector2(900, 140), FontSize = 84, Bold = true });
        ScreenTitle.On(title);
        var (indicators, plates) = AddIndicators(screen);
        var helpShadow = screen.Add(new WorldText("HelpTextShadow") { FontSize = 0.8f, LocalPosition = new Vector3(0.04f, -5.15f, -0.99f), Color = Color4.Clear });
        var help = screen.Add(new WorldText("HelpText") { FontSize = 0.8f, LocalPosition = new Vector3(0, -5.1f, -1), Color = Color4.Clear });
        var helper = board.Add(new WorldText("Level0Helper") { FontSize = 1.6f, LocalPosition = (CellPosition(0) + CellPosition(4)) / 2 + new Vector3(0, 0, -3), Color = Color4.Clear });
        var info = screen.Add(new Label("Info") { LocalPosition = new Vector3(540, 1800, 0), Size = new Vector2(1000, 160), FontSize = 64, Bold = true });
        var menuButton = screen.Add(new Button("MenuButton") { LocalPosition = new Vector3(975, 130, 0), Size = new Vector2(160, 160), Color = Color4.Clear, Focusable = false });
        menuButton.Clicked += () => { Audio.Instance().OnClickButton(); Main.Instance().OnPlayConfigMenu(); };
        var menuGlyph = menuButton.Add(new Label("MenuGlyph") { Size = new Vector2(160, 160), FontSize = 96 });
        var cursor = board.Add(new SpriteObject("Cursor") { Sprite = new SpriteAsset("ring", TileSize * 1.12f, TileSize * 1.12f), Color = new Color4(1, 1, 1, 0.9f) });
        var keyboard = screen.AddBehaviour(new BoardKeyboard(tutorial, StepOrders.Board - 1) { Cursor = cursor });

        tutorial.Title = title;
        tutorial.SpriteObjects = tiles;
        tutorial.SpriteObjectsBackground = markers;
        tutorial.TextObjects = texts;
        tutorial.TextShadowObjects = shadows;
        tutorial.Links = links;
        tutorial.Indicators = indicators;
        tutorial.IndicatorPlates = plates;
        tutorial.Info = info;
        tutorial.Menu = menuGlyph;
        tutorial.HintTutorialScript = hint;
        tutorial.HelpText = help;
        tutorial.HelpTextShadow = helpShadow;
        tutorial.Level0Helper = helper;
        tutorial.Keyboard = keyboard;
        return (tutorial, board);
    }

    static void BuildMenus(Main main, Resources resources) => MenuBuilder.Build(main, resources);

    /// <summary>A check and a few words on a dark pill in the lower part of the screen, over whatever it shows.</summary>
    static void BuildShareConfirmation(Scene scene, Main main)
    {
        var plate = scene.Add(new Image("ShareConfirmation")
        {
            LocalPosition = new Vector3(540, 1580, 0), Size = new Vector2(760, 120), Sprite = Controls.Wide, Color = new Color4(0.05f, 0.07f, 0.12f, 0.88f),
        });
        main.ShareConfirmationText = plate.Add(new Label("Text")
        {
            Size = new Vector2(760, 120), FontSize = 50, MinFontSize = 30, Bold = true, RichText = false,
            Text = Localization.GetText(Localization.TextID.CheckIcon) + "  " + HoverLabels.Copied,
        });
        main.ShareConfirmation = plate;
        plate.SetActive(false);
    }
}
