using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Persistence;

namespace Zenqua.App;

/// <summary>
/// What follows a solved level: the mark in the record, the counters, then the next level of the series
/// or the way back to its list. Listens to the model's <see cref="Logic.Next"/>.
/// </summary>
public sealed class Progression(Main main, Logic logic)
{
    PlayState State => logic.State;
    Navigator Navigator => main.Navigator;

    /// <summary>The model's level is over: mark it, then move on.</summary>
    public void OnNext()
    {
        MarkSolved();
        Advance();
    }

    /// <summary>Marks the current level solved in the save record.</summary>
    public void MarkSolved()
    {
        var series = Series.Of(State);
        if (series == null) return;
        var data = Persistent.Data;
        if (series.MarkSolved != null) series.MarkSolved(data, State.LevelCount);
        else if (series.Masks != null) Bitset.Set(series.Masks(data), State.LevelCount);
    }

    /// <summary>Moves on after a solved level: the next level of the series, or back to a list.</summary>
    public void Advance()
    {
        if (Series.Of(State) is { } series) series.Next(this, series);
    }

    /// <summary>Counts the completion (outside the tutorial levels) and advances the level counter.</summary>
    public int IncreaseLevel()
    {
        if (!State.IsTutorial)
        {
            var data = Persistent.Data;
            data.NbrZenquaCompleted++;
            for (int k = 0; k < Logic.NbrCorners; k++) data.CornerSum(logic.GetOriginalCorner(k))++;
        }
        return ++State.LevelCount;
    }

    internal void NextTutorial()
    {
        var data = Persistent.Data;
        int n = IncreaseLevel();
        State.TutorialReached = n < Logic.NbrTutorialLevels ? n : 0;
        logic.GenerateTutorialLevel(n);
        if (n != Logic.NbrTutorialLevels) return;
        if (!data.tutorialDone)
        {
            main.RequestHint(1);
            data.tutorialDone = true;
        }
        Navigator.Show(Main.Menu.GameMode);
        Navigator.SetPrevious(Main.Menu.Main);
    }

    internal void NextRun()
    {
        int n = IncreaseLevel();
        State.RunSolved++;
        logic.Generate(Math.Clamp(n + 2, 2, 8));
    }

    internal void NextMessage()
    {
        IncreaseLevel();
        logic.Generate(8);
        Navigator.Show(Main.Menu.MessageMenu);
        Navigator.SetPrevious(Main.Menu.Main);
        Persistent.Data.NbrMessageCompleted++;
    }

    /// <summary>
    /// Moves to the next level of a set that is still to do (any level once all are done) and generates it;
    /// past the last level, back to the list.
    /// </summary>
    internal void NextOfSet(LevelSeries set)
    {
        if (!NextOf(set, set.IsComplete(Persistent.Data))) LeaveToList();
    }

    /// <summary>As <see cref="NextOfSet"/> for the given "all done" rule, without leaving; returns whether a level was generated.</summary>
    bool NextOf(LevelSeries series, bool all)
    {
        var masks = series.Masks!(Persistent.Data);
        int count = series.Count();
        while (true)
        {
            int n = IncreaseLevel();
            if (n >= count) return false;
            if (all || !Bitset.Get(masks, n))
            {
                series.Generate!(logic);
                return true;
            }
        }
    }

    /// <summary>
    /// The daily batch: on to the next open level; past the last one, back to the first level still open
    /// (the batch is not done yet), or with all 24 done to the list and, once per batch, the reward.
    /// </summary>
    internal void NextDaily(LevelSeries daily)
    {
        var data = Persistent.Data;
        int first = Bitset.FirstClear(data.DailyLevelMasks, Logic.NbrDailyLevels);
        bool all = first == Logic.NbrDailyLevels;
        if (NextOf(daily, all)) return;
        if (!all)
        {
            State.LevelCount = first;
            daily.Generate!(logic);
            return;
        }
        LeaveToList();
        if (data.lastPlayDate != data.rewardCompleteDate)
        {
            data.rewardCompleteDate = data.lastPlayDate;
            main.RequestHint(1);
            data.NbrDailyCompleted++;
        }
    }

    internal void NextNews(LevelSeries feed)
    {
        var data = Persistent.Data;
        var category = State.News;
        var masks = feed.Masks!(data);
        int count = feed.Count();
        int f = Bitset.FirstClear(masks, count);
        // An empty feed has nothing to complete.
        if (count > 0 && f == count) data.NewsCompleted[(int)category] = true;
        while (true)
        {
            int n = IncreaseLevel();
            if (f == count || n >= count) break;
            if (Bitset.Get(masks, n)) continue;
            Game.Instance().SetNewsMessage();
            logic.GenerateNews();
            return;
        }
        LeaveToList();
    }

    void LeaveToList()
    {
        logic.Generate(8);
        Navigator.Show(Main.Menu.GameLevelSelection);
        Navigator.SetPrevious(Main.Menu.Main);
    }
}
