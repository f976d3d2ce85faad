using System.Globalization;
using System.Numerics;
using Zenqua.Platform;
using Zenqua.Presentation;
using T = Zenqua.Presentation.Localization.TextID;
using Zenqua.Toolkit;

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

    /// <summary>Where the back key and the back button lead; set with the layout.</summary>
    public Action? BackAction;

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
    public void OnBack() => BackAction?.Invoke();

    public override void OnStep()
    {
        fling.Step(Scene.Services.Clock.DeltaTime);
    }
}
