/*
 * Builds the achievements screen under a given root and returns its AchievementsMenu behaviour.
 * The behaviour is added first; the title, summary label, scroll list, back button and two row
 * templates are then created and stored in it, but no rows are made here.
 */
using System.Numerics;
using Zenqua.Achievements;
using Zenqua.App;
using Zenqua.Platform;
using T = Zenqua.Presentation.Localization.TextID;
using Zenqua.Toolkit;

namespace Zenqua.Menus;

/// <summary>The achievements list screen's layout, in the menus' own style.</summary>
public static class AchievementsLayout
{
    /// <summary>Lays the screen out: title, summary line, the list and the way back.</summary>
    public static AchievementsMenu Build(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new AchievementsMenu { BackAction = main.OnSocialMenu });
        screen.Title = Controls.AddTitle(root);
        screen.Current = root.Add(new Label("Current") { LocalPosition = new Vector3(540, 330, 0), Size = new Vector2(1000, 90), FontSize = 50 });
        var list = root.Add(new ScrollView("List") { LocalPosition = new Vector3(540, 1020, 0), Size = new Vector2(1000, 1200) });
        list.ApplyOffset();
        ScrollIndicator.On(list);
        screen.scrollRect = list;
        // Unfinished achievements are dimmed by alpha: the panel at 10 %, the name at 85 %, the
        // mark at 70 %. The completed template sets no text colours, so those keep the defaults of
        // AchievementRowTemplate.
        screen.NotCompletedTemplate = new AchievementRowTemplate
        {
            Sprite = Controls.Wide, Color = new Color4(1, 1, 1, 0.1f), NameColor = new Color4(1, 1, 1, 0.85f), MarkColor = new Color4(1, 1, 1, 0.7f),
        };
        screen.CompletedTemplate = new AchievementRowTemplate
        {
            Sprite = Controls.Wide, Color = Controls.Tint(6),
        };
        screen.Back = Controls.AddSquare(root, "Back", new Vector3(540, 1760, 0), 210, T.CloseIcon, Controls.Tint(0), main.OnSocialMenu).Icon;
        return screen;
    }
}
