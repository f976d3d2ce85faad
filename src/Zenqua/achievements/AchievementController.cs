using Zenqua.Platform;

namespace Zenqua.Achievements;

/// <summary>A row of the achievements list: the achievement's text and its icon or progress.</summary>
public sealed class AchievementController : Behaviour
{
    public int Id;
    public Label? Name;
    public Label? Completed;
}
