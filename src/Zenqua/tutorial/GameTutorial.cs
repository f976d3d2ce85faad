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

    public void GenerateFirstLevel() { }
    public void GenerateSecondLevel() { }
    public void GenerateThirdLevel() { }
    public void GenerateFourthLevel() { }
    public void GenerateFifthLevel() { }
    public void GenerateSixthLevel() { }
    public void GenerateSeventhLevel() { }
    public void GenerateEightthLevel() { }
    public void GenerateNinthLevel() { }
    public void GenerateTenthLevel() { }
}
