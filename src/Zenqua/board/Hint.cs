using Zenqua.Core;
using Zenqua.Platform;

namespace Zenqua.Board;

/// <summary>
/// The hint overlay: beside each corner three number sprites (unknown marks, the current values once the
/// corner matches, the solution once its hint is bought) and two covers that fade when the hint is bought.
/// </summary>
public sealed class Hint : Behaviour
{
    /// <summary>Cells shown by the three number sprites of each corner: corner cell, row neighbour, column neighbour.</summary>
    public static readonly int[][] CellsByCorner = [[0, 1, 3], [2, 1, 5], [6, 7, 3], [8, 7, 5]];

    public SpriteObject[] Objects = [];
    public System.Numerics.Vector3 defaultScales = System.Numerics.Vector3.One;

    public override int StepOrder => StepOrders.Overlay;

    public override void OnActivate() => ResetStates();

    public void ResetStates()
    {
        for (int k = 0; k < 4; k++)
        {
            for (int j = 0; j < 3; j++)
                if (5 * k + j < Objects.Length) Objects[5 * k + j].LocalScale = defaultScales;
        }
    }

    public void SetSprites()
    {
        if (Objects.Length < 20) return;
        var logic = Logic.Instance();
        var resources = Resources.Instance();
        var table = logic.GetTable();
        var solution = logic.GetOriginalTable();
        for (int k = 0; k < 4; k++)
        {
            var cells = CellsByCorner[k];
            for (int j = 0; j < 3; j++)
            {
                int index = logic.IsHintsFlags(k) ? solution[cells[j]] + 1 : logic.SameCorner(k) ? table[cells[j]] + 1 : 0;
                Objects[5 * k + j].Sprite = resources.HintSpritesG(index);
            }
        }
    }

    public override void OnStep()
    {
        if (Objects.Length < 20) return;
        var logic = Logic.Instance();
        float f = 4 * Scene.Services.Clock.DeltaTime;
        for (int k = 0; k < 4; k++)
        {
            bool bought = logic.IsHintsFlags(k);
            var target = logic.SameCorner(k) ? Color4.White : Color4.Grey;
            // Bought values are the player's to read at full strength; only the unknown marks stay dimmed.
            for (int j = 0; j < 3; j++) Lerp(Objects[5 * k + j], bought ? Color4.White : target, f);
            var cover = bought ? Color4.Clear : target;
            Lerp(Objects[5 * k + 3], cover, f);
            Lerp(Objects[5 * k + 4], cover, f);
        }
    }

    static void Lerp(SpriteObject sprite, Color4 target, float f) => sprite.Color = Color4.Lerp(sprite.Color, target, f);
}
