using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Platform;

namespace Zenqua.Tutorial;

/// <summary>The scripted tutorial controller; its script comes with the tutorial screen.</summary>
public sealed class GameTutorial : Behaviour
{
    public Color4[] colorsCorners = [Color4.Clear, Color4.Clear, Color4.Clear, Color4.Clear];

    public override int StepOrder => StepOrders.Controller;
    public static GameTutorial Instance() => SceneSingleton<GameTutorial>.Get();

    /// <summary>Whether the current step lets a solved corner count.</summary>
    public bool CanInteract() => Interactive;
    internal bool Interactive { get; set; } = true;

    public Color4 GetColorCorner(int index) => colorsCorners[index];

    /// <summary>Listens to the model and lends the board its corner colours.</summary>
    public void Attach(Logic logic, Game? board)
    {
        logic.TutorialAllows = CanInteract;
        if (board != null) board.TutorialCornerColors = colorsCorners;
    }
}
