/*
 * Reads back what the scene draws around the board: the three numbers and two covers of each
 * corner, the links, and the plates of the hint screen. The overlay keeps five sprites per corner
 * in one array, numbers at offsets 0 to 2 and covers at 3 and 4, so corner k starts at 5 * k.
 * Links 0 to 3 belong to the corners and 4 to 7 to their hints. Most tests start from
 * PlayKnownBoard, change one thing, and step until sprites or fades have followed.
 */
using Zenqua.App;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Platform;

namespace Zenqua.Tests.Board;

/// <summary>The number sprites beside each corner, their covers, and the corner and hint links.</summary>
public sealed class OverlayTests() : SceneTest(seed: 11)
{
    Hint Overlay => Game.HintScript!;
    Link LinkOf(int index) => Game.Links[index].GetBehaviour<Link>()!;

    /// <summary>A quick run on a known board: corner 0 matches with its tiles 0 and 1 exchanged, corner 1 does not.</summary>
    void PlayKnownBoard()
    {
        Main.OnPlayQuick();
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.HowToPlay, 5);
        Main.OnBackToGame();
        // Corner 0 needs 1 + 2 + 4 = 7 and the exchanged tiles still give 7. Corner 1 needs 3 + 2
        // + 6 = 11 but has 10. The targets must be computed between the two copies, while the
        // solution lies in the table.
        Array.Copy(new[] { 1, 2, 3, 4, 5, 6, 7, 0, 1 }, Logic.table, 9);
        Logic.ComputeoriginalCorners();
        Array.Copy(new[] { 2, 1, 3, 4, 5, 6, 7, 0, 1 }, Logic.table, 9);
        Logic.refresh++;
        host.StepUntil(BoardAtRest, 60);
    }

    /// <summary>
    /// For corner 1 these are the objects 5, 6 and 7. The two covers that follow are left out.
    /// </summary>
    SpriteAsset?[] Numbers(int corner) => [.. Enumerable.Range(0, 3).Select(j => Overlay.Objects[5 * corner + j].Sprite)];

    /// <summary>The cells of a corner's three numbers from left to right, and whether each cover stands between the corner's number and an edge's.</summary>
    static (string Cells, bool CoversBetween) Reading(SpriteObject[] objects, int corner)
    {
        int[] cells = Hint.CellsByCorner[corner];
        // Number 0 is the one for the corner's own cell, and 1 and 2 are those for its two edge
        // cells.
        float X(int j) => objects[5 * corner + j].WorldPosition.X;
        // Sorting by position on screen gives the reading order, whatever the order in the array.
        // Corner 0 lists its cells as 0, 1, 3 but reads "3 | 0 | 1", with its own cell in the
        // middle.
        string order = string.Join(" | ", Enumerable.Range(0, 3).OrderBy(X).Select(j => cells[j]));
        bool Between(float cover, int edge) => cover > Math.Min(X(0), X(edge)) && cover < Math.Max(X(0), X(edge));
        // Either cover may serve either edge, so both pairings are accepted, but the two must not
        // stand on the same side.
        return (order, Between(objects[5 * corner + 3].WorldPosition.X, 1) && Between(objects[5 * corner + 4].WorldPosition.X, 2)
            || Between(objects[5 * corner + 3].WorldPosition.X, 2) && Between(objects[5 * corner + 4].WorldPosition.X, 1));
    }

    [Fact]
    public void Each_corner_reads_its_cells_in_the_tutorials_order_on_both_boards()
    {
        var tutorial = Zenqua.Tutorial.GameTutorial.Instance().HintTutorialScript!;
        string[] expected = ["3 | 0 | 1", "1 | 2 | 5", "3 | 6 | 7", "7 | 8 | 5"];
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal((expected[k], true), Reading(tutorial.Objects, k));
            Assert.Equal((expected[k], true), Reading(Overlay.Objects, k));
        }
    }

    [Fact]
    public void A_corner_matched_with_other_tiles_shows_the_current_values_and_a_hint_shows_the_solution_as_its_covers_fade()
    {
        var r = Resources.Instance();
        PlayKnownBoard();
        // The sum is right but the tiles are not the solution's, the one state in which current
        // values and solution values differ on a matched corner.
        Assert.True(Logic.SameCorner(0) && !Logic.SameCornerTable(0));
        // Corner 0 (cells 0, 1, 3) holds 2, 1, 4 now; the solution has 1, 2, 4.
        Assert.Equal([r.HintSprites[3], r.HintSprites[2], r.HintSprites[5]], Numbers(0));
        Assert.False(Logic.SameCorner(1));
        // A number's sprite stands at its value plus one, so 2, 1, 4 above use 3, 2, 5. Index 0 is
        // what a corner shows that is neither matched nor unlocked.
        Assert.All(Numbers(1), s => Assert.Same(r.HintSprites[0], s));

        Logic.UnlockHint(1);
        host.Step();
        // Corner 1 (cells 2, 1, 5) of the solution: 3, 2, 6, though the board still differs.
        Assert.Equal([r.HintSprites[4], r.HintSprites[3], r.HintSprites[7]], Numbers(1));
        Assert.False(Logic.SameCorner(1));
        // The numbers changed within one frame, but the covers and links fade, so time has to pass
        // before their alpha is read.
        host.Step(90);
        Assert.True(Overlay.Objects[5 * 1 + 3].Color.A < 0.05f && Overlay.Objects[5 * 1 + 4].Color.A < 0.05f, "the covers fade out");
        // Corner 2 has its right sum here, 7 + 0 + 4 = 11, so a match alone does not lift the
        // covers.
        Assert.True(Overlay.Objects[5 * 2 + 3].Color.A > 0.9f, "a corner without a hint keeps its covers");
        // The hint link of corner 1 lights in the matched colour; the others stay dark.
        var matched = r.IndicatorColors[1];
        // Corner 1's hint link is number 4 + 1 = 5, and 6 below is that of corner 2.
        var lit = LinkOf(5).color;
        Assert.True(MathF.Abs(lit.R - matched.R) < 0.05f && MathF.Abs(lit.G - matched.G) < 0.05f && lit.A > 0.9f, $"hint link {lit}");
        Assert.True(LinkOf(6).color.A < 0.05f, "no hint, no link");
        Assert.True(LinkOf(0).color.A > 0.05f, "the corner links are drawn");
        // Every hint link keeps within the board's tiles.
        float edge = BoardLayout.TileSpacing + BoardLayout.TileSize / 2;
        for (int k = 4; k < 8; k++)
            Assert.All(LinkOf(k).Vertices, v => Assert.True(MathF.Abs(v.X) <= edge && MathF.Abs(v.Y) <= edge, $"hint link {k} reaches {v}"));
    }

    [Fact]
    public void On_the_hint_screen_a_bought_corners_label_keeps_its_plate()
    {
        PlayKnownBoard();
        // Two hints, so that one is left after the purchase and corner 2 can still offer its
        // button.
        Data.NbrHints = 2;
        Main.SelectMenu(Main.Menu.Magic);
        host.Step(2);
        var magic = Main.GetMenu(Main.Menu.Magic)!.GetBehaviour<MagicMenu>()!;
        Main.OnHint(1);
        host.Step();
        // Button and plate take turns: the bought corner shows only its plate, and an unbought one
        // only its button.
        Assert.Equal((false, true), (magic.HintButtons[1].ActiveInHierarchy, magic.BoughtPlates[1].ActiveInHierarchy));
        Assert.Equal((true, false), (magic.HintButtons[2].ActiveInHierarchy, magic.BoughtPlates[2].ActiveInHierarchy));
        var plate = (Image)magic.BoughtPlates[1];
        var label = magic.Indicators[1];
        // Tests the position of the label against the plate's area, since an active plate could
        // still lie somewhere else.
        Assert.True(plate.Contains(new System.Numerics.Vector2(label.WorldPosition.X, label.WorldPosition.Y)), "the plate lies under the label");
        Assert.True(plate.Color.A > 0.5f);

        // Opened again, the bought corner shows its plate at once.
        Main.OnBackToGame();
        host.Step(2);
        Main.SelectMenu(Main.Menu.Magic);
        host.Step(2);
        Assert.Equal((false, true), (magic.HintButtons[1].ActiveInHierarchy, magic.BoughtPlates[1].ActiveInHierarchy));
    }

    [Fact]
    public void In_colour_less_mode_no_link_is_visible_and_the_overlay_uses_the_colour_less_numbers()
    {
        var r = Resources.Instance();
        PlayKnownBoard();
        // Unlocked before the colours go, so there is a hint link that would otherwise be lit. The
        // zero alpha at the end is then due to the mode.
        Logic.UnlockHint(2);
        Main.OnToggleColor();
        Assert.True(Data.noColor);
        // Marks the board as changed, so that the overlay picks its sprites again from the
        // colour-less set.
        Logic.refresh++;
        host.Step(90);
        // The indices are the same as in colour, value plus one, so 2, 1, 4 again give 3, 2, 5 and
        // only the sprite set differs.
        Assert.Equal([r.HintSpritesNoColor[3], r.HintSpritesNoColor[2], r.HintSpritesNoColor[5]], Numbers(0));
        Assert.Same(r.HintSpritesNoColor[0], Numbers(1)[0]);
        Assert.All(Game.Links, l => Assert.Equal(0f, l.GetBehaviour<Link>()!.color.A));
    }
}
