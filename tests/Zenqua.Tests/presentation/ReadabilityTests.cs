using Zenqua.App;
using Zenqua.Menus;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Presentation.Art;
using Zenqua.Messages;
using Zenqua.Toolkit;

namespace Zenqua.Tests.Presentation;

/// <summary>
/// Contrast of what the player reads, computed from the palette and the painted pictures behind it: tile
/// digits, corner indicators and pictograms (large text) at 3:1 or more, hint badge digits and list names
/// (small text) at 4.5:1, in colour and colour-less mode and over every background colour of the list.
/// </summary>
public sealed class ReadabilityTests() : SceneTest(seed: 5)
{
    static readonly Dictionary<string, PixelImage> Painted = [];

    /// <summary>The picture the scene draws under a sprite key, painted as the game paints it.</summary>
    static PixelImage Picture(string key)
    {
        lock (Painted)
        {
            if (!Painted.TryGetValue(key, out var image))
                Painted[key] = image = ArtSet.Jobs().Single(j => j.Key == key).Paint();
            return image;
        }
    }

    /// <summary>
    /// The colours a background can show: each list colour (the drifting one only mixes them, which is never
    /// brighter than the brighter end), a little lighter for the image effect's bright grain. The background
    /// picture only darkens its tint.
    /// </summary>
    static Color4[] Backgrounds() =>
        [.. Main.BackgroundColorsList.Select(c => ArtColor.Lighten(c with { A = 1 }, 0.03f))];

    /// <summary>Opaque pixels of a box of a picture (fractions of its size), each tinted as the sprite is.</summary>
    static IEnumerable<Color4> Pixels(PixelImage image, float x0, float x1, float y0, float y1, Color4 tint)
    {
        for (int y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
        {
            for (int x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x++)
            {
                int i = image.IndexOf(x, y);
                if (image.Pixels[i + 3] < 252) continue;
                yield return new Color4(image.Pixels[i] / 255f * tint.R, image.Pixels[i + 1] / 255f * tint.G, image.Pixels[i + 2] / 255f * tint.B);
            }
        }
    }

    static Color4 Opaque(Color4 c) => c with { A = 1 };

    void PlayOn(int[] solution, int[] board)
    {
        Main.OnPlayQuick();
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.HowToPlay, 5);
        Main.OnBackToGame();
        Array.Copy(solution, Logic.table, 9);
        Logic.ComputeoriginalCorners();
        Array.Copy(board, Logic.table, 9);
        Logic.refresh++;
        host.StepUntil(BoardAtRest, 90);
        // The tiles also fade in from black as the board appears.
        host.StepUntil(() => Game.SpriteObjects.All(t => t.Color.R > 0.99f), 300);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_tile_digit_reads_on_its_tile(bool noColor)
    {
        Data.noColor = noColor;
        PlayOn([0, 1, 2, 3, 4, 5, 6, 7, 0], [1, 0, 2, 3, 4, 5, 6, 7, 0]);
        var failures = new List<string>();
        for (int cell = 0; cell < 8; cell++)
        {
            var tile = Game.SpriteObjects[cell];
            var ink = Opaque(Game.TextObjects[cell].Color);
            // The digit covers the middle of the face: judge it against every pixel there, gradient and sheen included.
            float worst = Pixels(Picture(tile.Sprite!.Key), 0.3f, 0.7f, 0.22f, 0.78f, Opaque(tile.Color)).Min(p => Contrast.Ratio(ink, p));
            if (worst < Contrast.Large) failures.Add($"{tile.Sprite.Key} digit {Game.TextObjects[cell].Text} in {ink} on a tile tinted {tile.Color}: {worst:F2}");
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Corner_indicators_read_over_every_background_matched_or_not(bool noColor)
    {
        Data.noColor = noColor;
        // Corners 0 and 1 match, 2 and 3 are off (one below, one above its target).
        PlayOn([1, 2, 3, 4, 0, 5, 6, 7, 1], [1, 2, 3, 4, 0, 5, 7, 6, 0]);
        Assert.True(Logic.SameCorner(0) && !Logic.SameCorner(3));
        var failures = new List<string>();
        for (int k = 0; k < 4; k++)
        {
            var indicator = Game.Indicators[k];
            var plate = indicator.Parent!.Children.OfType<Image>().FirstOrDefault(i =>
                i.ActiveInHierarchy && i.Contains(new System.Numerics.Vector2(indicator.WorldPosition.X, indicator.WorldPosition.Y)));
            foreach (var background in Backgrounds())
            {
                var behind = plate == null ? background : Contrast.Over(plate.Color, background);
                float ratio = Contrast.Ratio(Opaque(indicator.Color), behind);
                if (ratio < Contrast.Large) failures.Add($"indicator {k} \"{indicator.Text}\" over {background}: {ratio:F2}");
            }
        }
        Assert.True(failures.Count == 0, failures.Count + " failures, e.g. " + string.Join("; ", failures.Take(4)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bought_hint_values_are_lit_and_every_badge_digit_reads_as_small_text(bool noColor)
    {
        Data.noColor = noColor;
        // The corners' eight cells hold the eight values; the board is scrambled so no corner matches.
        int[] solution = [0, 1, 2, 3, 4, 5, 6, 7, 0];
        PlayOn(solution, [7, 6, 5, 4, 4, 3, 2, 1, 0]);
        for (int k = 0; k < 4; k++) { Assert.False(Logic.SameCorner(k)); Logic.UnlockHint(k); }
        host.Step(120);
        var failures = new List<string>();
        var objects = Game.HintScript!.Objects;
        for (int badgeIndex = 0; badgeIndex < 12; badgeIndex++)
        {
            int k = badgeIndex / 3, j = badgeIndex % 3;
            var badge = objects[5 * k + j];
            Assert.Equal(solution[Zenqua.Board.Hint.CellsByCorner[k][j]] + 1, int.Parse(badge.Sprite!.Key[^1..]));
            // Not dimmed: a bought value is drawn at full strength although its corner does not match.
            Assert.True(badge.Color.R > 0.97f && badge.Color.A > 0.97f, $"badge {k}.{j} is tinted {badge.Color}");
            var image = Picture(badge.Sprite.Key);
            var tint = Opaque(badge.Color);
            // The badge beside the digit, and the digit's ink: the glyph box's pixel farthest from the badge.
            var around = Pixels(image, 0.2f, 0.28f, 0.38f, 0.58f, tint).Concat(Pixels(image, 0.72f, 0.8f, 0.38f, 0.58f, tint)).ToList();
            float badgeLuminance = around.Average(Contrast.Luminance);
            var ink = Pixels(image, 0.36f, 0.64f, 0.26f, 0.7f, tint).MaxBy(p => MathF.Abs(Contrast.Luminance(p) - badgeLuminance));
            float worst = around.Min(p => Contrast.Ratio(ink, p));
            if (worst < Contrast.Small) failures.Add($"{badge.Sprite.Key}: {worst:F2}");
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures.Distinct()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_pictogram_of_the_button_screens_reads_on_its_button(bool noColor)
    {
        Data.noColor = noColor;
        Main.OnSelectLanguage((int)LangID.US);
        var failures = new List<string>();
        foreach (var menu in new[] { Main.Menu.Main, Main.Menu.GameMode, Main.Menu.GameNews, Main.Menu.Options, Main.Menu.PlayConfig })
        {
            Main.Navigator.Request(menu);
            host.StepUntil(() => Main.GetCurrentMenu() == menu, 5);
            host.Step(30);
            var screen = Main.GetMenu(menu)!.GetBehaviour<ButtonScreen>()!;
            for (int i = 0; i < screen.Buttons.Length; i++)
            {
                var button = screen.Buttons[i];
                if (!button.ActiveInHierarchy) continue;
                var icon = screen.Icons[i];
                // The face of the button's picture, tinted: the neutral tile's, or the tinted white panel's.
                var face = Pixels(Picture(button.Sprite!.Key), 0.3f, 0.7f, 0.3f, 0.7f, Opaque(button.Color)).ToList();
                float worst = face.Min(p => Contrast.Ratio(Opaque(icon.Color), p));
                if (worst < Contrast.Large) failures.Add($"{menu} slot {i}: {worst:F2}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    [Fact]
    public void List_entry_names_read_over_every_background()
    {
        Main.OnSelectLanguage((int)LangID.US);
        var language = Main.GetMenu(Main.Menu.LocalizationMenu)!.GetBehaviour<LocalizationMenu>()!;
        var levels = Main.GetMenu(Main.Menu.GameLevelSelection)!.GetBehaviour<GameLevelSelection>()!;
        var colours = Main.GetMenu(Main.Menu.TintColorMenu)!.GetBehaviour<TintColorMenu>()!;
        // Each entry's picture is a white panel tinted by the template's colour, laid over the background; a
        // drifting swatch takes a list colour (or a mix of two) in place of its template's.
        Color4 OverBackground(EntryTemplate t, Color4 background) => Contrast.Over(t.Color, background);
        (string Name, EntryTemplate Template, Func<EntryTemplate, Color4, Color4> Behind, float Needed)[] entries =
        [
            ("recommended edition", language.RecommendedTemplate, OverBackground, Contrast.Small),
            ("edition", language.PlainTemplate, OverBackground, Contrast.Small),
            ("unfinished level", levels.UnfinishedTemplate, OverBackground, Contrast.Large),
            ("completed level", levels.CompletedTemplate, OverBackground, Contrast.Large),
            ("drifting swatch", colours.RandomTemplate, (_, listColour) => listColour, Contrast.Large),
        ];
        var failures = new List<string>();
        foreach (var (name, template, surface, needed) in entries)
        {
            foreach (var background in Backgrounds())
            {
                var behind = surface(template, background);
                float ratio = Contrast.Ratio(Contrast.Over(template.TextColor, behind), behind);
                if (ratio < needed) { failures.Add($"{name} over {background}: {ratio:F2} < {needed}"); break; }
            }
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    /// <summary>A capital of the letter font stands this much of its size high.</summary>
    const float CapHeight = 0.73f;

    [Fact]
    public void Undo_and_redo_keys_and_message_dates_are_12_pixels_high_in_the_smallest_window_and_read_at_small_text_contrast()
    {
        host.Device.ScreenWidth = 387;
        host.Device.ScreenHeight = 688;
        Main.OnSelectLanguage((int)LangID.US);
        host.Step(3);
        float scale = host.Scene.Canvas.Scale;
        var failures = new List<string>();
        void Check(string what, Label label, Color4 face)
        {
            float high = label.FontSize * MathF.Abs(label.WorldScale.Y) * scale * CapHeight;
            if (high < 12) failures.Add($"{what} \"{label.Text}\": {high:F1} px");
            foreach (var background in Backgrounds())
            {
                var behind = Contrast.Over(face, background);
                float ratio = Contrast.Ratio(Contrast.Over(label.Color, behind), behind);
                if (ratio < Contrast.Small) { failures.Add($"{what} over {background}: {ratio:F2}"); break; }
            }
        }

        // The keys on the in-game menu, with a swap to take back and one to do again.
        Main.OnPlayQuick();
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.HowToPlay, 5);
        Main.OnBackToGame();
        host.StepUntil(BoardAtRest, 120);
        Logic.RequestSwitch(0, 1);
        Logic.RequestSwitch(2, 3);
        Logic.Undo();
        Main.OnPlayConfigMenu();
        host.Step(30);
        var menu = Main.GetMenu(Main.Menu.PlayConfig)!;
        foreach (var button in new[] { "Undo", "Redo" }.Select(n => Flatten(menu).OfType<Button>().Single(b => b.Name == n)))
        {
            Assert.True(button.Interactable, button.Name);
            Check(button.Name + " keys", button.Children.OfType<Label>().Single(l => l.Name == "Keys"), button.Color);
        }

        // The dates of the inbox, read and unread.
        Main.OnMessageMenu();
        host.Step(30);
        var inbox = Main.GetMenu(Main.Menu.MessageMenu)!.GetBehaviour<MessageMenu>()!;
        Assert.NotEmpty(inbox.Entries());
        foreach (var entry in inbox.Entries()) Check("message date", entry.Date!, ((Image)entry.Owner).Color);
        foreach (var template in new[] { inbox.UnreadTemplate, inbox.ReadTemplate })
        {
            var date = new Label("date") { FontSize = MessageEntryTemplate.DateFontSize, Color = template.TextColor };
            Check("date template", date, template.Color);
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    static IEnumerable<SceneObject> Flatten(SceneObject o) => o.Children.SelectMany(Flatten).Prepend(o);
}
