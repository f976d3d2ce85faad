/*
 * Chooses what follows a solved level. UpdateProgression branches on the mode: the fixed sets and
 * the daily levels go through NextOfSet, the news through its own loop, and LeaveToList ends a
 * run. The level counter is moved before a board is generated, because the set, daily and news
 * generators read State.LevelCount instead of taking a number. Completion masks are only read
 * here, so a solved level counts as done only if it was marked earlier.
 */
using Zenqua.App;
using Zenqua.Board;
using Zenqua.News;
using Zenqua.Persistence;

namespace Zenqua.Core;

public sealed partial class Logic
{
    /// <summary>Moves on after a solved level: the next level of the mode, or back to a list.</summary>
    public void UpdateProgression()
    {
        var main = Main.Instance();
        var data = Persistent.Data;
        switch (main.GetMode())
        {
            case Main.Mode.Tutorials:
            {
                int n = main.IncreaseLevel();
                // After the tenth level n is 10, which GenerateTutorialLevel clamps to 9, so the
                // last board is laid out again before the menu opens.
                GenerateTutorialLevel(n);
                if (n == NbrTutorialLevels)
                {
                    // The flag keeps the hint to the first time through; later runs only return to
                    // the menu.
                    if (!data.tutorialDone)
                    {
                        main.RequestHint(1);
                        data.tutorialDone = true;
                    }
                    main.SelectMenu(Main.Menu.GameMode);
                    main.SetPrevMenu(Main.Menu.Main);
                }
                break;
            }
            case Main.Mode.Quick:
            case Main.Mode.Timer:
            {
                int n = main.IncreaseLevel();
                // Level 0 draws values 0–1, level 3 draws 0–4, and level 6 and above draw 0–7.
                Generate(Math.Clamp(n + 2, 2, 8));
                break;
            }
            case Main.Mode.Easy:
                NextOfSet(main, data.EasyLevelMasks, NbrCustomLevels, Main.IsHeartLevelsCompleted(), GenerateEasy);
                break;
            case Main.Mode.TopHard:
                NextOfSet(main, data.HardLevelMasks, NbrCustomLevels, Main.IsTopHardLevelsCompleted(), GenerateHard);
                break;
            case Main.Mode.HardNoDelta:
                NextOfSet(main, data.HardcoreLevelMasks, NbrCustomLevels, Main.IsHardNoDeltaLevelsCompleted(), GenerateHardcore);
                break;
            case Main.Mode.Daily:
                NextDaily(main, data);
                break;
            case Main.Mode.News:
                NextNews(main, data);
                break;
            case Main.Mode.Message:
                main.IncreaseLevel();
                Generate(8);
                main.SelectMenu(Main.Menu.MessageMenu);
                main.SetPrevMenu(Main.Menu.Main);
                data.NbrMessageCompleted++;
                break;
        }
    }

    /// <summary>
    /// Moves to the next level of a set that is still to do (any level once all are done) and generates it;
    /// past the last level, back to the list. Returns whether a level was generated.
    /// </summary>
    bool NextOfSet(Main main, byte[] masks, int count, bool all, Action generate)
    {
        // The search only goes forward: with levels 3 and 4 done, solving 2 leads to 5, while an
        // open level before the current one is left for the list.
        while (true)
        {
            int n = main.IncreaseLevel();
            if (n >= count) break;
            if (all || !Bitset.Get(masks, n)) { generate(); return true; }
        }
        LeaveToList(main);
        return false;
    }

    void NextDaily(Main main, Persistent data)
    {
        // With all levels done nothing is skipped, so a replay walks on to the last one, and the
        // reward below waits until NextOfSet returns false there.
        bool all = Bitset.FirstClear(data.DailyLevelMasks, NbrDailyLevels) == NbrDailyLevels;
        if (NextOfSet(main, data.DailyLevelMasks, NbrDailyLevels, all, GenerateDaily)) return;
        // UpdateDaily gives each new daily set a new lastPlayDate; copying it here limits the
        // reward to once per set.
        if (all && data.lastPlayDate != data.rewardCompleteDate)
        {
            data.rewardCompleteDate = data.lastPlayDate;
            main.RequestHint(1);
            data.NbrDailyCompleted++;
        }
    }

    void NextNews(Main main, Persistent data)
    {
        var category = main.GetNews();
        var masks = data.GetNews(category).Masks;
        int count = Math.Min(NewsFeed.AllNews.Count, NbrNewsLevels);
        int f = Bitset.FirstClear(masks, count);
        if (f == count) main.SetNewsCompleted(category);
        while (true)
        {
            int n = main.IncreaseLevel();
            // Unlike NextOfSet, a completed category goes straight back to the list instead of
            // replaying its levels.
            if (f == count || n >= count) break;
            if (Bitset.Get(masks, n)) continue;
            Game.Instance().SetNewsMessage();
            GenerateNews();
            return;
        }
        LeaveToList(main);
    }

    void LeaveToList(Main main)
    {
        // Generate also clears the hint flags, so the solved board's hints do not stay lit behind
        // the list.
        Generate(8);
        main.SelectMenu(Main.Menu.GameLevelSelection);
        main.SetPrevMenu(Main.Menu.Main);
    }
}
