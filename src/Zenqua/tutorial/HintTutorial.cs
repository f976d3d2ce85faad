using System.Numerics;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Platform;

namespace Zenqua.Tutorial;

/// <summary>
/// The tutorial's hint overlay: beside each corner the numbers that make up its sum and two covers between
/// them. It follows the script: unknown marks while the script runs (the script types its own numbers),
/// the solution on the first two levels, fixed numbers on levels 3 and 4, and more corners as the tutorial goes on.
/// </summary>
public sealed class HintTutorial : Behaviour
{
    /// <summary>Four groups of five: three number sprites (corner cell first), then two covers.</summary>
    public SpriteObject[] Objects = [];
    public Vector3 defaultScales = Vector3.One;
    public Vector3[] DefaultPositions = [];
    /// <summary>Seconds since the overlay was last set up.</summary>
    public float tutorialTime;

    public override int StepOrder => StepOrders.Overlay;

    static readonly Color4 Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public override void OnCreate()
    {
        DefaultPositions = new Vector3[Objects.Length];
        for (int i = 0; i < Objects.Length; i++) DefaultPositions[i] = Objects[i].WorldPosition;
    }

    public override void OnActivate() => ResetStates();

    public void ResetStates()
    {
        tutorialTime = 0;
        for (int i = 0; i < Objects.Length; i++) Objects[i].WorldPosition = DefaultPositions[i];
        for (int k = 0; k < 4; k++)
            for (int j = 0; j < 3; j++) Objects[5 * k + j].LocalScale = defaultScales;
    }

    /// <summary>The set-up of a level: the first <paramref name="corners"/> corners drawn, their numbers fading in.</summary>
    public void SetUp(int corners)
    {
        ResetStates();
        SetSprites();
        for (int k = 0; k < 4; k++)
        {
            bool drawn = k < corners;
            for (int j = 0; j < 5; j++) Objects[5 * k + j].SetActive(drawn);
            if (!drawn) continue;
            for (int j = 0; j < 3; j++) Objects[5 * k + j].Color = Color4.Clear;
        }
    }

    /// <summary>Sets the picture of one number sprite (index 0–19); sprite 0 is the unknown mark, sprite n the value n − 1.</summary>
    public void SetNumber(int index, int sprite) => Objects[index].Sprite = Resources.Instance().HintSpritesG(sprite);

    public void SetSprites()
    {
        if (Objects.Length < 20) return;
        var logic = Logic.Instance();
        var table = logic.GetTable();
        var solution = logic.GetOriginalTable();
        int level = logic.State.LevelCount;
        bool scripted = !GameTutorial.Instance().CanInteract();
        for (int k = 0; k < 4; k++)
        {
            var cells = Hint.CellsByCorner[k];
            for (int j = 0; j < 3; j++)
            {
                int sprite;
                if (scripted) sprite = 0;
                else if (level <= 1 || logic.IsHintsFlags(k)) sprite = solution[cells[j]] + 1;
                else sprite = logic.SameCorner(k) ? table[cells[j]] + 1 : 0;
                SetNumber(5 * k + j, sprite);
            }
        }
        // Levels 3 and 4 teach with fixed numbers, whatever the board holds.
        if (level == 2)
        {
            SetNumber(0, 2); SetNumber(1, 2); SetNumber(2, 2);
        }
        else if (level == 3)
        {
            SetNumber(0, 1); SetNumber(1, 6); SetNumber(2, 1);
            SetNumber(5, 1); SetNumber(6, 6); SetNumber(7, 1);
        }
    }

    public override void OnStep()
    {
        if (Objects.Length < 20) return;
        var logic = Logic.Instance();
        float dt = Scene.Services.Clock.DeltaTime;
        float f = Math.Clamp(4 * dt, 0, 1);
        for (int k = 0; k < 4; k++)
        {
            int g = 5 * k;
            var corner = Objects[g].WorldPosition;
            Objects[g + 3].WorldPosition = (corner + Objects[g + 1].WorldPosition) / 2;
            Objects[g + 4].WorldPosition = (corner + Objects[g + 2].WorldPosition) / 2;
            var target = tutorialTime < 0.75f || logic.SameCorner(k) ? Color4.White : Grey;
            for (int j = 0; j < 5; j++) Objects[g + j].Color = Color4.Lerp(Objects[g + j].Color, target, f);
        }
        tutorialTime += dt;
    }
}
