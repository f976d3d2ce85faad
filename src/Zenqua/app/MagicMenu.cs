using Zenqua.Platform;

namespace Zenqua;

/// <summary>The hint screen shown over the board.</summary>
public sealed class MagicMenu : Behaviour
{
    public Label? Title;
    public Label? Back;
    public Label[] Hints = [];
    public Label[] Indicators = [];
    public SceneObject[] HintButtons = [];
    public int count;

    public static MagicMenu Instance() => SceneSingleton<MagicMenu>.Get();

    public void HideHintButton(int quarter)
    {
        if (quarter >= 0 && quarter < HintButtons.Length) HintButtons[quarter].SetActive(false);
    }

    public override void OnActivate()
    {
        // The board stays visible beneath the hint screen.
        Main.Instance().GetMenu(Main.Menu.Play)?.SetActive(true);
        Game.Instance().Hide();
    }

    public override void OnDeactivate() => Game.Instance().Show();
}
