using System.Globalization;
using System.Numerics;
using Zenqua.App;
using Zenqua.Menus;
using Zenqua.Platform;
using Zenqua.Presentation;
using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.Achievements;

/// <summary>
/// The achievements list: all 200 in id order, each with its completed icon or its progress, under a
/// summary of how many are done. It is rebuilt whenever the screen opens and scrolls by drag (with
/// fling), wheel and keyboard focus. Announcements pass through every screen title (<see cref="ScreenTitle"/>).
/// </summary>
public sealed partial class AchievementsMenu : Behaviour, IBackHandler
{
    public Label? Title, Back, Current;
    public ScrollView? scrollRect;
    public AchievementRowTemplate NotCompletedTemplate = new();
    public AchievementRowTemplate CompletedTemplate = new();
    public int totalAchievements, totalAchievementsCompleted;
    readonly FlingScroll fling = new();
    ScreenTitle? title;

    public static AchievementsMenu Instance() => SceneSingleton<AchievementsMenu>.Get();

    public float deltaY => fling.deltaY;

    /// <summary>Lays the screen out: title, summary line, the list and the way back.</summary>
    public static AchievementsMenu Build(Main main, SceneObject root)
    {
        var screen = root.AddBehaviour(new AchievementsMenu());
        screen.Title = MenuBuilder.AddTitle(root);
        screen.Current = root.Add(new Label("Current") { LocalPosition = new Vector3(540, 330, 0), Size = new Vector2(1000, 90), FontSize = 50 });
        var list = root.Add(new ScrollView("List") { LocalPosition = new Vector3(540, 1020, 0), Size = new Vector2(1000, 1200) });
        list.ApplyOffset();
        screen.scrollRect = list;
        screen.NotCompletedTemplate = new AchievementRowTemplate
        {
            Sprite = MenuBuilder.Wide, Color = new Color4(1, 1, 1, 0.1f), NameColor = new Color4(1, 1, 1, 0.85f), MarkColor = new Color4(1, 1, 1, 0.7f),
        };
        screen.CompletedTemplate = new AchievementRowTemplate
        {
            Sprite = MenuBuilder.Wide, Color = MenuBuilder.Tint(6),
        };
        screen.Back = MenuBuilder.AddSquare(root, "Back", new Vector3(540, 1760, 0), 210, T.CloseIcon, MenuBuilder.Tint(0), main.OnSocialMenu).Icon;
        return screen;
    }

    public override void OnCreate()
    {
        if (scrollRect != null) fling.Attach(scrollRect);
        if (Title != null) title = ScreenTitle.On(Title);
    }

    public override void OnStart()
    {
        if (Back != null) Back.Text = Localization.GetText(T.CloseIcon);
    }

    public override void OnActivate()
    {
        ResetContent();
        totalAchievements = 0;
        totalAchievementsCompleted = 0;
        if (title != null) title.Source = Localization.GetText(T.AchievementsTitle);
        for (int i = 0; i < Total; i++)
        {
            var id = (StringId)i;
            string? progress = GetProgressText(id);
            if (progress == null) Add(id);
            else Add(id, progress);
        }
        if (Current != null)
        {
            Current.Text = Localization.GetText(T.TrophyIcon) + "  " + totalAchievementsCompleted.ToString(CultureInfo.InvariantCulture) + " / "
                + totalAchievements.ToString(CultureInfo.InvariantCulture) + " - " + Percent(totalAchievementsCompleted / (float)totalAchievements);
        }
    }

    /// <summary>A row whose open state is the empty square.</summary>
    public void Add(StringId id) => Add(id, Localization.GetText(T.SquareIcon));

    /// <summary>A row showing <paramref name="uncompleted"/> until the achievement is done.</summary>
    public void Add(StringId id, string uncompleted)
    {
        bool done = IsCompleted(id);
        totalAchievements++;
        if (done) totalAchievementsCompleted++;
        if (scrollRect == null) return;
        var row = (done ? CompletedTemplate : NotCompletedTemplate).Instantiate(scrollRect, "Achievement" + (int)id);
        row.Id = 0;
        row.Name!.Text = GetString(id);
        row.Completed!.Text = done ? Localization.GetText(GetCompletedIcon(id)) : uncompleted;
        row.Owner.LocalScale = Vector3.One;
    }

    /// <summary>Removes every row and scrolls back to the top.</summary>
    public void ResetContent()
    {
        scrollRect?.Clear();
        fling.Reset();
    }

    internal IEnumerable<AchievementController> Rows()
    {
        if (scrollRect == null) yield break;
        foreach (var c in scrollRect.Content.Children)
            if (c.GetBehaviour<AchievementController>() is { } row) yield return row;
    }

    /// <summary>The back key.</summary>
    public void OnBack() => Main.Instance().OnSocialMenu();

    public override void OnStep()
    {
        fling.Step(Scene.Services.Clock.DeltaTime);
    }
}
