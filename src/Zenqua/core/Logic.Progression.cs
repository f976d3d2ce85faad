namespace Zenqua;

public sealed partial class Logic
{
    /// <summary>Moves on after a solved level: the next level of the mode, or back to a list.</summary>
    public void UpdateProgression()
    {
        var main = Main.Instance();
        var data = Main.Persistent.Data;
        switch (main.GetMode())
        {
            case Main.Mode.Tutorials:
            {
                int n = main.IncreaseLevel();
                GenerateTutorialLevel(n);
                if (n == 10)
                {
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
                Generate(n switch { <= 0 => 2, 1 => 3, 2 => 4, 3 => 5, 4 => 6, 5 => 7, _ => 8 });
                break;
            }
            case Main.Mode.Easy:
                NextOfSet(main, data.EasyLevelMasks, Main.IsHeartLevelsCompleted(), GenerateEasy);
                break;
            case Main.Mode.TopHard:
                NextOfSet(main, data.HardLevelMasks, Main.IsTopHardLevelsCompleted(), GenerateHard);
                break;
            case Main.Mode.HardNoDelta:
                NextOfSet(main, data.HardcoreLevelMasks, Main.IsHardNoDeltaLevelsCompleted(), GenerateHardcore);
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

    void NextOfSet(Main main, byte[] masks, bool all, Action generate)
    {
        while (true)
        {
            int n = main.IncreaseLevel();
            if (n > NbrCustomLevels - 1) break;
            if (all || !Bitset.Get(masks, n)) { generate(); return; }
        }
        LeaveToList(main);
    }

    void NextDaily(Main main, Main.Persistent data)
    {
        int f = Bitset.FirstClear(data.DailyLevelMasks, NbrDailyLevels);
        while (true)
        {
            int n = main.IncreaseLevel();
            if (n >= NbrDailyLevels) break;
            if (f == NbrDailyLevels || !Bitset.Get(data.DailyLevelMasks, n)) { GenerateDaily(); return; }
        }
        LeaveToList(main);
        if (f == NbrDailyLevels && data.lastPlayDate != data.rewardCompleteDate)
        {
            data.rewardCompleteDate = data.lastPlayDate;
            main.RequestHint(1);
            data.NbrDailyCompleted++;
        }
    }

    void NextNews(Main main, Main.Persistent data)
    {
        var category = main.GetNews();
        var masks = data.GetNews(category).Masks;
        int count = Math.Min(Utilities.AllNews.Count, NbrNewsLevels);
        int f = Bitset.FirstClear(masks, count);
        if (f == count) main.SetNewsCompleted(category);
        while (true)
        {
            int n = main.IncreaseLevel();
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
        Generate(8);
        main.SelectMenu(Main.Menu.GameLevelSelection);
        main.SetPrevMenu(Main.Menu.Main);
    }
}
